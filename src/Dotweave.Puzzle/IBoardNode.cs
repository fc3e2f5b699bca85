namespace Dotweave.Puzzle;

/// <summary>
/// A node of a board in play as the rules read and change it: its description, the colours of
/// the paths passing through it, and whether it counts as filled. The game's node and the
/// validator's plain node are both one, so both obey the same rules.
/// </summary>
public interface IBoardNode
{
    MapDot Dot { get; }

    /// <summary>
    /// Slot 0 or 1: the colour of the path through the node (slot 1: of the second path through a
    /// multi node); 0 is free.
    /// </summary>
    int Slot(int k);

    void SetSlot(int k, int colorIndex);

    bool Filled { get; set; }

    /// <summary>A path of <paramref name="colorIndex"/> has entered; the rules have checked it may.</summary>
    void ConnectTo(int colorIndex);

    /// <summary>The path of <paramref name="colorIndex"/> has left.</summary>
    void DisconnectTo(int colorIndex);
}

/// <summary>A node that knows its teleport partner, for the rules that move along paths.</summary>
public interface IBoardNode<TNode> : IBoardNode where TNode : class, IBoardNode<TNode>
{
    /// <summary>For a teleport node, the other node of the pair.</summary>
    TNode? Partner { get; }

    /// <summary>For a teleport node on a path: the path arrived through the partner and comes out here.</summary>
    bool IsExit { get; set; }
}
