/*
 * Checks run in stages, because each stage indexes or divides by what an earlier one has proved.
 * ValidateBoard settles the board's shape, then every dot, then the counts and colours of the
 * whole board, and returns between stages once it holds a finding. Validate goes on to
 * ValidateSolution only when that list is empty. ValidateSolution builds working nodes, picks one
 * solution path per colour, walks each through NodeRules and PathRules, and finally asks
 * BoardRules whether the board is complete. Problems are collected as findings rather than thrown,
 * and only those not marked as warnings count for HasErrors.
 */
namespace Dotweave.Puzzle;

/// <summary>
/// The rules of a well-formed, playable level, shared by the level tool and the game's loader.
/// The board trusts its level and checks nothing, so everything it relies on is checked here.
/// What the records allow but a shipped level should not do comes back as a warning.
/// The solution is replayed path after path in the order the board meets the start nodes (the
/// order the hint guides the player in), each step through the rules the board in play obeys.
/// </summary>
public static class LevelValidator
{
    /// <summary>Every finding of every level, in file order.</summary>
    public static List<LevelFinding> ValidateAll(IReadOnlyList<Level> levels)
    {
        var findings = new List<LevelFinding>();
        // Position -1 marks a finding about the file as a whole, since real levels are numbered
        // from 0.
        if (levels.Count == 0) findings.Add(new LevelFinding(-1, "", "holds no levels; the game needs at least one"));
        for (int i = 0; i < levels.Count; i++) findings.AddRange(Validate(levels[i], i));
        return findings;
    }

    /// <summary>Findings that would break the board, as opposed to warnings.</summary>
    public static bool HasErrors(IEnumerable<LevelFinding> findings) => findings.Any(f => !f.Warning);

    /// <summary>Board and solution. The solution is only replayed once the board itself is sound, so one fault gives one finding.</summary>
    public static List<LevelFinding> Validate(Level? level, int position)
    {
        var findings = ValidateBoard(level, position);
        // The null-forgiving marks hold because a null level or map has already produced a
        // finding, which skips this call.
        if (findings.Count == 0) findings.AddRange(ValidateSolution(level!.map!, position));
        return findings;
    }

