/*
 * Tests the bookkeeping of a path by calling AddNewCell and RemoveCells on it directly, with no
 * pointer involved. Most teleport cases use the board from Row, whose nodes are named through
 * Column; Node and Grow turn names into cells, and Names turns a path back into text for
 * comparison. A path draws on line until it goes through a teleport, then on teleportLine. The
 * cutting tests open their SoundLog after growing the path, so that it holds the clips of the cut
 * alone.
 */
using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>Growing and cutting a path: its nodes, the two strips' points and the sounds.</summary>
[Collection(SceneCollection.Name)]
public sealed class ConnectLineTests
{
    // S c1 A x B d e in one row; A and B are the teleport pair.
    private static Level Row() => BoardLevels.Parse(MapMode.Square, "S1 . T . T . .");

    private static readonly Dictionary<string, int> Column = new() { ["S"] = 0, ["c1"] = 1, ["A"] = 2, ["x"] = 3, ["B"] = 4, ["d"] = 5, ["e"] = 6 };

    private static Cell Node(BoardGame b, string name) => b.Cell(Column[name], 0);

    /// <summary>
    /// Looks names up by x alone, which is enough because the board is one row and the columns are
    /// distinct.
    /// </summary>
    private static string Names(BoardGame b, IEnumerable<Cell> cells) =>
        string.Join(" ", cells.Select(c => Column.First(kv => kv.Value == c.id.x).Key));

    private static void Grow(BoardGame b, ConnectLine line, params string[] names)
    {
        foreach (var n in names) line.AddNewCell(Node(b, n));
    }

