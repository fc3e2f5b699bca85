/*
 * Plays short drags on small fixture boards and reads back from the cells whose marker effect
 * plays and whose guide routine runs. A test parses a level, starts a board that is disposed at
 * its end, draws paths, and then looks at the cells and at the hint's own counters. The hint comes
 * on in one of two ways: by the level's `hintEnable` flag from the start, or by `UseHint` during
 * play, and only the second kind is used up by moves. The shared collection keeps these tests from
 * running in parallel with others that use the scene.
 */
using Dotweave.Board;

namespace Dotweave.Tests.Board;

/// <summary>Which node gets the marker, which gets the guide, and when a spent hint goes off.</summary>
[Collection(SceneCollection.Name)]
public sealed class HintTests
{
    /// <summary>
    /// `SingleOrDefault` throws on a second match, so this look-up, like the one for the guide,
    /// also checks that no two cells show the effect at once.
    /// </summary>
    private static Cell? Marked(BoardGame b) => b.Controller.cells.SingleOrDefault(c => c.hintSelectEffect!.IsPlaying);

    private static Cell? Guiding(BoardGame b) => b.Controller.cells.SingleOrDefault(c => c.doHintConnect is { IsRunning: true });

    // Colour 1 from (0,0) along the bottom row, colour 2 from (0,2) along the top row; the middle row is free.
    private static Level Rows(bool hintEnable = false)
    {
        var level = BoardLevels.Parse(MapMode.Square, @"
            S2 . . .
            . . . .
            S1 . . .",
            (1, new[] { (0, 0), (1, 0), (2, 0), (3, 0) }),
            (2, new[] { (0, 2), (1, 2), (2, 2), (3, 2) }));
        level.hintEnable = hintEnable;
        return level;
    }

    [Fact]
    public void The_guide_runs_from_the_end_of_the_first_unfinished_path_towards_its_next_node()
    {
        using var b = BoardGame.Start(Rows(hintEnable: true));
        b.Drag((0, 0), (1, 0));
        Assert.True(b.Hint.isHint);
        // Two solutions of four nodes take three steps each: 3 + 3 = 6.
        Assert.Equal(6, b.Hint.totalHintMove);
        Assert.Same(b.Cell(1, 0), Guiding(b));
        Assert.Same(b.Cell(2, 0), b.Cell(1, 0).hintConnectCell);
        Assert.Equal(1, b.Cell(1, 0).hintConnectColorIndex);
        Assert.Null(Marked(b));

        // Once path 1 is finished the guide moves on to path 2, the next in board order.
        b.Drag((1, 0), (2, 0), (3, 0));
        Assert.Same(b.Cell(0, 2), Guiding(b));
        Assert.Same(b.Cell(1, 2), b.Cell(0, 2).hintConnectCell);
    }

    /// <summary>
    /// With "00 10 11" the path leaves its solution at the third node, (1,1) instead of (2,0), so
    /// (1,0) is the last node both share.
    /// </summary>
    [Theory]
    // path 1 drawn through, marked node
    [InlineData("00 01", "00")]        // strayed at once: the marker goes on the start
    [InlineData("00 10 11", "10")]     // strayed after agreeing for two nodes
    public void A_path_that_strayed_gets_the_marker_where_it_last_agreed(string drawn, string marked)
    {
        using var b = BoardGame.Start(Rows());
        var nodes = drawn.Split(' ').Select(t => (t[0] - '0', t[1] - '0')).ToArray();
        b.Drag(nodes);
        b.Controller.UseHint();
        var cell = Marked(b);
        Assert.NotNull(cell);
        Assert.Equal(marked, $"{cell!.id.x}{cell.id.y}");
        Assert.Equal(b.Controller.GetColor(1), cell.hintSelectEffect!.startColor);
        Assert.Null(Guiding(b));
    }