    /// <summary>Everything but the solution: what the solver needs before it starts.</summary>
    public static List<LevelFinding> ValidateBoard(Level? level, int position)
    {
        var f = new List<LevelFinding>();
        void Add(string field, string message) => f.Add(new LevelFinding(position, field, message));

        if (level == null) { Add("", "is null"); return f; }
        var map = level.map;
        if (map == null) { Add("map", "is missing; every level needs a board"); return f; }
        // An unknown geometry does not end the checks here, so a bad size is reported in the same
        // run; the return after the dot count stops it from going further.
        if (map.levelMode != MapMode.Square && map.levelMode != MapMode.Hexa)
            Add("map.levelMode", $"is {(int)map.levelMode}; must be 0 (Square) or 1 (Hexa)");
        // This must return at once: IdOf divides by the row count, so a board of zero rows would
        // throw further down.
        if (map.size.x < 1 || map.size.y < 1)
        {
            Add("map.size", $"is {map.size.x}x{map.size.y}; a board needs at least one column and one row");
            return f;
        }
        if (map.size.x > LevelLimits.MaxSide || map.size.y > LevelLimits.MaxSide)
        {
            Add("map.size", $"is {map.size.x}x{map.size.y}; a board side may be at most {LevelLimits.MaxSide} nodes");
            return f;
        }
        // Both sides can pass their own limit and still make too large a board: 200x100 gives
        // 20000 nodes and is accepted, 200x200 gives 40000 and is refused.
        long capacity = (long)map.size.x * map.size.y;
        if (capacity > LevelLimits.MaxNodes)
        {
            Add("map.size", $"is {map.size.x}x{map.size.y} ({capacity} nodes); a board may hold at most {LevelLimits.MaxNodes} nodes");
            return f;
        }
        if (map.dots == null) { Add("map.dots", "is missing"); return f; }
        // Only a surplus of entries is an error. A shorter list passes, and Map.GetMapDot answers
        // null for the positions beyond it.
        if (map.dots.Count > capacity)
            Add("map.dots", $"has {map.dots.Count} entries; a {map.size.x}x{map.size.y} board holds at most {capacity}");
        if (f.Count > 0) return f;

        // Maps each path colour to the dots index of its first start node, so that a second start
        // of the same colour can name the first one's position.
        var startOf = new Dictionary<int, int>();
        int teleports = 0, toFill = 0;
        for (int i = 0; i < map.dots.Count; i++)
        {
            var field = $"map.dots[{i}]";
            var dot = map.dots[i];
            var at = IdOf(i, map.size);
            // Skipping the entry is enough here. The finding makes the method return after this
            // loop, so the later loops can use every dot without a null check.
            if (dot == null) { Add(field, $"is null (node {at})"); continue; }
            if (!Enum.IsDefined(dot.dotMode))
            {
                Add(field + ".dotMode", $"is {(int)dot.dotMode} at node {at}; must be 0 (Hide) to 4 (Teleport)");
                continue;
            }
            // Two entries are demanded of every kind, even those that use only the first, so the
            // code below can index 0 and 1 freely.
            if (dot.colorIndexs == null || dot.colorIndexs.Count != 2)
            {
                Add(field + ".colorIndexs", $"must hold two entries, holds {dot.colorIndexs?.Count ?? 0} (node {at})");
                continue;
            }
            // Both entries are range-checked, used or not. A negative colour on a start node
            // therefore gives two findings, one here and one in the switch, while 0 on a start
            // node gives only the latter.
            for (int k = 0; k < 2; k++)
                if (dot.colorIndexs[k] < 0 || dot.colorIndexs[k] > LevelLimits.MaxColorIndex)
                    Add($"{field}.colorIndexs[{k}]", $"is {dot.colorIndexs[k]} at node {at}; colour indexes go from 0 (any) to {LevelLimits.MaxColorIndex}");
            switch (dot.dotMode)
            {
                case DotMode.Start:
                    int c = dot.colorIndexs[0];
                    if (c < 1) Add(field + ".colorIndexs[0]", $"is {c}; the start node {at} needs a path colour of 1 or more");
                    else if (startOf.TryGetValue(c, out int other))
                        Add(field, $"starts colour {c} at {at}, but colour {c} already starts at {IdOf(other, map.size)}; each colour has exactly one start");
                    else startOf[c] = i;
                    break;
                case DotMode.Teleport: teleports++; break;
            }
            // Single, teleport and multi nodes count; hidden and start nodes are filled from the
            // beginning and need no path.
            if (NodeRules.PathsToFill(dot.dotMode) > 0) toFill++;
        }
        if (f.Count > 0) return f;

        if (teleports != 0 && teleports != 2)
            Add("map.dots", $"has {teleports} teleport nodes; a board has none or one pair");
        if (startOf.Count == 0)
            Add("map.dots", "has no start node; no path could be drawn");
        else if (toFill == 0)
            // Completion is only checked after a step, so a board with nothing to fill could never finish.
            Add("map.dots", "has no node to fill; the level could never be completed");

        for (int i = 0; i < map.dots.Count; i++)
        {
            var dot = map.dots[i];
            // A node has one colour entry per path that fills it.
            int entries = NodeRules.PathsToFill(dot.dotMode);
            // Only the entries that a path can meet are looked at: entry 0 of a single or teleport
            // node, both of a multi node, none of a start node. Colour 0 admits every colour, so
            // it needs no start node of its own.
            for (int k = 0; k < entries; k++)
            {
                int c = dot.colorIndexs[k];
                if (c > 0 && !startOf.ContainsKey(c))
                    Add($"map.dots[{i}].colorIndexs[{k}]", $"node {IdOf(i, map.size)} admits only colour {c}, which has no start node");
            }
        }
        if (teleports == 2)
        {
            // Holds the index of the first teleport, or -1 until it is found; the second one is
            // then compared with it. Entry 0 is enough, as NodeRules.DecidingEntry picks entry 1
            // only for multi nodes.
            int a = -1;
            for (int i = 0; i < map.dots.Count; i++)
            {
                if (map.dots[i].dotMode != DotMode.Teleport) continue;
                if (a < 0) { a = i; continue; }
                // The board fills the exit with the entering colour unasked, so both must admit the same colours.
                if (map.dots[a].colorIndexs[0] != map.dots[i].colorIndexs[0])
                    Add($"map.dots[{i}].colorIndexs[0]", $"the teleport pair {IdOf(a, map.size)} and {IdOf(i, map.size)} admit different colours ({map.dots[a].colorIndexs[0]} and {map.dots[i].colorIndexs[0]}); a path comes out where it could not go in");
            }
        }
        return f;
    }

