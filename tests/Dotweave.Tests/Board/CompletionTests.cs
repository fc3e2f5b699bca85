/*
 * Checks what happens from the step that fills the board to the end of the ripple, and how loading
 * a level interrupts it. The tests drag paths through BoardGame, then advance frames and watch two
 * things on the controller: wasCompleted, which is set with the last step, and doCompleted, which
 * holds the running ripple and is null once it has ended. Bursts are seen through the PlayCount
 * and startColor of a node's completedEffect, so timing tests have to sample frame by frame.
 */
using Dotweave.Board;
using Dotweave.Flow;

namespace Dotweave.Tests.Board;

/// <summary>The step that fills the last node: the level flow hears at once, then the ripple runs path after path.</summary>
[Collection(SceneCollection.Name)]
public sealed class CompletionTests
{
    [Fact]
    public void The_last_step_completes_in_its_frame_and_the_ripple_runs_path_after_path()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        // Path 2 is one step short; the last step is taken frame by frame below.
        b.DragWithoutRelease(BoardLevels.TwoPathsSquareColor2[..3]);
        b.MoveTo(b.Pos(1, 1), 1);
        // Maps a path colour and node to the frame in which its burst was first seen.
        var playedAt = new Dictionary<(int, Cell), int>();
        int completedFrame = -1;
        // Nine nodes at three frames take about 27 frames, so 80 is a ceiling that turns a ripple
        // that hangs or never starts into a failed assertion instead of an endless loop.
        for (int frame = 0; frame < 80; frame++)
        {
            if (completedFrame < 0 && b.Controller.wasCompleted)
            {
                completedFrame = b.Game.Host.Time.frameCount;
                Assert.True(GameController.instance!.wasCompleted, "the level flow hears in the same frame");
                Assert.True(b.Controller.doCompleted!.IsRunning);
                Assert.Null(b.Controller.currentLine);
                Assert.False(b.Hint.isHint);
            }
            // Sampling comes before the next frame is run, otherwise the first burst, which falls
            // in the completing frame, would be logged one frame late.
            Record(b, playedAt);
            if (completedFrame >= 0 && b.Controller.doCompleted == null) break;
            b.Hold(1);
        }
        Assert.True(completedFrame >= 0);
        Assert.Null(b.Controller.doLineCompleted);

        var line1 = b.Line(1).cells;
        var line2 = b.Line(2).cells;
        Assert.Equal(5, line1.Count);
        Assert.Equal(4, line2.Count);
        // 0.05 s a node is three frames at 60 frames a second; the first burst shares the completing frame.
        for (int i = 0; i < line1.Count; i++) Assert.Equal(completedFrame + 3 * i, playedAt[(1, line1[i])]);
        int second = playedAt[(2, line2[0])];
        // Path 1 has five nodes, 5 * 3 = 15 frames; one more is allowed for the handover to path
        // 2.
        Assert.InRange(second, completedFrame + 15, completedFrame + 16);
        for (int i = 0; i < line2.Count; i++) Assert.Equal(second + 3 * i, playedAt[(2, line2[i])]);
        Assert.Equal(b.Controller.GetColor(2), line2[^1].completedEffect!.startColor);
    }

    /// <summary>
    /// Keeps the first frame per key, since PlayCount stays above zero afterwards. A node shared by
    /// two paths would be logged for both at its first burst, so this suits boards whose paths do
    /// not cross.
    /// </summary>
    private static void Record(BoardGame b, Dictionary<(int, Cell), int> playedAt)
    {
        foreach (var line in b.Controller.connectLines)
            foreach (var cell in line.cells)
                if (cell.completedEffect!.PlayCount > 0 && !playedAt.ContainsKey((line.colorIndex, cell)))
                    playedAt[(line.colorIndex, cell)] = b.Game.Host.Time.frameCount;
    }

    [Fact]
    public void A_crossing_node_bursts_once_for_each_path_in_its_colour()
    {
        using var b = BoardGame.Start(BoardLevels.Crossing());
        b.Drag((0, 1), (1, 1), (2, 1));
        b.Drag((1, 0), (1, 1));
        Assert.True(b.Controller.wasCompleted);
        var multi = b.Cell(1, 1);
        var colours = new List<Color>();
        for (int i = 0; i < 40 && b.Controller.doCompleted != null; i++)
        {
            // Both paths use the same effect, and the second burst replaces startColor, so the
            // colour is copied as soon as PlayCount moves past the number already collected.
            if (multi.completedEffect!.PlayCount > colours.Count) colours.Add(multi.completedEffect.startColor);
            b.Game.RunFrames(1);
        }
        Assert.Equal(new[] { b.Controller.GetColor(1), b.Controller.GetColor(2) }, colours);
    }

    [Fact]
    public void Loading_another_level_during_the_ripple_stops_it_before_the_new_board_sees_a_burst()
    {
        using var b = BoardGame.Start(BoardLevels.TwoPathsSquare());
        b.Drag(BoardLevels.TwoPathsSquareColor1);
        b.Drag(BoardLevels.TwoPathsSquareColor2);
        Assert.NotNull(b.Controller.doCompleted);
        // The reference is taken before loading because LoadLevel clears the field, and the old
        // ripple itself must be seen to have stopped.
        var ripple = b.Controller.doCompleted!;
        b.Controller.LoadLevel(BoardLevels.TwoPathsSquare());
        Assert.False(ripple.IsRunning);
        Assert.Null(b.Controller.doCompleted);
        Assert.False(b.Controller.wasCompleted);
        // A full second would cover the whole old ripple, so a burst that leaked onto the new
        // board would show up in the counts.
        b.Game.Step(1f);
        Assert.All(b.Controller.cells, c => Assert.Equal(0, c.completedEffect!.PlayCount));
        Assert.Equal(9, b.Controller.cells.Count);
        // Objects left over from the old board would push this count past nine.
        Assert.Equal(9, GameplayCreater.instance!.cellsParent!.Children.Count);
        Assert.Equal(4, GameplayCreater.instance.linesParent!.Children.Count);
    }

    [Fact]
    public void Loading_no_level_builds_the_held_one_again_and_steps_back_never_complete()
    {
        using var b = BoardGame.Start(BoardLevels.Parse(MapMode.Square, "S1 . ."));
        b.Drag((0, 0), (1, 0));
        b.Controller.LoadLevel(null);
        b.Game.RunFrames(1);
        Assert.Equal(3, b.Controller.cells.Count);
        Assert.Single(b.Line(1).cells);
        Assert.True(b.Game.Log.Contains("Cleaning Level") && b.Game.Log.Contains("Clear Level Done"));

        // Going back and forth never solves the board on a step back.
        b.DragWithoutRelease((0, 0), (1, 0), (0, 0));
        Assert.False(b.Controller.wasCompleted);
        b.Release();
    }
}
