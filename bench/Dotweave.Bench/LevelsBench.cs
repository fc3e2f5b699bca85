using System.Diagnostics;
using System.Globalization;
using Dotweave.Board;
using Dotweave.Content;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;

namespace Dotweave.Bench;

/// <summary>
/// The level tools against their targets: making and checking a 300-level catalogue (under 10 s),
/// solving every shipped level from its nodes alone (median under 50 ms), and solving generated
/// 40x20 two-endpoint boards with thirty colours (under a second each). Not a per-frame case,
/// so it runs on its own: <c>Dotweave.Bench levels [--seeds N]</c>.
/// </summary>
public static class LevelsBench
{
    public static int Run(string[] args)
    {
        int seeds = 5;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--seeds" && i + 1 < args.Length) seeds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
#if DEBUG
        Console.WriteLine("note: a Debug build; run with -c Release for figures worth quoting");
#endif
        bool met = true;

        // 1. The shipped catalogue's recipe: generate, validate and have the solver confirm each level.
        var sw = Stopwatch.StartNew();
        var catalogue = CatalogueCurve.Build(1);
        var findings = LevelValidator.ValidateAll(catalogue);
        double makeSeconds = sw.Elapsed.TotalSeconds;
        met &= Report($"generate + validate + confirm {catalogue.Count} levels", makeSeconds, 10, "s", findings.Count == 0 ? "" : $"{findings.Count} findings");

        sw.Restart();
        var generator = new LevelGenerator(2);
        var rng = new Random(2);
        var plain = Enumerable.Range(0, 300).Select(i => generator.Generate(CatalogueCurve.For(Math.Max(3, i), rng), i)!).ToList();
        int plainFindings = LevelValidator.ValidateAll(plain).Count;
        Report("generate + validate 300 levels, no solver", sw.Elapsed.TotalSeconds, 10, "s", plainFindings == 0 ? "" : $"{plainFindings} findings");

        // 2. Every shipped level from its nodes alone.
        var shipped = LevelFile.Read(LevelCatalogue.ShippedFile);
        var times = new List<double>();
        int unsolved = 0;
        foreach (var level in shipped)
        {
            var map = level.map!;
            var result = LevelSolver.Solve(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots }, timeLimit: TimeSpan.FromSeconds(10));
            times.Add(result.Elapsed.TotalMilliseconds);
            if (!result.Solved) unsolved++;
        }
        times.Sort();
        met &= Report($"solve {shipped.Count} shipped levels, median", times[times.Count / 2], 50, "ms",
            $"p95 {times[(int)(times.Count * 0.95)]:0.00} ms, slowest {times[^1]:0.0} ms, total {times.Sum():0} ms, unsolved {unsolved}");
        met &= unsolved == 0;

        // 3. Classic two-endpoint boards: one end the start, the other a node only that colour admits.
        // Only the 40x20 board has a target; the larger ones show how the solver scales.
        foreach (var (w, h, colours) in new[] { (40, 20, 30), (50, 50, 90) })
            for (int seed = 1; seed <= seeds; seed++)
            {
                var level = new LevelGenerator(seed).Generate(new GeneratorOptions { Width = w, Height = h, Colours = colours, FixedEnds = 1, MaxLengthRatio = 8 });
                if (level == null) { Console.WriteLine($"{w}x{h} seed {seed}: the generator gave up"); met = false; continue; }
                var board = new Map { levelMode = MapMode.Square, size = level.map!.size, dots = level.map.dots };
                var result = LevelSolver.Solve(board, timeLimit: TimeSpan.FromSeconds(10));
                // A solution counts only when the validator replays it.
                string check = "";
                if (result.Solved)
                {
                    board.hint = result.Hint!;
                    var wrong = LevelValidator.ValidateSolution(board, 0);
                    check = wrong.Count == 0 ? ", solution validates" : ", INVALID: " + wrong[0].Message;
                }
                bool ok = Report($"solve {w}x{h}, {colours} colours, seed {seed}", result.Elapsed.TotalSeconds, w == 40 ? 1 : 10, "s", $"{result.Outcome}{check}");
                if (w == 40) met &= ok && result.Solved && check == ", solution validates";
            }

        Console.WriteLine(met ? "all level targets met" : "some level targets missed");
        return met ? 0 : 1;
    }

    private static bool Report(string what, double value, double target, string unit, string more)
    {
        bool ok = value < target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-48} {value,10:0.000} {unit,-2} target < {target} {unit}  {(ok ? "ok" : "MISSED")}{(more.Length > 0 ? "  (" + more + ")" : "")}"));
        return ok;
    }
}