    [Fact]
    public void A_new_path_holds_its_start_and_grows_one_point_per_node()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, "S1 . . ."));
        using var sounds = new SoundLog();
        var line = b.Line(1);
        var start = b.Cell(0, 0);
        Assert.Equal(new[] { start }, line.cells);
        // A strip has one point per node plus a tip that can follow the head. A lone start
        // therefore has two points in the same place, and four nodes give five.
        Assert.Equal(2, line.line.positionCount);
        Assert.All(line.line.Positions.ToArray(), p => Assert.Equal((Vec3)start.GetPostion(), p));
        Assert.Null(line.GetPreLastestCell());
        Assert.True(line.IsLastestCell(start));

        for (int x = 1; x <= 3; x++) line.AddNewCell(b.Cell(x, 0));
        Assert.Equal(5, line.line.positionCount);
        Assert.Equal((Vec3)b.Pos(3, 0), line.line.GetPosition(4));
        Assert.Equal(0, line.teleportLine.positionCount);
        Assert.Equal("Zindle,Zindle,Zindle", sounds.Text);
        Assert.Equal(b.Cell(2, 0), line.GetPreLastestCell());
    }

    /// <summary>
    /// Cutting at column 1 drops two nodes and plays RemoveDots; cutting at column 2 drops one and
    /// sounds like an ordinary step. The point count is the nodes left plus the tip.
    /// </summary>
    [Theory]
    [InlineData(1, "S a", "RemoveDots", 3)]
    [InlineData(2, "S a b", "Zindle", 4)]
    public void Cutting_a_plain_path_keeps_the_cut_node_as_its_end(int cutAt, string left, string clips, int points)
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, "S1 . . ."));
        var line = b.Line(1);
        for (int x = 1; x <= 3; x++) line.AddNewCell(b.Cell(x, 0));
        using var sounds = new SoundLog();
        line.RemoveCells(b.Cell(cutAt, 0), false);
        Assert.Equal(left, string.Join(" ", line.cells.Select(c => "Sabc"[c.id.x])));
        Assert.Equal(clips, sounds.Text);
        Assert.Equal(points, line.line.positionCount);
        Assert.Equal((Vec3)b.Pos(cutAt, 0), line.line.GetPosition(points - 1));
        for (int x = cutAt + 1; x <= 3; x++) Assert.False(b.Cell(x, 0).isOccupied);
    }

    [Fact]
    public void Entering_a_teleport_moves_the_path_on_to_the_exit_and_a_second_strip()
    {
        using var b = BoardGame.Start(Row());
        using var sounds = new SoundLog();
        var line = b.Line(1);
        Grow(b, line, "c1", "A");
        // Grow passes A alone; AddNewCell appends the exit B itself, so the next node to add is d.
        Assert.Equal("S c1 A B", Names(b, line.cells));
        Assert.Equal(Node(b, "B"), b.Controller.currentCell);
        Assert.True(Node(b, "B").isOut);
        Assert.False(Node(b, "A").isOut);
        Assert.True(Node(b, "A").isOccupied && Node(b, "B").isOccupied);
        // The first strip ends on A: S, c1 and the former tip now resting there. No further tip is
        // added, because the path continues from B.
        Assert.Equal(3, line.line.positionCount);
        Assert.Equal((Vec3)Node(b, "A").GetPostion(), line.line.GetPosition(2));
        // The second strip starts like a new path, with the point of B and a tip on top of it.
        Assert.Equal(2, line.teleportLine.positionCount);
        Assert.All(line.teleportLine.Positions.ToArray(), p => Assert.Equal((Vec3)Node(b, "B").GetPostion(), p));
        Assert.Equal("Zindle,Teleport", sounds.Text);

        Grow(b, line, "d");
        Assert.Equal(3, line.teleportLine.positionCount);
        Assert.Equal(3, line.line.positionCount);
        // The tip now follows on the strip behind the pair.
        line.MoveLinePosition(new Vec2(9, 9));
        Assert.Equal(new Vec3(9, 9, 0), line.teleportLine.GetPosition(2));
    }

    /// <summary>
    /// The pair is removed as a whole: cutting at A or at B leaves S c1, so the cut node itself
    /// does not survive as it does elsewhere. Cutting at d lies behind the pair, keeps it and drops
    /// e alone, which is why teleportLine still has three points (B, d, tip).
    /// </summary>
    [Theory]
    // path grown, cut at, nodes left, sounds, points of line, points of teleportLine, where the active tip rests
    [InlineData("c1 A d", "c1", "S c1", "RemoveDots,Teleport", 3, 0, "c1")]
    [InlineData("c1 A d", "A", "S c1", "Teleport,RemoveDots", 3, 0, "c1")]
    [InlineData("c1 A d", "B", "S c1", "Teleport", 3, 0, "c1")]
    [InlineData("c1 A d e", "d", "S c1 A B d", "Zindle", 3, 3, "d")]
    [InlineData("c1 A d e", "S", "S", "RemoveDots,Teleport", 2, 0, "S")]
    public void Cutting_around_a_teleport_pair(string grown, string cutAt, string left, string clips, int linePoints, int teleportPoints, string tipOn)
    {
        using var b = BoardGame.Start(Row());
        var line = b.Line(1);
        Grow(b, line, grown.Split(' '));
        using var sounds = new SoundLog();
        line.RemoveCells(Node(b, cutAt), false);
        Assert.Equal(left, Names(b, line.cells));
        Assert.Equal(clips, sounds.Text);
        Assert.Equal(linePoints, line.line.positionCount);
        Assert.Equal(teleportPoints, line.teleportLine.positionCount);
        // As long as teleportLine has points it carries the tip; once the pair is cut away, the
        // tip is back on line.
        var active = teleportPoints > 0 ? line.teleportLine : line.line;
        Assert.Equal((Vec3)Node(b, tipOn).GetPostion(), active.GetPosition(active.positionCount - 1));
        // Points before the tip keep the nodes they stood on.
        for (int i = 0; i < line.line.positionCount - 1 && i < line.cells.Count; i++)
            Assert.Equal((Vec3)line.cells[i].GetPostion(), line.line.GetPosition(i));
        // The name x is left out because it lies between the pair and is not part of any path
        // grown here. The text is split so that whole names are compared.
        foreach (var name in Column.Keys.Where(n => n != "x" && !left.Split(' ').Contains(n)))
            Assert.False(Node(b, name).isOccupied, name + " should be free");
    }
}
