namespace Dotweave.Puzzle;

/// <summary>
/// What one node admits and how its two slots fill and empty. Every kind but a multi node uses
/// slot 0 only; a multi node takes its first path in slot 0 and its second in slot 1, and counts
/// as filled only once both are there.
/// </summary>
public static class NodeRules
{
    /// <summary>The state a node starts a board in: hidden and start nodes are filled, a start node holds its own colour.</summary>
    public static void SetUp(IBoardNode node)
    {
        var dot = node.Dot;
        node.SetSlot(0, dot.dotMode == DotMode.Start ? dot.colorIndexs[0] : 0);
        node.SetSlot(1, 0);
        node.Filled = dot.dotMode is DotMode.Hide or DotMode.Start;
    }

    /// <summary>Whether a path of <paramref name="colorIndex"/> may enter now.</summary>
    public static bool Admits(IBoardNode node, int colorIndex) => Refusal(node, colorIndex) == NodeRefusal.None;

    public static NodeRefusal Refusal(IBoardNode node, int colorIndex)
    {
        var dot = node.Dot;
        if (dot.dotMode == DotMode.Hide) return NodeRefusal.Hidden;
        if (dot.dotMode == DotMode.Start) return NodeRefusal.StartNode;
        if (node.Filled) return NodeRefusal.Taken;
        if (dot.dotMode == DotMode.Multi ? node.Slot(0) != 0 && node.Slot(1) != 0 : node.Slot(0) != 0) return NodeRefusal.Taken;
        return EntryAdmits(dot.colorIndexs[DecidingEntry(node)], colorIndex) ? NodeRefusal.None : NodeRefusal.WrongColour;
    }

    /// <summary>A colour entry admits its own colour, and entry 0 every colour (the one already in slot 0 included).</summary>
    public static bool EntryAdmits(int entry, int colorIndex) => entry == 0 || entry == colorIndex;

    /// <summary>Which colour entry decides the next path: entry 1 once a multi node holds its first path, else entry 0.</summary>
    public static int DecidingEntry(IBoardNode node) =>
        node.Dot.dotMode == DotMode.Multi && node.Slot(0) != 0 ? 1 : 0;

    /// <summary>How many paths fill a node of this kind; hidden and start nodes need none.</summary>
    public static int PathsToFill(DotMode kind) => kind switch
    {
        DotMode.Single or DotMode.Teleport => 1,
        DotMode.Multi => 2,
        _ => 0,
    };

    /// <summary>A path of <paramref name="colorIndex"/> enters; returns the slot it took, or -1 for a hidden position.</summary>
    public static int Enter(IBoardNode node, int colorIndex)
    {
        var kind = node.Dot.dotMode;
        if (kind == DotMode.Hide) return -1;
        if (kind == DotMode.Multi && node.Slot(0) == 0)
        {
            node.SetSlot(0, colorIndex);
            return 0;
        }
        int slot = kind == DotMode.Multi ? 1 : 0;
        node.SetSlot(slot, colorIndex);
        node.Filled = true;
        return slot;
    }

    /// <summary>The path of <paramref name="colorIndex"/> leaves; the path that stays on a multi node always ends up in slot 0.</summary>
    public static NodeLeaving Leave(IBoardNode node, int colorIndex)
    {
        var kind = node.Dot.dotMode;
        if (kind == DotMode.Hide) return NodeLeaving.Nothing;
        node.Filled = false;
        if (kind != DotMode.Multi)
        {
            node.SetSlot(0, 0);
            return NodeLeaving.OnlyPath;
        }
        if (colorIndex == node.Slot(1))
        {
            node.SetSlot(1, 0);
            return NodeLeaving.SecondPath;
        }
        if (node.Slot(1) == 0)
        {
            node.SetSlot(0, 0);
            return NodeLeaving.FirstPath;
        }
        node.SetSlot(0, node.Slot(1));
        node.SetSlot(1, 0);
        return NodeLeaving.FirstPathSecondMoves;
    }
}
