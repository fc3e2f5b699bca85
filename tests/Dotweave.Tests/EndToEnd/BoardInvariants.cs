/*
 * Compares two views of the same board: the paths with their lists of nodes, and the nodes with
 * their colour slots and fill flag. `Check` tests the running drag first, then walks the paths and
 * records which colours pass each node, and last holds every node against that record. The order
 * matters, because a node missing from the record is taken as passed by nobody. The controller is
 * only read, and the check stops at the first broken rule, so others may be broken as well.
 */
using Dotweave.Board;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// What must be true of the board between any two frames, whatever the player did: each node's
/// colour slots and fill state agree with the paths that pass it, every path is a walk of
/// neighbouring steps from its own start dot, and a running drag holds the end of its path.
/// Returns the first broken rule as a sentence, or null when all hold.
/// </summary>
public static class BoardInvariants
{
    public static string? Check(GameplayController gc)
    {
        var cells = gc.cells;
        var lines = gc.connectLines;
        // Path and node are current together or not at all: a drag needs both, and a node left
        // current without a drag is an error.
        if (gc.currentLine != null)
        {
            if (!lines.Contains(gc.currentLine)) return $"the dragged path {gc.currentLine.colorIndex} is not on the board";
            if (gc.currentCell == null) return $"a drag of path {gc.currentLine.colorIndex} runs without a current node";
            var last = gc.currentLine.cells[^1];
            if (last != gc.currentCell) return $"the current node {gc.currentCell.id} is not the end {last.id} of the dragged path {gc.currentLine.colorIndex}";
        }
        else if (gc.currentCell != null)
        {
            return $"node {gc.currentCell.id} is current while no drag runs";
        }
        // An empty board is judged before the level is looked at, so it passes with no level
        // loaded as long as no path is left over.
        if (cells.Count == 0)
            return lines.Count == 0 ? null : "paths remain on an empty board";

        var map = gc.currentLevel?.map;
        if (map == null) return "nodes on the board without a level";
        if (cells.Count != map.size.x * map.size.y) return $"{cells.Count} nodes on a board of {map.size}";

        // Which colours pass each node, in the order the paths list them.
        var passes = new Dictionary<Cell, List<int>>();
        foreach (var line in lines)
        {
            if (line.cells.Count == 0) return $"path {line.colorIndex} has no nodes";
            var start = line.cells[0];
            // The dot's mode is tested first, so its colour is compared only on a start dot.
            if (start.mapDot.dotMode != DotMode.Start || start.mapDot.colorIndexs[0] != line.colorIndex)
                return $"path {line.colorIndex} begins at {start.id}, which is not its start dot";
            for (int i = 0; i < line.cells.Count; i++)
            {
                var c = line.cells[i];
                if (c.IsDestroyed) return $"path {line.colorIndex} holds the destroyed node {c.id}";
                if (i > 0)
                {
                    var prev = line.cells[i - 1];
                    bool neighbour = MapNeighbours.AreNeighbours(map.levelMode, prev.id, c.id);
                    // A teleport step may join distant nodes, but only when the node being left
                    // names the one entered as its partner.
                    bool teleport = prev.mapDot.dotMode == DotMode.Teleport && c.mapDot.dotMode == DotMode.Teleport && prev.teleportCell == c;
                    if (!neighbour && !teleport) return $"path {line.colorIndex} jumps from {prev.id} to {c.id}";
                    // Tested from the second node on, since the first must be a start dot. A path
                    // that comes back to its own start fails here too.
                    if (c.mapDot.dotMode is DotMode.Start or DotMode.Hide) return $"path {line.colorIndex} passes the {c.mapDot.dotMode} node {c.id}";
                }
                if (!passes.TryGetValue(c, out var list)) passes[c] = list = new List<int>(2);
                // Repeats are kept on purpose: path 3 crossing a node twice is recorded as [3,3].
                list.Add(line.colorIndex);
            }
        }

        foreach (var c in cells)
        {
            var p = passes.TryGetValue(c, out var l) ? l : new List<int>();
            int s0 = c.colorIndexs[0], s1 = c.colorIndexs[1];
            string at = $"node {c.id} ({c.mapDot.dotMode}, slots [{s0},{s1}], {(c.isOccupied ? "filled" : "free")}, passed by [{string.Join(",", p)}])";
            switch (c.mapDot.dotMode)
            {
                case DotMode.Hide:
                    if (!c.isOccupied || s0 != 0 || s1 != 0 || p.Count != 0) return at + ": a hidden node is always filled and never passed";
                    break;
                case DotMode.Start:
                    // Exactly one pass is required, so even a start dot nobody has dragged from
                    // needs its path, which then holds that single node.
                    if (!c.isOccupied || s0 != c.mapDot.colorIndexs[0] || p.Count != 1 || p[0] != s0) return at + ": a start dot holds its own path only";
                    break;
                case DotMode.Single:
                case DotMode.Teleport:
                    if (p.Count > 1) return at + ": passed by more than one path";
                    if (p.Count == 1)
                    {
                        if (!c.isOccupied || s0 != p[0] || s1 != 0) return at + ": slots disagree with the path that passes";
                        // Colour 0 on the dot means that any path may pass.
                        int admits = c.mapDot.colorIndexs[0];
                        if (admits != 0 && admits != p[0]) return at + $": admits only colour {admits}";
                    }
                    else if (c.isOccupied || s0 != 0 || s1 != 0) return at + ": filled with no path through it";
                    break;
                case DotMode.Multi:
                    // The same path may cross a multi node twice, so the passes are a multiset.
                    if (p.Count > 2) return at + ": passed more than twice";
                    if (p.Count == 0 && (c.isOccupied || s0 != 0 || s1 != 0)) return at + ": holds colour with no path through it";
                    // A multi node counts as filled only with both slots taken, so after one pass
                    // it holds a colour in slot 0 and is still free.
                    if (p.Count == 1 && (c.isOccupied || s0 != p[0] || s1 != 0)) return at + ": one path must fill slot 0 only";
                    if (p.Count == 2)
                    {
                        // Slots may be filled in another order than the board lists its paths:
                        // passes [1,3] agree with slots [3,1] as well as [1,3].
                        bool same = (s0 == p[0] && s1 == p[1]) || (s0 == p[1] && s1 == p[0]);
                        if (!c.isOccupied || !same) return at + ": two paths must fill both slots";
                    }
                    break;
            }
        }

        // This holds one way only: a solved level must have every node filled, but a full board
        // that does not count as solved is not reported. Hidden nodes are filled from the check
        // above, so they do not stand in the way.
        if (gc.wasCompleted)
            foreach (var c in cells)
                if (!c.isOccupied) return $"the level counts as solved while node {c.id} is free";
        return null;
    }
}