    /// <summary>Replays the solution on a board that passed <see cref="ValidateBoard"/>, through the board's own rules.</summary>
    public static List<LevelFinding> ValidateSolution(Map map, int position)
    {
        var f = new List<LevelFinding>();
        void Add(string field, string message) => f.Add(new LevelFinding(position, field, message));
        void Warn(string field, string message) => f.Add(new LevelFinding(position, field, message, Warning: true));

        if (map.hint == null || map.hint.hintColors == null)
        {
            Add("map.hint.hintColors", "is missing; every level carries its solution");
            return f;
        }
        var size = map.size;
        // The replay changes these nodes as paths enter them, and the completeness check at the
        // end reads the same nodes.
        var nodes = BoardNode.Build(map);
        var startOf = new Dictionary<int, int>();
        // Start indexes in ascending order, column by column; the replay below follows this list
        // and not the order of the hint entries.
        var starts = new List<int>();
        for (int i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Dot.dotMode != DotMode.Start) continue;
            startOf[nodes[i].Dot.colorIndexs[0]] = i;
            starts.Add(i);
        }

        // Maps a colour to the index of its first solution path. A repeated colour is only a
        // warning because MapHint.GetHintColor also stops at the first match.
        var pathOf = new Dictionary<int, int>();
        for (int h = 0; h < map.hint.hintColors.Count; h++)
        {
            var hc = map.hint.hintColors[h];
            var field = $"map.hint.hintColors[{h}]";
            if (hc == null) { Add(field, "is null"); continue; }
            if (!startOf.ContainsKey(hc.colorIndex))
                Add(field + ".colorIndex", $"is colour {hc.colorIndex}, which has no start node");
            else if (pathOf.TryGetValue(hc.colorIndex, out int first))
                Warn(field + ".colorIndex", $"colour {hc.colorIndex} already has a solution at hintColors[{first}]; the hint only ever reads the first, so this one is not used");
            else if (hc.dots == null || hc.dots.Count == 0)
                Add(field + ".dots", "is empty; a solution path begins at its colour's start node");
            else pathOf[hc.colorIndex] = h;
        }
        // Warnings alone let the replay go ahead; an error means some colour has no path that
        // could be walked.
        if (HasErrors(f)) return f;

