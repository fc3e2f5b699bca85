namespace Dotweave.Puzzle;

/// <summary>A record of the level-authoring side: a node id and its colour entries.</summary>
public sealed class LevelEditorAutoCell
{
    public Int2 id;
    public List<int>? colorIndexs;
}
