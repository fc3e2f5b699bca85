namespace Dotweave.Puzzle;

/// <summary>Which path a press on a node takes, and whether it selects that path's end or cuts the path there.</summary>
public static class PressRules
{
    /// <summary>
    /// A multi node that two paths cross offers the path it ends, its second path first; ending
    /// neither, it cuts its second path. <paramref name="pathOf"/> gives the path of a colour, or null.
    /// </summary>
    public static PressChoice Press<TNode>(TNode node, Func<int, List<TNode>?> pathOf) where TNode : class, IBoardNode
    {
        var kind = node.Dot.dotMode;
        if (kind == DotMode.Hide) return PressChoice.Ignore;
        if (node.Filled)
        {
            if (kind != DotMode.Multi) return SelectOrCut(node, node.Slot(0), pathOf);
            if (Ends(pathOf(node.Slot(1)), node)) return new PressChoice(PressAction.Select, node.Slot(1));
            if (Ends(pathOf(node.Slot(0)), node)) return new PressChoice(PressAction.Select, node.Slot(0));
            return new PressChoice(PressAction.Cut, node.Slot(1));
        }
        if (kind == DotMode.Multi && node.Slot(0) != 0) return SelectOrCut(node, node.Slot(0), pathOf);
        return PressChoice.Nothing;
    }

    private static PressChoice SelectOrCut<TNode>(TNode node, int colorIndex, Func<int, List<TNode>?> pathOf) where TNode : class =>
        new(Ends(pathOf(colorIndex), node) ? PressAction.Select : PressAction.Cut, colorIndex);

    private static bool Ends<TNode>(List<TNode>? path, TNode node) where TNode : class =>
        path != null && PathRules.IsEnd(path, node);
}