        bool unhinted = false;
        // Order decides what a multi node accepts. With entries 1 and 2, colour 1 must arrive
        // first; if colour 2 has the earlier start node, its path is refused here because entry 0
        // still decides.
        foreach (var s in starts)
        {
            int c = nodes[s].Dot.colorIndexs[0];
            if (!pathOf.TryGetValue(c, out int h))
            {
                Warn("map.hint.hintColors", $"colour {c} starts at {nodes[s].Id} but has no solution; it is never hinted");
                unhinted = true;
                continue;
            }
            var ids = map.hint.hintColors[h].dots;
            var field = $"map.hint.hintColors[{h}].dots";
            // A wrong first node drops this colour only. The loop carries on with the others, and
            // the error later suppresses the completeness check.
            if (ids[0] != nodes[s].Id)
            {
                Add(field + "[0]", $"is {ids[0]}; colour {c} starts at {nodes[s].Id}");
                continue;
            }
            var path = new List<BoardNode> { nodes[s] };
            for (int j = 1; j < ids.Count; j++)
            {
                var id = ids[j];
                var here = $"{field}[{j}]";
                // After a teleport this is the exit, because Extend adds the partner to the path
                // too, so the next step is measured from where the path came out.
                var from = path[^1].Id;
                // The bounds test must precede the indexing below, since neighbours are judged
                // without regard to the board's edge. On a 3x3 board (0,3) is a neighbour of
                // (0,2), yet its index 0 * 3 + 3 is that of node (1,0).
                if (id.x < 0 || id.y < 0 || id.x >= size.x || id.y >= size.y)
                {
                    Add(here, $"{id} lies off the {size.x}x{size.y} board");
                    break;
                }
                if (!MapNeighbours.AreNeighbours(map.levelMode, from, id))
                {
                    Add(here, $"{id} is not a neighbour of {from}");
                    break;
                }
                var node = nodes[id.x * size.y + id.y];
                var refusal = NodeRules.Refusal(node, c);
                if (refusal != NodeRefusal.None)
                {
                    Add(here, $"colour {c} cannot enter {id}: {Describe(refusal, node)}");
                    break;
                }
                // A multi node with a free second slot can admit the colour that has just left it,
                // as in A, B, A. In play that move undoes the step to B, so the listed path could
                // not be drawn.
                if (PathRules.IsStepBack(path, node))
                {
                    Add(here, $"returns at once to {id}, which a drag takes as a step back");
                    break;
                }
                PathRules.Extend(path, node, c);
                if (node.Dot.dotMode != DotMode.Teleport) continue;

                // The null-forgiving mark leans on ValidateBoard, which lets through either no
                // teleport or exactly two.
                var exit = PathRules.GoesOnFrom(node)!;
                if (j + 1 >= ids.Count || ids[j + 1] != exit.Id)
                {
                    var next = j + 1 < ids.Count ? ids[j + 1].ToString() : "nothing";
                    Add($"{field}[{j + 1}]", $"is {next}; a path entering the teleport at {id} comes out at its partner {exit.Id}, which must come next");
                    break;
                }
                // Extend has already put the exit on the path, so its entry in the list is
                // skipped. With the entrance at position 4 and the exit at 5, the walk resumes at
                // 6; testing 5 again would find the exit taken.
                j++;
            }
        }
        // A colour without its solution leaves its nodes to the player: whether the board can be
        // filled is then not known, and not what the designer is told.
        if (HasErrors(f) || unhinted) return f;

        if (!BoardRules.IsComplete(nodes))
        {
            var unfilled = nodes.Where(n => !n.Filled).Select(n => n.Id.ToString()).ToList();
            // At most eight positions are named. Eleven unfilled nodes give the full count, the
            // first eight and an ellipsis.
            var list = string.Join(", ", unfilled.Take(8)) + (unfilled.Count > 8 ? ", ..." : "");
            Add("map.hint", $"leaves {unfilled.Count} node{(unfilled.Count == 1 ? "" : "s")} unfilled: {list}");
        }
        return f;
    }

    /// <summary>A refusal in a designer's words.</summary>
    private static string Describe(NodeRefusal refusal, BoardNode node)
    {
        bool multi = node.Dot.dotMode == DotMode.Multi;
        // Refusal leaves the node unchanged, so this is the same entry that turned the colour
        // away: 1 if a multi node already holds its first path, otherwise 0.
        int k = NodeRules.DecidingEntry(node);
        return refusal switch
        {
            NodeRefusal.Hidden => "it is a hidden position",
            NodeRefusal.StartNode => "it is a start node",
            NodeRefusal.Taken when multi => $"both its paths are taken (colours {node.Slot(0)} and {node.Slot(1)})",
            NodeRefusal.Taken => $"it is already filled by colour {node.Slot(0)}",
            NodeRefusal.WrongColour when multi => $"its {(k == 0 ? "first" : "second")} path must be colour {node.Dot.colorIndexs[k]}",
            _ => $"it admits only colour {node.Dot.colorIndexs[0]}",
        };
    }

    /// <summary>
    /// Turns a dots index back into column and row, the inverse of x * size.y + y. With four rows,
    /// index 6 is column 1, row 2. The row count must not be zero.
    /// </summary>
    private static Int2 IdOf(int index, Int2 size) => new(index / size.y, index % size.y);
}
