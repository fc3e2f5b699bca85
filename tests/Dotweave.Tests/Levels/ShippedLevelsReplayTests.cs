using Dotweave.Content;
using Dotweave.Tests.Board;

namespace Dotweave.Tests.Levels;

/// <summary>
/// Every shipped level's solution, played on the real board with the pointer as a player plays
/// it: press a path's start, drag from node to node, let go; after a teleport, press the exit.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ShippedLevelsReplayTests
{
    /// <summary>The head glides at most 0.35 a frame; two nodes are at most 2 apart, so this is plenty.</summary>
    private const int FramesPerStep = 30;

    [Fact]
    public void Every_shipped_solution_played_by_drags_solves_its_level()
    {
        var levels = LevelFile.Read(LevelCatalogue.ShippedFile);
        using var b = BoardGame.Start(levels[0]);
        var failures = new List<string>();
        for (int i = 0; i < levels.Count; i++)
        {
            if (i > 0) b.Controller.LoadLevel(levels[i]);
            var problem = Play(b, levels[i]);
            if (problem == null && !b.Controller.wasCompleted) problem = "every path drawn, yet the board is not complete";
            if (problem != null) failures.Add($"level {i}: {problem}");
        }
        Assert.Empty(failures);
    }

    private static string? Play(BoardGame b, Level level)
    {
        var map = level.map!;
        foreach (var line in b.Controller.connectLines.ToList())
        {
            var hint = map.hint.GetHintColor(line.colorIndex);
            if (hint == null) continue;
            b.Press(hint.dots[0].x, hint.dots[0].y);
            for (int j = 1; j < hint.dots.Count; j++)
            {
                var target = hint.dots[j];
                int before = line.cells.Count;
                var pos = b.Pos(target.x, target.y);
                for (int f = 0; f < FramesPerStep && line.cells.Count == before; f++) b.MoveTo(pos, 1);
                if (line.cells.Count == before)
                    return $"colour {line.colorIndex} did not step onto {target} from {hint.dots[j - 1]}";
                if (line.cells[before].id != target)
                    return $"colour {line.colorIndex} stepped onto {line.cells[before].id} instead of {target}";
                if (map.GetMapDot(target)!.dotMode == DotMode.Teleport)
                {
                    // The drag ends on the entry; the path goes on from the exit after a new press.
                    var exit = hint.dots[++j];
                    if (line.cells[^1].id != exit) return $"colour {line.colorIndex} came out at {line.cells[^1].id}, not {exit}";
                    b.Release();
                    b.Press(exit.x, exit.y);
                }
            }
            b.Release();
            var drawn = string.Join(" ", line.cells.Select(c => c.id));
            if (drawn != string.Join(" ", hint.dots)) return $"colour {line.colorIndex} drew {drawn}";
        }
        return null;
    }
}
