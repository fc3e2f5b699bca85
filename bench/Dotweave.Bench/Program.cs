using System.Globalization;
using Dotweave.Bench;

// Frame benchmarks: each case's median CPU time and bytes per frame beside its baseline.
// "levels" runs the level tools' benchmark instead, which is not measured per frame.
if (args.Length > 0 && args[0] == "levels") return LevelsBench.Run(args[1..]);
// "winding" writes boards of the bench set's second maker (WindingBoards).
if (args.Length > 0 && args[0] == "winding") return WindingBoards.Run(args[1..]);
// "classic" writes boards of the bench set's third maker (ClassicBoards).
if (args.Length > 0 && args[0] == "classic") return ClassicBoards.Run(args[1..]);
if (args.Length > 0 && args[0] == "classic-report") return ClassicBoards.Report(args[1..]);
// "game" runs the whole game's figures instead (GameBench).
if (args.Length > 0 && args[0] == "game") return GameBench.Run(args[1..]);
int frames = 1000, warmup = 200;
bool list = false;
var words = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = Math.Max(10, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--warmup" when i + 1 < args.Length: warmup = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
        case "--list": list = true; break;
        case "-h" or "--help":
            Console.WriteLine("usage: Dotweave.Bench [--list] [--frames N] [--warmup N] [WORD...]");
            Console.WriteLine("  runs every case whose name contains one of the words (all cases when none is given)");
            return 0;
        default:
            if (args[i].StartsWith('-')) { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
            words.Add(args[i]);
            break;
    }
}

if (list)
{
    foreach (var t in BenchCaseCatalog.All())
    {
        using var c = BenchCaseCatalog.Create(t);
        Console.WriteLine($"{c.Name,-28} {c.Description}");
    }
    return 0;
}

#if DEBUG
Console.WriteLine("note: a Debug build; run with -c Release for figures worth quoting");
#endif
Console.WriteLine($"frames {frames}, warm-up {warmup}; times are CPU ms per frame (median / p95)");
Console.WriteLine($"{"case",-22} {"objects",7} {"median",9} {"p95",9} {"B/frame",9}   {"base med",9} {"base B/f",9} {"ratio",8}");
int ran = 0;
foreach (var bench in BenchCaseCatalog.Pick(words))
{
    using (bench)
    {
        int objects = bench.Setup();
        var measured = BenchResult.Measure(bench.Frame, warmup, frames);
        var baseline = BenchResult.Measure(() => bench.Baseline(objects), warmup, frames);
        // A baseline below the timer's resolution has no meaningful ratio.
        string ratio = baseline.MedianMs >= 1e-5 ? (measured.MedianMs / baseline.MedianMs).ToString("0.0", CultureInfo.InvariantCulture) + "x" : "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bench.Name,-22} {objects,7} {measured.MedianMs,9:0.0000} {measured.P95Ms,9:0.0000} {measured.BytesPerFrame,9:0.#}   {baseline.MedianMs,9:0.0000} {baseline.BytesPerFrame,9:0.#} {ratio,8}"));
        ran++;
    }
}
if (ran == 0)
{
    Console.Error.WriteLine("no case matches; --list shows them");
    return 1;
}
return 0;
