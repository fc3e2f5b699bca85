namespace Dotweave.Bench;

/// <summary>The busy board on a 9x9 hexagonal grid.</summary>
public sealed class BoardHexaBench : BoardBench
{
    public BoardHexaBench() : base(MapMode.Hexa) { }

    public override string Name => "board-hexa-9";
}
