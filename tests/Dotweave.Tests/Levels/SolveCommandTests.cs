using System.Diagnostics;
using Dotweave.Levels.Generating;

namespace Dotweave.Tests.Levels;

/// <summary>The level tool's solve command run as a designer runs it: a process of its own.</summary>
public sealed class SolveCommandTests
{
    [Fact]
    public void A_solve_stopped_part_way_keeps_every_level_it_had_solved()
    {
        using var dir = new TempDir();
        var path = dir.File("levels.json");
        var quick = LevelFixtures.TwoColours();
        quick.map!.hint = new MapHint();
        // A 50x50 board with inner pins: the race finds no routes and the search no end, so the
        // tool is still at work on it, long after the first level, when it is stopped.
        var slow = new LevelGenerator(3).Generate(new GeneratorOptions { Width = 50, Height = 50, Colours = 90, FixedEnds = 1, FixedInner = 400 })!;
        slow.map!.hint = new MapHint();
        LevelFile.Write(path, [quick, slow]);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Dotweave.Levels.dll"), "solve", path, "--time-limit", "600", "--threads", "1" })
            psi.ArgumentList.Add(a);
        using var tool = Process.Start(psi)!;
        tool.OutputDataReceived += (_, _) => { };
        tool.ErrorDataReceived += (_, _) => { };
        tool.BeginOutputReadLine();
        tool.BeginErrorReadLine();
        try
        {
            RealTime.Until(() => LevelFile.Read(path)[0].map!.hint.hintColors.Count > 0 || tool.HasExited, RealTime.WorkerAnswers, "the first level's solution in the file");
            Assert.False(tool.HasExited, "the tool finished before it could be stopped");
        }
        finally
        {
            tool.Kill(entireProcessTree: true);
            tool.WaitForExit();
        }

        // Every write replaced the whole file at once: it reads, with the first level solved and
        // the second as it was.
        var levels = LevelFile.Read(path);
        Assert.Empty(LevelValidator.ValidateSolution(levels[0].map!, 0).Select(f => f.Message));
        Assert.Empty(levels[1].map!.hint.hintColors);
    }
}
