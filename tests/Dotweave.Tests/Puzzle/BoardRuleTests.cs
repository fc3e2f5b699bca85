/*
 * Checks NodeRules, PathRules, PressRules and BoardRules by calling them directly on nodes made by
 * BoardNode.Build. Three of the tables come by reflection from the data attributes on CellTests
 * and ConnectLineTests, and a row arrives whole as one object array that the test unpacks by
 * position and cast. Changing the column order or types of those tables therefore breaks the casts
 * here at run time, not at compile time. The path tests share one pattern: start a list with the
 * first node, grow it with PathRules.Extend, cut or press, then compare both the list and the
 * state of the nodes.
 */
using System.Reflection;
using Dotweave.Tests.Board;
using Xunit.Sdk;

namespace Dotweave.Tests.Puzzle;

/// <summary>
/// The board's rule tables run against the puzzle's rules alone, on plain nodes with no engine:
/// the cases are read from the game's own tables, so a case added there is checked here too.
/// </summary>
public sealed class BoardRuleTests
{
    /// <summary>The rows of a table test of the game's board.</summary>
    private static TheoryData<object[]> CasesOf(Type table, string test)
    {
        // GetMethod without binding flags finds public methods only, so a table test must stay
        // public to be read here.
        var method = table.GetMethod(test) ?? throw new ArgumentException($"{table.Name}.{test} is gone");
        // With object[] as the single type parameter, a row is passed to the theory as one
        // argument instead of being spread over several.
        var data = new TheoryData<object[]>();
        foreach (var rows in method.GetCustomAttributes<DataAttribute>())
            foreach (var row in rows.GetData(method))
                data.Add(row);
        return data;
    }

    /// <summary>The fixture level a game table plays on.</summary>
    private static Level FixtureOf(Type table) =>
        (Level)table.GetMethod("Row", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null)!;

    /// <summary>
    /// Nodes lie column by column, so (1, 2) on a board three high is index 1 * 3 + 2 = 5. On a
    /// board one row high the index is simply x, which is why the path tests below index the array
    /// directly.
    /// </summary>
    private static BoardNode At(BoardNode[] nodes, Level level, int x, int y) => nodes[x * level.map!.size.y + y];

    public static TheoryData<object[]> Admitting => CasesOf(typeof(CellTests), nameof(CellTests.CanConnect_by_kind_and_slots));

    [Theory]
    [MemberData(nameof(Admitting))]
    public void A_node_admits_by_its_kind_and_slots(object[] row)
    {
        var (column, entered, colour, expected) = ((int)row[0], (string)row[1], (int)row[2], (bool)row[3]);
        var level = FixtureOf(typeof(CellTests));
        var node = At(BoardNode.Build(level.map!), level, column, 0);
        // The colours already in the node come as a space-separated list. Dropping empty entries
        // lets a row with no colours leave the node untouched instead of failing in int.Parse.
        foreach (var c in entered.Split(' ', StringSplitOptions.RemoveEmptyEntries)) node.ConnectTo(int.Parse(c));
        Assert.Equal(expected, NodeRules.Admits(node, colour));
        // Admits and Refusal must agree: a node admits a colour exactly when there is no reason to
        // refuse it.
        Assert.Equal(expected, NodeRules.Refusal(node, colour) == NodeRefusal.None);
    }

    public static TheoryData<object[]> MultiLeaving => CasesOf(typeof(CellTests), nameof(CellTests.A_multi_node_keeps_the_remaining_path_in_its_small_circle));

    [Theory]
    [MemberData(nameof(MultiLeaving))]
    public void A_multi_node_keeps_the_remaining_path_in_slot_0(object[] row)
    {
        var (leaving, slot0, slot1, smallTrigger) = ((int)row[0], (int)row[1], (int)row[2], (string)row[3]);
        var level = FixtureOf(typeof(CellTests));
        var node = At(BoardNode.Build(level.map!), level, 3, 0);
        // Enter returns the slot it used: colour 2 takes slot 0 and colour 5 takes slot 1. The
        // node counts as filled only when both are taken.
        Assert.Equal(0, NodeRules.Enter(node, 2));
        Assert.False(node.Filled);
        Assert.Equal(1, NodeRules.Enter(node, 5));
        Assert.True(node.Filled);
        // One colour leaving makes the node unfilled again. If it was the one in slot 0, the other
        // moves down, so the remaining path is found in slot 0 either way.
        var left = NodeRules.Leave(node, leaving);
        Assert.False(node.Filled);
        Assert.Equal(new[] { slot0, slot1 }, new[] { node.Slot(0), node.Slot(1) });
        // The small circle is only touched when the path it showed has gone and the other moves in.
        Assert.Equal(smallTrigger == "Idle" ? NodeLeaving.FirstPathSecondMoves : NodeLeaving.SecondPath, left);
    }

