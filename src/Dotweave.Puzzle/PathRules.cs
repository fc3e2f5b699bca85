namespace Dotweave.Puzzle;

/// <summary>
/// How a path of one colour grows and shrinks. A path is its nodes in order, the start node
/// first; it only ever loses nodes from its end, and never its start node.
/// </summary>
public static class PathRules
{
    public static bool IsEnd<TNode>(List<TNode> path, TNode node) where TNode : class =>
        path.Count == path.LastIndexOf(node) + 1;

    /// <summary>The node before the path's end, or null for a path of its start node alone.</summary>
    public static TNode? BeforeEnd<TNode>(List<TNode> path) where TNode : class =>
        path.Count < 2 ? null : path[path.Count - 2];

    /// <summary>Moving onto the node before the end undoes the last step instead of entering it.</summary>
    public static bool IsStepBack<TNode>(List<TNode> path, TNode node) where TNode : class =>
        node == BeforeEnd(path);

    /// <summary>Where a path that has just entered <paramref name="node"/> goes on from: a teleport's partner, else the node itself.</summary>
    public static TNode? GoesOnFrom<TNode>(TNode node) where TNode : class, IBoardNode<TNode> =>
        node.Dot.dotMode == DotMode.Teleport ? node.Partner : node;

    /// <summary>
    /// The path of <paramref name="colorIndex"/> enters <paramref name="node"/>, which admits it.
    /// Entering a teleport carries the path on to the partner, which joins the path as well.
    /// </summary>
    public static void Extend<TNode>(List<TNode> path, TNode node, int colorIndex) where TNode : class, IBoardNode<TNode>
    {
        path.Add(node);
        node.ConnectTo(colorIndex);
        if (node.Dot.dotMode != DotMode.Teleport) return;
        node.IsExit = false;
        var exit = node.Partner;
        if (exit == null) return;
        path.Add(exit);
        exit.ConnectTo(colorIndex);
        exit.IsExit = true;
    }

    /// <summary>
    /// Cuts the path back at <paramref name="node"/>, one of its nodes. A plain node stays as the
    /// path's new end. A teleport pair goes whole: cut at its entry, the entry leaves with all that
    /// follows; cut at its exit with more path behind it (or while dragging), the entry leaves too.
    /// </summary>
    public static PathCut CutAt<TNode>(List<TNode> path, TNode node, int colorIndex, bool isDrag) where TNode : class, IBoardNode<TNode>
    {
        int at = path.LastIndexOf(node);
        if (at < 0) return PathCut.None;
        int count = path.Count;
        int from;
        if (node.Dot.dotMode == DotMode.Teleport)
        {
            from = node.IsExit && (isDrag || at < count - 1) ? at - 1 : at;
        }
        else
        {
            from = at + 1;
        }
        bool pairLeft = false;
        for (int k = from; k < count; k++)
        {
            if (path[k].Dot.dotMode == DotMode.Teleport) pairLeft = true;
            path[k].DisconnectTo(colorIndex);
        }
        path.RemoveRange(from, count - from);
        return new PathCut(at, from, count, pairLeft);
    }
}
