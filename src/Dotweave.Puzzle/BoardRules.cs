namespace Dotweave.Puzzle;

/// <summary>The rules of a whole board: which teleport nodes pair up, and when the board is solved.</summary>
public static class BoardRules
{
    /// <summary>The first teleport node of the board other than <paramref name="node"/>, or null.</summary>
    public static TNode? TeleportPartner<TNode>(IReadOnlyList<TNode> nodes, TNode node) where TNode : class, IBoardNode
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] != node && nodes[i].Dot.dotMode == DotMode.Teleport) return nodes[i];
        return null;
    }

    /// <summary>Solved when every node is filled: hidden and start nodes from the start, the others by their paths.</summary>
    public static bool IsComplete<TNode>(IReadOnlyList<TNode> nodes) where TNode : IBoardNode
    {
        for (int i = 0; i < nodes.Count; i++)
            if (!nodes[i].Filled) return false;
        return true;
    }
}
