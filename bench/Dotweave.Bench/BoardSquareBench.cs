namespace Dotweave.Bench;

/// <summary>The busy board on a 9x9 square grid.</summary>
public sealed class BoardSquareBench : BoardBench
{
    public BoardSquareBench() : base(MapMode.Square) { }

    public override string Name => "board-square-9";
}