    /// <summary>
    /// A name's position is its column in the row "S1 . T . T . .", so A and B, at columns 2 and 4,
    /// are the two teleports.
    /// </summary>
    private static readonly string[] TeleportRowNames = { "S", "c1", "A", "x", "B", "d", "e" };

    /// <summary>
    /// Uses only the x of the node id as the index, so it suits boards of a single row.
    /// </summary>
    private static string Names(List<BoardNode> path, string[] names) => string.Join(" ", path.Select(n => names[n.Id.x]));

    public static TheoryData<object[]> PlainCuts => CasesOf(typeof(ConnectLineTests), nameof(ConnectLineTests.Cutting_a_plain_path_keeps_the_cut_node_as_its_end));

    [Theory]
    [MemberData(nameof(PlainCuts))]
    public void Cutting_a_plain_path_keeps_the_cut_node_as_its_end(object[] row)
    {
        var (cutAt, left, clips) = ((int)row[0], (string)row[1], (string)row[2]);
        var nodes = BoardNode.Build(BoardLevels.Parse(MapMode.Square, "S1 . . .").map!);
        var path = new List<BoardNode> { nodes[0] };
        for (int x = 1; x <= 3; x++) PathRules.Extend(path, nodes[x], 1);
        // The cut node stays as the path's end. Cutting S a b c at column 1 leaves "S a" and
        // removes two nodes, while cutting at column 2 removes only one.
        var cut = PathRules.CutAt(path, nodes[cutAt], 1, isDrag: false);
        Assert.Equal(left, Names(path, new[] { "S", "a", "b", "c" }));
        // Two or more nodes going is what sounds like "RemoveDots".
        Assert.Equal(clips == "RemoveDots", cut.Removed >= 2);
        // This board has no teleports, so a cut can never report that a pair was left.
        Assert.False(cut.PairLeft);
        for (int x = cutAt + 1; x <= 3; x++) Assert.False(nodes[x].Filled);
    }

    public static TheoryData<object[]> TeleportCuts => CasesOf(typeof(ConnectLineTests), nameof(ConnectLineTests.Cutting_around_a_teleport_pair));

    [Theory]
    [MemberData(nameof(TeleportCuts))]
    public void Cutting_around_a_teleport_pair(object[] row)
    {
        var (grown, cutAt, left, clips) = ((string)row[0], (string)row[1], (string)row[2], (string)row[3]);
        var nodes = BoardNode.Build(BoardLevels.Parse(MapMode.Square, "S1 . T . T . .").map!);
        BoardNode Node(string name) => nodes[Array.IndexOf(TeleportRowNames, name)];
        var path = new List<BoardNode> { nodes[0] };
        // Extending into a teleport also appends its exit, as the entering test below checks, so
        // one name in the row can add two nodes.
        foreach (var name in grown.Split(' ')) PathRules.Extend(path, Node(name), 1);
        var cut = PathRules.CutAt(path, Node(cutAt), 1, isDrag: false);
        Assert.Equal(left, Names(path, TeleportRowNames));
        Assert.Equal(clips.Contains("Teleport"), cut.PairLeft);
        // Nodes dropped from the list must also have been released; a list that is right with
        // nodes still filled would block later paths. S is exempt because it is the path's own
        // start.
        foreach (var name in TeleportRowNames.Where(n => n != "S" && !left.Split(' ').Contains(n)))
            Assert.False(Node(name).Filled, name + " should be free");
    }

    [Fact]
    public void Entering_a_teleport_carries_the_path_to_its_exit()
    {
        var nodes = BoardNode.Build(BoardLevels.TeleportRow().map!);
        var path = new List<BoardNode> { nodes[0] };
        PathRules.Extend(path, nodes[1], 1);
        // One Extend into column 1 yields three nodes: the entry and its exit at column 3 are
        // added together, and column 2 between them is passed over.
        Assert.Equal(new[] { nodes[0], nodes[1], nodes[3] }, path);
        Assert.Same(nodes[3], PathRules.GoesOnFrom(nodes[1]));
        Assert.True(nodes[3].IsExit && !nodes[1].IsExit);
        Assert.True(nodes[1].Filled && nodes[3].Filled);
        // Stepping back onto the exit from behind it takes the whole pair away, as a drag does.
        PathRules.Extend(path, nodes[4], 1);
        Assert.True(PathRules.IsStepBack(path, nodes[3]));
        var cut = PathRules.CutAt(path, nodes[3], 1, isDrag: false);
        Assert.Equal(new[] { nodes[0] }, path);
        // The three removed nodes are the entry, the exit and the node behind the exit.
        Assert.Equal(3, cut.Removed);
    }

