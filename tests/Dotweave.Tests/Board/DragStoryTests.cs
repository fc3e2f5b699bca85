/*
 * Plays levels the way a finger does, with Press, MoveTo, Hold and Release on a BoardGame, and
 * checks the paths, the head and the controller's current line and cell. Pressing the end of a
 * path selects it for dragging, while pressing an earlier node cuts the path and starts no drag.
 * During a drag the head (currentCircle) chases the pointer at limited speed, and a node joins the
 * path once the head comes within reach. Frames therefore have to pass between a move and its
 * check, which is what the Hold calls are for. DragWithoutRelease leaves the finger down so that
 * the state in mid-drag can be examined.
 */
using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>A player's finger on the board, frame by frame, through the engine's pointer routing.</summary>
[Collection(SceneCollection.Name)]
public sealed class DragStoryTests
{
    /// <summary>
    /// Writes each node as x followed by y, so "12" is column 1, row 2; this is unambiguous while
    /// both are single digits.
    /// </summary>
    private static string Ids(ConnectLine line) => string.Join(" ", line.cells.Select(c => $"{c.id.x}{c.id.y}"));

    [Fact]
    public void Dragging_both_paths_of_a_square_level_solves_it()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        Assert.Equal("00 01 02 12 22", Ids(b.Line(1)));
        Assert.False(b.Controller.wasCompleted);
        b.Drag(BoardLevels.TwoPathsSquareColor2);
        Assert.True(b.Controller.wasCompleted);
        Assert.Equal("10 20 21 11", Ids(b.Line(2)));
        Assert.True(b.Game.Log.Contains("Level Complete"));
        // Every strip rests on its nodes, the tip on the end.
        var line = b.Line(2).line;
        // Four nodes and the tip make five points, so index 4 is the tip.
        Assert.Equal(5, line.positionCount);
        Assert.Equal((Vec3)b.Pos(1, 1), line.GetPosition(4));
    }

    [Fact]
    public void Dragging_a_hexagonal_level_steps_along_the_six_directions()
    {
        using var b = BoardGame.Start(BoardLevels.SmallHexa());
        b.DragWithoutRelease(BoardLevels.HexaPath);
        Assert.Equal("00 10 11 01 02 12", Ids(b.Line(1)));
        // Checked before the release: the board is solved by entering the last node, not by
        // lifting the finger.
        Assert.True(b.Controller.wasCompleted);
        b.Release();
    }

    [Fact]
    public void Pressing_a_path_end_selects_it_and_the_head_pulses_until_release()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        var line = b.Line(1);
        var anim = line.currentCircle.anim!;
        b.Press(0, 0);
        Assert.Same(line, b.Controller.currentLine);
        Assert.Same(b.Cell(0, 0), b.Controller.currentCell);
        Assert.True(anim.GetBool("isSelecting"));
        b.MoveTo(b.Pos(0, 1));
        // The node the drag stands on is moved to the CurrentCell layer, and the one it left goes
        // back to Cell. Release has to put the last one back as well.
        Assert.Equal(Layers.CurrentCell, b.Controller.currentCell!.SceneObject.Layer);
        b.Hold(5);
        Assert.Equal(Layers.Cell, b.Cell(0, 0).SceneObject.Layer);
        Assert.Equal(Layers.CurrentCell, b.Cell(0, 1).SceneObject.Layer);
        b.Release();
        Assert.False(anim.GetBool("isSelecting"));
        Assert.Null(b.Controller.currentLine);
        Assert.Equal(Layers.Cell, b.Cell(0, 1).SceneObject.Layer);
        // After the release the head rests exactly on the end node, wherever the pointer had
        // pulled it.
        Assert.Equal(b.Pos(0, 1), line.currentCircle.Transform.position.XY);
    }

    [Fact]
    public void The_head_glides_at_most_one_speed_a_frame_and_enters_within_reach()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        var c = b.Controller;
        var line = b.Line(1);
        b.Press(0, 0);
        var start = b.Pos(0, 0);
        var target = b.Pos(0, 1);
        // The pointer jumps straight onto the next node; the head follows at its own pace.
        var previous = start;
        var steps = new List<float>();
        // Eight frames are a ceiling, so a head that gets stuck fails the count below. The loop
        // normally ends when the second node joins the path.
        for (int frame = 0; frame < 8 && line.cells.Count == 1; frame++)
        {
            b.MoveTo(target, 1);
            var head = line.currentCircle.Transform.position.XY;
            steps.Add(Vec2.Distance(previous, head));
            previous = head;
            if (line.cells.Count == 1)
            {
                // Not yet entered: still outside the reach of the next node, and the tip follows only once the head is clear of the node.
                Assert.True(Vec2.Distance(head, target) > c.maxInteractDistance);
                var tip = line.line.GetPosition(1).XY;
                // Close to the start the tip stays on the node and the strip does not stretch;
                // from maxNoneNearCellLineLength on it sits exactly under the head.
                Assert.Equal(Vec2.Distance(head, start) >= c.maxNoneNearCellLineLength ? head : start, tip);
            }
        }
        Assert.Equal(2, line.cells.Count);
        // The small margin absorbs float rounding in the measured distances.
        Assert.All(steps, s => Assert.True(s <= c.speed + 1e-4f, $"step {s}"));
        // 1.75 apart, entered within 0.4: four steps of 0.35 reach 1.4 and the head is then 0.35 away.
        Assert.Equal(4, steps.Count);
        b.Release();
    }

    /// <summary>
    /// The offsets of 3 and 4 are longer than the 1.75 between neighbouring nodes, so the pointer
    /// lies well past the refused neighbour and a head that merely followed it would overshoot the
    /// limit.
    /// </summary>
    public static TheoryData<string, int, int, float, float> RefusedDirections => new()
    {
        // level, start x, start y, pointer offset x, y
        { "S1 S2 .", 0, 0, 3f, 0f },          // another path's start
        { "S1 s2 .", 0, 0, 3f, 0f },          // a node that admits another colour
        { "S1 . .", 0, 0, -4f, 0f },          // the board's edge
        { "S1 h .", 0, 0, 3f, 0f },           // a hidden position
    };

    [Theory]
    [MemberData(nameof(RefusedDirections))]
    public void A_refused_neighbour_holds_the_head_back(string picture, int x, int y, float dx, float dy)
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, picture));
        var c = b.Controller;
        var line = b.Line(1);
        var start = b.Pos(x, y);
        b.Press(x, y);
        b.MoveTo(start + new Vec2(dx, dy), 4);
        float furthest = 0;
        for (int i = 0; i < 20; i++)
        {
            b.Hold(1);
            // The largest lean over 20 frames is kept, because a head that broke the limit briefly
            // and then returned would pass a single check at the end.
            furthest = MathF.Max(furthest, Vec2.Distance(line.currentCircle.Transform.position.XY, start));
            Assert.Equal((Vec3)start, line.line.GetPosition(line.line.positionCount - 1));
        }
        Assert.True(furthest <= c.maxNoneNearCellLineLength + 1e-4f, $"leaned {furthest}");
        // The lower bound matters too: a head that did not move at all would satisfy the limit.
        Assert.True(furthest > 0.01f, "the head should lean towards the pointer");
        Assert.Single(line.cells);
        b.Release();
    }

    [Fact]
    public void A_path_cannot_enter_its_own_earlier_node()
    {
        // The last text row of a picture is y = 0, so S1 stands at (0, 0) here.
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, ". . .\nS1 . ."));
        // Round a square, then head back into the start from (1, 0): the path's own node refuses it.
        b.DragWithoutRelease((0, 0), (0, 1), (1, 1), (1, 0));
        // The node before the end is (1, 1), so going from (1, 0) to (0, 0) does not count as a
        // step back and nothing is undone.
        b.MoveTo(b.Pos(0, 0), 4);
        b.Hold(10);
        Assert.Equal("00 01 11 10", Ids(b.Line(1)));
        Assert.True(Vec2.Distance(b.Line(1).currentCircle.Transform.position.XY, b.Pos(1, 0)) <= b.Controller.maxNoneNearCellLineLength + 1e-4f);
        b.Release();
    }

    [Fact]
    public void Moving_back_over_the_previous_node_undoes_steps_one_by_one()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.DragWithoutRelease((0, 0), (0, 1), (0, 2));
        Assert.Equal("00 01 02", Ids(b.Line(1)));
        using var sounds = new SoundLog();
        // Moving onto the node before the end removes the end: 00 01 02 becomes 00 01. The pointer
        // visits one node at a time, so two separate steps are undone, with one Zindle for each.
        b.MoveTo(b.Pos(0, 1));
        b.Hold(5);
        Assert.Equal("00 01", Ids(b.Line(1)));
        Assert.False(b.Cell(0, 2).isOccupied);
        Assert.Same(b.Cell(0, 1), b.Controller.currentCell);
        b.MoveTo(b.Pos(0, 0));
        b.Hold(5);
        Assert.Equal("00", Ids(b.Line(1)));
        Assert.Equal("Zindle,Zindle", sounds.Text);
        // Back at the lone start, the strip is down to the start's point and the tip.
        Assert.Equal(2, b.Line(1).line.positionCount);
        b.Release();
        Assert.False(b.Controller.wasCompleted);
    }

    [Fact]
    public void Pressing_a_node_of_a_path_cuts_it_back_there_without_a_drag()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        // (0, 1) is the second of five nodes, not the end, so the press cuts behind it. The line
        // and cell stay unselected, and the head moves to the new end at once.
        b.Press(0, 1);
        Assert.Equal("00 01", Ids(b.Line(1)));
        Assert.Null(b.Controller.currentLine);
        Assert.Null(b.Controller.currentCell);
        Assert.Equal(b.Pos(0, 1), b.Line(1).currentCircle.Transform.position.XY);
        // Dragging on after a cut does nothing until the new end is pressed.
        b.MoveTo(b.Pos(1, 1));
        b.Hold(5);
        Assert.Equal("00 01", Ids(b.Line(1)));
        b.Release();

        // Pressing the start node of a longer path cuts it back to the start.
        b.Press(0, 0);
        Assert.Equal("00", Ids(b.Line(1)));
        Assert.Null(b.Controller.currentLine);
        b.Release();
    }

    [Fact]
    public void Pressing_an_empty_node_or_a_solved_board_starts_no_drag()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        // (2, 2) is the last node of path 1's solution but still empty at this point, so there is
        // no path to pick up.
        b.Press(2, 2);
        Assert.Null(b.Controller.currentLine);
        b.Release();
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        b.Drag(BoardLevels.TwoPathsSquareColor2);
        Assert.True(b.Controller.wasCompleted);
        // On an unsolved board this press would select path 2 at its end, and the later one on (0,
        // 1) would cut path 1 to two nodes. Once solved, both paths keep their four and five
        // nodes.
        b.Press(1, 1);
        Assert.Null(b.Controller.currentLine);
        Assert.Equal(4, b.Line(2).cells.Count);
        b.Press(0, 1);
        Assert.Equal(5, b.Line(1).cells.Count);
    }

    [Fact]
    public void Entering_a_teleport_ends_the_drag_and_the_path_goes_on_from_the_exit()
    {
        using var b = BoardGame.Start(BoardLevels.TeleportRow());
        using var sounds = new SoundLog();
        b.DragWithoutRelease((0, 0), (1, 0));
        Assert.Equal("00 10 30", Ids(b.Line(1)));
        // The line is deselected while the finger is still down, so the pointer's next move has
        // nothing to drag. The head already waits on the exit, three columns from the start.
        Assert.Null(b.Controller.currentLine);
        Assert.Equal(b.Pos(3, 0), b.Line(1).currentCircle.Transform.position.XY);
        Assert.Equal(Layers.Cell, b.Cell(3, 0).SceneObject.Layer);
        // Holding on does nothing more.
        b.MoveTo(b.Pos(4, 0));
        b.Hold(5);
        Assert.Equal(3, b.Line(1).cells.Count);
        b.Release();
        Assert.Contains(Dotweave.Media.ClipName.Teleport, sounds.Clips);

        // The exit is now the end of the path, so a new press there selects it. The second strip
        // then holds the exit, (4, 0) and the tip.
        b.Drag((3, 0), (4, 0));
        Assert.Equal("00 10 30 40", Ids(b.Line(1)));
        Assert.Equal(3, b.Line(1).teleportLine.positionCount);
        Assert.True(b.Controller.wasCompleted);
    }

    [Fact]
    public void Pressing_the_teleport_entry_cuts_away_the_whole_pair()
    {
        using var b = BoardGame.Start(BoardLevels.TeleportRow());
        b.DragWithoutRelease((0, 0), (1, 0));
        b.Release();
        // An ordinary node would stay as the new end after a cut, but a path cannot stop on the
        // entry. Both nodes of the pair are freed and the second strip loses its points.
        b.Press(1, 0);
        Assert.Equal("00", Ids(b.Line(1)));
        Assert.Null(b.Controller.currentLine);
        Assert.False(b.Cell(1, 0).isOccupied || b.Cell(3, 0).isOccupied);
        Assert.Equal(0, b.Line(1).teleportLine.positionCount);
        b.Release();
    }

    [Fact]
    public void A_multi_node_needs_its_second_path_before_the_board_is_solved()
    {
        using var b = BoardGame.Start(BoardLevels.Crossing());
        b.Drag((0, 1), (1, 1), (2, 1));
        var multi = b.Cell(1, 1);
        // The node has two colour slots and counts as occupied when both are filled. Path 1 took
        // the first, and the 0 marks the second as open, so another path may still enter.
        Assert.False(multi.isOccupied);
        Assert.Equal(new[] { 1, 0 }, multi.colorIndexs);
        Assert.False(b.Controller.wasCompleted);
        b.DragWithoutRelease((1, 0), (1, 1));
        Assert.True(multi.isOccupied);
        Assert.Equal(new[] { 1, 2 }, multi.colorIndexs);
        Assert.True(b.Controller.wasCompleted);
        b.Release();
    }

    [Fact]
    public void Pressing_a_multi_node_selects_the_path_it_ends_or_cuts_the_second()
    {
        // S1 is at (0, 1), the multi node at (1, 1) and S2 at (1, 0), so both paths can run
        // through the middle.
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, @"
            . . .
            S1 M .
            . S2 ."));
        b.Drag((0, 1), (1, 1));
        // Half-filled multi node at the end of path 1: pressing it selects path 1.
        b.Press(1, 1);
        Assert.Same(b.Line(1), b.Controller.currentLine);
        b.Release();
        b.Drag((1, 0), (1, 1), (1, 2));
        // Filled, ends path 1 but not path 2: path 1 is selected.
        b.Press(1, 1);
        Assert.Same(b.Line(1), b.Controller.currentLine);
        // Moving path 1 on to (2, 1) turns the shared node into a middle node of both paths, which
        // sets up the last case.
        b.MoveTo(b.Pos(2, 1));
        b.Hold(5);
        b.Release();
        Assert.Equal("01 11 21", Ids(b.Line(1)));
        // Ends neither path now: the path of its second colour is cut there.
        b.Press(1, 1);
        Assert.Null(b.Controller.currentLine);
        // Path 2 loses (1, 2) and now ends on the shared node, while path 1 passes through it
        // unchanged.
        Assert.Equal("10 11", Ids(b.Line(2)));
        Assert.Equal("01 11 21", Ids(b.Line(1)));
        b.Release();
    }
}
