namespace Dotweave.Puzzle;

/// <summary>The description of one node: its kind and its two colour entries.</summary>
public sealed class MapDot
{
    public DotMode dotMode = DotMode.Hide;
    public List<int> colorIndexs = new() { 0, 0 };
}
