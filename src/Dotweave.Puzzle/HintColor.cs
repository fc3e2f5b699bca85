namespace Dotweave.Puzzle;

/// <summary>The solution path of one colour, beginning at its start node.</summary>
public sealed class HintColor
{
    public int colorIndex;
    public List<Int2> dots = new();
}
