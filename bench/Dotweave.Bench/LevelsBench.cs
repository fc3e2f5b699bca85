using System.Diagnostics;
using System.Globalization;
using Dotweave.Content;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;

namespace Dotweave.Bench;

/// <summary>
/// The level tools against their targets: making and checking a 300-level catalogue (under 10 s),
/// solving every shipped level from its nodes alone (median under 1 ms), solving the bench set of
/// levels with one solution and proving each the only one (boards up to 40x20: median under
/// 10 ms, slowest under 100 ms; 50x50 under 2 s each; none left at a time limit), and solving
/// open 40x20 and 50x50 two-endpoint boards the generator makes without --unique. Not a per-frame
/// case, so it runs on its own: <c>Dotweave.Bench levels [--seeds N]</c>. Time figures are worth
/// quoting only from a Release build pinned to a few idle cores (<c>taskset -c 9-14</c>).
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
        met &= Report($"solve {shipped.Count} shipped levels, median", times[times.Count / 2], 1, "ms",
            $"p95 {times[(int)(times.Count * 0.95)]:0.00} ms, slowest {times[^1]:0.0} ms, total {times.Sum():0} ms, unsolved {unsolved}");
        met &= unsolved == 0;

        met &= BenchSet();

        // 4. Open classic two-endpoint boards (many solutions): one end the start, the other a node
        // only that colour admits. Only the 40x20 board has a target; the larger ones show how the solver scales.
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

    /// <summary>The bench set under bench/levels: every level solved and proven to have one solution.</summary>
    private static bool BenchSet()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "levels");
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList() : [];
        if (files.Count == 0)
        {
            Console.WriteLine("bench set: no level files found under " + folder);
            return false;
        }
        bool met = true;
        var upTo40x20 = new List<double>();
        foreach (var file in files)
        {
            var times = new List<double>();
            int proven = 0;
            var failures = new List<string>();
            var levels = LevelFile.Read(file);
            bool large = levels.Any(l => l.map!.size.x * l.map.size.y > 40 * 20);
            for (int i = 0; i < levels.Count; i++)
            {
                var map = levels[i].map!;
                var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
                var result = LevelSolver.SolveUnique(board, TimeSpan.FromSeconds(10));
                times.Add(result.Elapsed.TotalMilliseconds);
                if (result.Outcome == LevelSolver.Unique)
                {
                    board.hint = result.Hint!;
                    if (LevelValidator.ValidateSolution(board, 0).Count == 0) proven++;
                    else failures.Add($"{i}: solution does not validate");
                }
                else failures.Add($"{i}: {result.Outcome}");
                if (map.size.x * map.size.y <= 40 * 20) upTo40x20.Add(result.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            var name = Path.GetFileNameWithoutExtension(file);
            var more = $"{proven}/{levels.Count} proven unique" + (failures.Count > 0 ? ", " + string.Join("; ", failures.Take(3)) : "");
            bool ok = large
                ? Report($"bench set {name}, slowest", times[^1], 2000, "ms", more)
                : Report($"bench set {name}, slowest", times[^1], 100, "ms", more + $", median {times[times.Count / 2]:0.00} ms");
            met &= ok && proven == levels.Count;
        }
        upTo40x20.Sort();
        if (upTo40x20.Count > 0)
        {
            met &= Report($"bench set up to 40x20 ({upTo40x20.Count} levels), median", upTo40x20[upTo40x20.Count / 2], 10, "ms", "");
            met &= Report($"bench set up to 40x20, slowest", upTo40x20[^1], 100, "ms", "");
        }
        return met;
    }

    private static bool Report(string what, double value, double target, string unit, string more)
    {
        bool ok = value < target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-48} {value,10:0.000} {unit,-2} target < {target} {unit}  {(ok ? "ok" : "MISSED")}{(more.Length > 0 ? "  (" + more + ")" : "")}"));
        return ok;
    }
}
