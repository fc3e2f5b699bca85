using Dotweave.Puzzle;

namespace Dotweave.CpSat;

/// <summary>
/// Where the two solvers disagree on a board, the evidence: for every level of a file that CP-SAT
/// finds a second solution for, the level twice, with the first and with the second solution as
/// its hint, so the level tool's <c>show</c> and <c>validate</c> can be run on both.
/// </summary>
public static class SecondSolutions
{
    public static int Run(string[] args)
    {
        if (args.Length != 2) throw new ArgumentException("usage: second FILE OUT");
        var levels = LevelFile.Read(args[0]);
        var written = new List<Level>();
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var map = level.map!;
            var result = CpSatSolver.Solve(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots }, unique: true, workers: 1, TimeSpan.FromSeconds(60));
            Console.WriteLine($"level {i} ({map.size.x}x{map.size.y}): {result.Outcome}");
            if (result.Second == null) continue;
            foreach (var hint in new[] { result.Hint!, result.Second })
                written.Add(new Level { index = level.index, type = level.type, typeIndex = i, hintEnable = level.hintEnable, map = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots, hint = hint } });
        }
        LevelFile.Write(args[1], written);
        Console.WriteLine($"{written.Count / 2} levels with a second solution, each written twice (first, second) to {args[1]}");
        return 0;
    }
}