    /// <summary>
    /// The multi-node rows depend on which path ends in the node. If path 1 ends there and path 2
    /// runs on, path 1 is selected; if both end there, path 2 wins; if neither does, path 2 is cut.
    /// Rows whose press touches no path expect colour 0.
    /// </summary>
    public static TheoryData<string, string, (int, int), PressAction, int> Presses => new()
    {
        // level, paths drawn ("colour: x,y x,y ..." separated by "|"), node pressed, what the press does, colour
        { "S1 . .", "1: 0,0 1,0 2,0", (2, 0), PressAction.Select, 1 },
        { "S1 . .", "1: 0,0 1,0 2,0", (0, 0), PressAction.Cut, 1 },       // the start of a longer path
        { "S1 . .", "1: 0,0 1,0", (2, 0), PressAction.Nothing, 0 },       // an empty node
        { "S1 h .", "1: 0,0", (1, 0), PressAction.Ignore, 0 },
        { ". . .\nS1 M .\n. S2 .", "1: 0,1 1,1", (1, 1), PressAction.Select, 1 },                   // half-filled multi ending path 1
        { ". . .\nS1 M .\n. S2 .", "1: 0,1 1,1|2: 1,0 1,1 1,2", (1, 1), PressAction.Select, 1 },    // ends path 1 only
        { ". . .\nS1 M .\n. S2 .", "1: 0,1 1,1 2,1|2: 1,0 1,1", (1, 1), PressAction.Select, 2 },    // ends path 2: the second path first
        { ". . .\nS1 M .\n. S2 .", "1: 0,1 1,1 2,1|2: 1,0 1,1 1,2", (1, 1), PressAction.Cut, 2 },   // ends neither: cut the second
        { "S1 T h T .", "1: 0,0 1,0", (1, 0), PressAction.Cut, 1 },       // the teleport entry
        { "S1 T h T .", "1: 0,0 1,0", (3, 0), PressAction.Select, 1 },    // the exit, where the path goes on
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_selects_a_path_end_or_cuts_the_path(string picture, string drawn, (int x, int y) pressed, PressAction action, int colour)
    {
        var level = BoardLevels.Parse(MapMode.Square, picture);
        var nodes = BoardNode.Build(level.map!);
        var paths = new Dictionary<int, List<BoardNode>>();
        foreach (var part in drawn.Split('|'))
        {
            // Splits "1: 0,0 1,0" at the colon into colour 1 and the cells "0,0" and "1,0". The
            // space after the colon gives an empty entry, which is dropped.
            var (c, ids) = (int.Parse(part[..part.IndexOf(':')]), part[(part.IndexOf(':') + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries));
            var xy = ids.Select(s => s.Split(',').Select(int.Parse).ToArray()).ToList();
            var path = paths[c] = new List<BoardNode> { At(nodes, level, xy[0][0], xy[0][1]) };
            foreach (var p in xy.Skip(1))
            {
                var next = At(nodes, level, p[0], p[1]);
                // Skips a node already in the path, such as a teleport exit that Extend added by
                // itself, so that it is not entered twice.
                if (!path.Contains(next)) PathRules.Extend(path, next, c);
            }
        }
        // The lookup gives null for a colour that has no path drawn.
        var choice = PressRules.Press(At(nodes, level, pressed.x, pressed.y), c => paths.GetValueOrDefault(c));
        Assert.Equal(action, choice.Action);
        Assert.Equal(colour, choice.ColorIndex);
    }

    [Fact]
    public void A_board_is_complete_once_its_multi_node_holds_both_paths()
    {
        var level = BoardLevels.Crossing();
        var nodes = BoardNode.Build(level.map!);
        var one = new List<BoardNode> { At(nodes, level, 0, 1) };
        var two = new List<BoardNode> { At(nodes, level, 1, 0) };
        PathRules.Extend(one, At(nodes, level, 1, 1), 1);
        PathRules.Extend(one, At(nodes, level, 2, 1), 1);
        // Path 1 has crossed the board, but the multi node at (1, 1) holds one colour of two, so
        // the board is not complete and colour 2 may still enter.
        Assert.False(BoardRules.IsComplete(nodes));
        Assert.Equal(NodeRefusal.None, NodeRules.Refusal(At(nodes, level, 1, 1), 2));
        // Path 2 goes no further than the multi node. Filling its second slot is enough, because
        // completeness is judged from the nodes and not from the paths.
        PathRules.Extend(two, At(nodes, level, 1, 1), 2);
        Assert.True(BoardRules.IsComplete(nodes));
        Assert.Equal(NodeRefusal.Taken, NodeRules.Refusal(At(nodes, level, 1, 1), 3));
        // Stepping back never leaves a node filled.
        PathRules.CutAt(two, two[0], 2, isDrag: false);
        Assert.False(BoardRules.IsComplete(nodes));
    }
}