    [Fact]
    public void A_path_that_runs_past_its_solution_is_marked_on_the_solution_end()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, @"
            . . . .
            S1 . . .",
            (1, new[] { (0, 0), (1, 0), (2, 0) })));
        b.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        b.Controller.UseHint();
        Assert.Same(b.Cell(2, 0), Marked(b));
        Assert.Null(Guiding(b));
        // Cutting back to the marked node puts the path on its solution again: the marker goes off.
        b.Press(2, 0);
        b.Release();
        Assert.Null(Marked(b));
    }

    /// <summary>
    /// Path 1 is finished and colour 2 has no solution nodes, so the hint stays on with nothing to
    /// show.
    /// </summary>
    [Fact]
    public void A_path_without_a_solution_is_never_guided()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, @"
            S2 . .
            S1 . .",
            (1, new[] { (0, 0), (1, 0), (2, 0) })));
        b.Drag((0, 0), (1, 0), (2, 0));
        b.Controller.UseHint();
        Assert.True(b.Hint.isHint);
        Assert.Null(Guiding(b));
        Assert.Null(Marked(b));
    }

    /// <summary>
    /// The third is rounded up and is at least one move: 7 steps last 3 moves, 6 last 2, and 0
    /// still takes one move to go off.
    /// </summary>
    [Theory]
    // steps of the whole solution, moves until the spent hint goes off
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(6, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void A_spent_hint_lasts_a_third_of_the_solution(int totalSteps, int moves)
    {
        using var b = BoardGame.Start(Rows());
        b.Controller.UseHint();
        // Set after the hint is on, so that moves are counted against the case's value and not
        // against the 6 steps of this board.
        b.Hint.totalHintMove = totalSteps;
        for (int i = 1; i < moves; i++)
        {
            b.Hint.OnMove();
            Assert.True(b.Hint.isHint, $"still on after {i} moves");
        }
        b.Hint.OnMove();
        Assert.False(b.Hint.isHint);
        Assert.Equal(0, b.Hint.movement);
    }

    [Fact]
    public void Five_and_four_node_solutions_make_seven_steps_and_moves_by_drag_use_them_up()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, @"
            . . . . .
            S1 . . . .
            S2 . . . .",
            (1, new[] { (0, 1), (1, 1), (2, 1), (3, 1), (4, 1) }),
            (2, new[] { (0, 0), (1, 0), (2, 0), (3, 0) })));
        b.Controller.UseHint();
        Assert.Equal(7, b.Hint.totalHintMove);
        // Two steps stay below a third of 7, and the third step below reaches it. The press that
        // begins a drag is no move, or the hint would already be off here.
        b.Drag((0, 1), (1, 1), (2, 1));
        Assert.True(b.Hint.isHint);
        b.Drag((2, 1), (3, 1));
        Assert.False(b.Hint.isHint);
        Assert.Null(Guiding(b));
        Assert.Null(Marked(b));
    }

    [Fact]
    public void A_hint_level_shows_its_hint_from_the_start_and_moves_never_use_it_up()
    {
        using var b = BoardGame.Start(Rows(hintEnable: true));
        Assert.True(b.Hint.isHint);
        Assert.Same(b.Cell(0, 0), Guiding(b));
        b.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        b.Drag((0, 2), (1, 2));
        // Pressing the start cuts path 2 back to its first node, so the guide returns there. The
        // four steps drawn before exceed the two moves that a spent hint of 6 steps would last.
        b.Press(0, 2);
        b.Release();
        Assert.True(b.Hint.isHint);
        Assert.Same(b.Cell(0, 2), Guiding(b));
    }

    [Fact]
    public void Solving_the_board_switches_the_hint_off_and_a_solved_board_refuses_a_new_one()
    {
        using var b = BoardGame.Start(Rows(hintEnable: true));
        b.Drag((0, 0), (1, 0), (2, 0), (3, 0));
        b.Drag((0, 2), (1, 2), (2, 2), (3, 2));
        // Both solutions are drawn, but the middle row is still free. Path 1 therefore runs on
        // past its end through (3,1) to (0,1) to fill the board, and completion is checked before
        // the finger lifts.
        b.Drag((3, 0), (3, 1));
        b.Press(3, 1);
        b.MoveTo(b.Pos(2, 1));
        b.Hold(5);
        b.MoveTo(b.Pos(1, 1));
        b.Hold(5);
        b.MoveTo(b.Pos(0, 1));
        b.Hold(5);
        Assert.True(b.Controller.wasCompleted);
        Assert.False(b.Hint.isHint);
        Assert.Null(Guiding(b));
        b.Release();
        b.Controller.UseHint();
        Assert.False(b.Hint.isHint);
    }
}
