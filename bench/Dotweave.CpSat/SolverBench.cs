/*
 * Parses the options, then runs the chosen solver over the files in three stages: a first call and
 * twenty repeats on a tiny warm-up board, the timed tasks on the levels, and the report. The local
 * Solve hides which solver is in use, so the stages share one loop and one result type. Each timed
 * call becomes a Task row, and the rows feed the summaries, the optional TSV file and the exit
 * code. The CP-SAT totals are running static counters, so they are read before and after the level
 * loop and subtracted.
 */
using System.Diagnostics;
using System.Globalization;
using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.CpSat;

/// <summary>
/// Times one solver on every level of some level files, from the nodes alone: once to find a
/// solution and once, from scratch, to prove it the only one. Every solution is replayed through
/// the validator, so a wrong answer shows as such and not as a time.
/// </summary>
public static class SolverBench
{
    /// <summary>
    /// Level is the index in the file, so with --every 3 the rows carry 0, 3, 6. Valid is also true
    /// when the solver returned no solution, since there was nothing to replay; read it together
    /// with Outcome.
    /// </summary>
    private sealed record Task(string File, int Level, string Size, string What, double Ms, string Outcome, bool Valid);

    /// <summary>
    /// Returns 0, or 1 when a returned solution failed its replay; an outcome without a solution
    /// does not change the exit code. Bad usage throws ArgumentException, which the caller turns
    /// into a message and exit code 2.
    /// </summary>
    public static int Run(string[] args)
    {
        string solverName = "";
        int workers = 1, every = 1;
        double limitSeconds = 30;
        string? tsv = null;
        string extra = CpSatSolver.Tuned;
        bool byNoGood = false;
        string only = "";
        var colouring = RouteModel.Colouring.OneNumber;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it, and args[i] is the
            // value after a call. When no value follows, i has not moved and the message names the
            // option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--solver": solverName = Value(); break;
                case "--workers": workers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                // At least 1, because the level loop adds this to its index and would not advance
                // on 0.
                case "--every": every = Math.Max(1, int.Parse(Value(), CultureInfo.InvariantCulture)); break;
                case "--time-limit": limitSeconds = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--tsv": tsv = Value(); break;
                // The args[i] here is read after Value() has moved i, so it is the word solve or
                // unique, not the option.
                case "--only": only = Value() is "solve" or "unique" ? args[i] : throw new ArgumentException("--only solve or --only unique"); break;
                case "--params": extra = Value() is "default" ? "" : args[i]; break;
                case "--unique-by":
                    byNoGood = Value() switch { "listing" => false, "no-good" => true, var other => throw new ArgumentException($"unknown --unique-by {other}") };
                    break;
                case "--colouring":
                    colouring = Value() switch
                    {
                        "number" => RouteModel.Colouring.OneNumber,
                        "per-colour" => RouteModel.Colouring.OnePerColour,
                        var other => throw new ArgumentException($"unknown colouring '{other}'"),
                    };
                    break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option {args[i]}");
                    files.Add(args[i]);
                    break;
            }
        }
        if (solverName is not ("ours" or "cpsat")) throw new ArgumentException("--solver ours or --solver cpsat");
        if (files.Count == 0) throw new ArgumentException("no level files given");
        var limit = TimeSpan.FromSeconds(limitSeconds);
        // The workers, colouring, parameters and no-good choice reach CP-SAT only; the other
        // solver gets the board and the time limit.
        SolveResult Solve(Map map, bool unique) => solverName == "ours"
            ? unique ? LevelSolver.SolveUnique(map, limit) : LevelSolver.Solve(map, limit)
            : CpSatSolver.Solve(map, unique, workers, limit, colouring, extra, byNoGood);

        // Any worker count but 1 is labelled no-good, even when listing was asked for.
        string label = solverName == "ours" ? "ours" : $"cpsat, {(workers == 0 ? "default" : workers.ToString(CultureInfo.InvariantCulture))} worker(s), colour as {(colouring == RouteModel.Colouring.OneNumber ? "number" : "per-colour")}{(extra.Length > 0 ? ", " + extra : ", CP-SAT's default parameters")}, unique by {(byNoGood || workers != 1 ? "no-good" : "listing")}";
        Console.WriteLine($"solver: {label}; cores this process may use: {Environment.ProcessorCount}");

        // The first call loads and compiles everything (for CP-SAT its native library too); a
        // designer's run pays it once, so it is shown apart from the boards.
        var warm = Stopwatch.StartNew();
        var first = Solve(AgreementCheck.WarmUpBoard(), unique: true);
        Console.WriteLine($"first call (loading): {warm.Elapsed.TotalMilliseconds:0.0} ms, {first.Outcome}");

        // What a call costs on a board with nothing to search: the floor under every figure below.
        var floor = new List<double>();
        for (int k = 0; k < 20; k++)
        {
            var tiny = Stopwatch.StartNew();
            Solve(AgreementCheck.WarmUpBoard(), unique: true);
            floor.Add(tiny.Elapsed.TotalMilliseconds);
        }
        floor.Sort();
        // Index 10 of 20 sorted times is the upper of the two middle ones.
        Console.WriteLine($"a 3x2 board proven unique, median of 20 calls: {floor[10]:0.000} ms");
        // Taken after the warm-up calls, so the model-building and solving totals at the end cover
        // the level boards alone.
        var (buildBefore, solveBefore, callsBefore) = (CpSatSolver.BuildTime, CpSatSolver.SolveTime, CpSatSolver.SolveCalls);

        var tasks = new List<Task>();
        foreach (var file in files)
        {
            var levels = LevelFile.Read(file);
            var name = Path.GetFileNameWithoutExtension(file);
            for (int i = 0; i < levels.Count; i += every)
            {
                var map = levels[i].map!;
                var size = $"{map.size.x}x{map.size.y}";
                foreach (bool unique in (ReadOnlySpan<bool>)[false, true])
                {
                    // With --only solve the right side is false, so the pass with unique true is
                    // skipped; with --only unique it is the other way round.
                    if (only.Length > 0 && unique != (only == "unique")) continue;
                    // The level's recorded hint is left out, so the solver is not handed the
                    // answer.
                    var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
                    var result = Solve(board, unique);
                    bool valid = true;
                    // OfType drops the nulls: no solution gives no replay, and a second solution
                    // is checked as strictly as the first. One failure keeps valid false for the
                    // row.
                    foreach (var hint in new[] { result.Hint, result.Second }.OfType<MapHint>())
                        valid &= LevelValidator.ValidateSolution(new Map { levelMode = map.levelMode, size = map.size, dots = map.dots, hint = hint }, 0).Count == 0;
                    // The time is the one the solver reports, so the replay above is not part of
                    // it.
                    tasks.Add(new Task(name, i, size, unique ? "unique" : "solve", result.Elapsed.TotalMilliseconds, result.Outcome, valid));
                }
            }
            Summary(name, tasks.Where(t => t.File == name).ToList());
        }
        Console.WriteLine();
        Summary("all files", tasks);
        if (solverName == "cpsat")
            Console.WriteLine($"of that, building the models in C#: {(CpSatSolver.BuildTime - buildBefore).TotalMilliseconds:0} ms; {CpSatSolver.SolveCalls - callsBefore} calls into CP-SAT: {(CpSatSolver.SolveTime - solveBefore).TotalMilliseconds:0} ms");
        // The peak is for the whole process, warm-up and replays included.
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine($"peak memory (working set): {self.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB");
        if (tsv != null)
            File.WriteAllLines(tsv, new[] { "file\tlevel\tsize\ttask\tms\toutcome\tvalid" }
                .Concat(tasks.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.File}\t{t.Level}\t{t.Size}\t{t.What}\t{t.Ms:0.000}\t{t.Outcome}\t{t.Valid}"))));
        int invalid = tasks.Count(t => !t.Valid);
        if (invalid > 0) Console.WriteLine($"{invalid} solutions did not replay through the validator");
        return invalid > 0 ? 1 : 0;
    }

    private static void Summary(string name, List<Task> tasks)
    {
        foreach (var what in new[] { "solve", "unique" })
        {
            var mine = tasks.Where(t => t.What == what).ToList();
            // A task left out by --only has no rows; skipping it also keeps the median and slowest
            // lookups below off an empty list.
            if (mine.Count == 0) continue;
            // Ascending, so the last entry is the slowest and Count / 2 the median; for 4 boards
            // that is index 2, the third fastest.
            var ms = mine.Select(t => t.Ms).Order().ToList();
            var outcomes = string.Join(", ", mine.GroupBy(t => t.Outcome).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Count()} {g.Key}"));
            int invalid = mine.Count(t => !t.Valid);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} {what,-6} {mine.Count,4} boards  median {ms[ms.Count / 2],9:0.00} ms  slowest {ms[^1],9:0.0} ms  total {ms.Sum(),10:0.0} ms  {outcomes}{(invalid > 0 ? $", {invalid} INVALID" : "")}"));
        }
    }
}
