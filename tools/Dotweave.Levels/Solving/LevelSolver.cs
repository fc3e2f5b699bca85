using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The level tool's solver: finds a solution from the nodes alone, or proves there is none, or
/// (<see cref="SolveUnique"/>) proves the one it found is the only one. The search is
/// <see cref="DeductionSearch"/>; it runs single-threaded and in a fixed order, so the same board
/// always gets the same solution.
/// </summary>
public static class LevelSolver
{
    public const string Found = "solved";
    public const string Unique = "unique";
    public const string NotUnique = "more than one solution";
    public const string None = "no solution";
    public const string GaveUp = "gave up at the time limit";

    /// <summary>Steps the first turn of each branching order gets; every round after gets four times more.</summary>
    private const long FirstBudget = 2_000;

    /// <summary>Deep boards recurse once per decided link; this leaves room for 100x100.</summary>
    private const int SearchStackBytes = 256 << 20;

    /// <summary>Solves a board that passed <see cref="LevelValidator.ValidateBoard"/>; its own hint is not read.</summary>
    public static SolveResult Solve(Map map, TimeSpan? timeLimit = null) => Run(map, 1, timeLimit);

    /// <summary>Solves a board and goes on to prove no second solution exists.</summary>
    public static SolveResult SolveUnique(Map map, TimeSpan? timeLimit = null) => Run(map, 2, timeLimit);

    private static bool SameSolution(MapHint a, MapHint b) =>
        a.hintColors.Count == b.hintColors.Count
        && a.hintColors.Zip(b.hintColors).All(p => p.First.colorIndex == p.Second.colorIndex && p.First.dots.SequenceEqual(p.Second.dots));

    private static SolveResult Run(Map map, int wanted, TimeSpan? timeLimit)
    {
        var limit = timeLimit ?? TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        List<MapHint> found = [];
        DeductionSearch? search = null;
        var worker = new Thread(() =>
        {
            search = new DeductionSearch(map);
            // Finding a first solution: the two branching orders take turns with a growing budget
            // of steps, since each is lost on boards the other settles at once. Proving the rest
            // of the board empty is then one full search.
            for (long budget = FirstBudget; ; budget *= 4)
            {
                found = search.Search(1, limit - clock.Elapsed, pathsFirst: true, maxSteps: budget).ToList();
                if (found.Count > 0 || !search.OutOfSteps) break;
                found = search.Search(1, limit - clock.Elapsed, pathsFirst: false, maxSteps: budget).ToList();
                if (found.Count > 0 || !search.OutOfSteps) break;
            }
            if (wanted > 1 && found.Count > 0 && !search.TimedOut)
            {
                var all = search.Search(wanted, limit - clock.Elapsed).ToList();
                if (all.Count >= 2) found = [found[0], all.First(h => !SameSolution(h, found[0]))];
            }
        }, SearchStackBytes);
        worker.Start();
        worker.Join();
        var elapsed = clock.Elapsed;
        long steps = search!.Steps;
        if (found.Count == 0)
            return new SolveResult(false, null, steps, elapsed, search.TimedOut ? GaveUp : None);
        string outcome = wanted == 1 ? Found
            : found.Count >= 2 ? NotUnique
            : search.TimedOut ? GaveUp
            : Unique;
        return new SolveResult(true, found[0], steps, elapsed, outcome)
        {
            Solutions = found.Count,
            Second = found.Count >= 2 ? found[1] : null,
        };
    }
}
