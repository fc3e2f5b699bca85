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

    /// <summary>Steps the first turn of each order gets in a proof; every round after gets twice more.</summary>
    private const long ProofBudget = 500;

    /// <summary>
    /// Past this many steps a small board of plain nodes is taken for an open one with many
    /// solutions, which <see cref="RegionRace"/> finds quicker than a search; its answer then may
    /// differ between runs. On larger such boards the race runs beside the search from the start.
    /// </summary>
    private const long DeductionBudget = 30_000;

    /// <summary>Boards up to this many positions are searched on the caller's thread.</summary>
    private const int InlineNodes = 256;

    /// <summary>Deep boards recurse once per decided link; this leaves room for 100x100.</summary>
    private const int SearchStackBytes = 256 << 20;

    private const int RaceStackBytes = 16 << 20;

    /// <summary>Solves a board that passed <see cref="LevelValidator.ValidateBoard"/>; its own hint is not read.</summary>
    public static SolveResult Solve(Map map, TimeSpan? timeLimit = null) => Run(map, 1, timeLimit, long.MaxValue);

    /// <summary>
    /// Solves a board and goes on to prove no second solution exists. Always by search alone, so
    /// the same board gets the same answer on every run.
    /// </summary>
    /// <param name="maxSteps">Give up after this many search steps as well as at the time limit.</param>
    public static SolveResult SolveUnique(Map map, TimeSpan? timeLimit = null, long maxSteps = long.MaxValue) => Run(map, 2, timeLimit, maxSteps);

    private static bool SameSolution(MapHint a, MapHint b) =>
        a.hintColors.Count == b.hintColors.Count
        && a.hintColors.Zip(b.hintColors).All(p => p.First.colorIndex == p.Second.colorIndex && p.First.dots.SequenceEqual(p.Second.dots));

    private static SolveResult Run(Map map, int wanted, TimeSpan? timeLimit, long maxSteps)
    {
        var limit = timeLimit ?? TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        List<MapHint> found = [];
        DeductionSearch? search = null;
        bool gaveUp = false;
        // On a large board of plain nodes the reshaping race runs beside the search from the
        // start, and whichever finishes first calls the other off.
        bool alongside = wanted == 1 && FrontierSearch.Handles(map) && map.size.x * map.size.y > InlineNodes;
        using var stopSearch = new CancellationTokenSource();
        using var stopRace = new CancellationTokenSource();
        void Work()
        {
            search = new DeductionSearch(map) { StepCap = maxSteps, Cancel = stopSearch.Token };
            // Finding a solution: the two branching orders take turns with a growing budget of
            // steps, since each is lost on boards the other settles at once. A proof is one search
            // of the whole board, which meets the first solution on its way.
            bool race = wanted == 1 && FrontierSearch.Handles(map) && !alongside;
            bool settled = wanted > 1;
            for (long budget = FirstBudget; !settled; budget *= 4)
            {
                bool lastTurn = budget >= DeductionBudget;
                foreach (bool pathsFirst in (ReadOnlySpan<bool>)[true, false])
                {
                    // The race takes over after a budget of steps, not of time: on a busy machine a
                    // tight board the search settles in a few thousand steps could run past a clock,
                    // and the race, which cannot route such boards, then gave it up unsolved.
                    found = search.Search(1, limit - clock.Elapsed, pathsFirst, budget).ToList();
                    if (found.Count > 0 || (!search.OutOfSteps && !search.TimedOut)) { settled = true; break; }
                    if (search.TimedOut && !race) { settled = gaveUp = true; break; }
                    if (search.TimedOut) lastTurn = true;
                }
                if (settled || !lastTurn) continue;
                if (wanted > 1) break;
                if (race)
                {
                    var raced = RegionRace.Solve(map, limit - clock.Elapsed);
                    if (raced.Solved) found = [raced.Hint!];
                    else gaveUp = true;
                    settled = true;
                }
            }
            if (wanted > 1 && !gaveUp)
            {
                // The proof: a search of the whole board, stopped only by a second solution. The
                // two orders take turns here too, with growing budgets, until one runs to its end;
                // the first turns are short, since a board one order proves at once can take the
                // other thousands of steps.
                var all = new List<MapHint>();
                for (long budget = ProofBudget; !search.TimedOut; budget *= 2)
                {
                    all = search.Search(wanted, limit - clock.Elapsed, pathsFirst: false, budget).ToList();
                    if (!search.OutOfSteps) break;
                    all = search.Search(wanted, limit - clock.Elapsed, pathsFirst: true, budget).ToList();
                    if (!search.OutOfSteps) break;
                }
                gaveUp |= search.TimedOut;
                if (found.Count == 0) found = all;
                else if (all.Count >= 2) found = [found[0], all.First(h => !SameSolution(h, found[0]))];
            }
        }
        // Small boards recurse shallowly and are solved on the caller's thread; a thread of its
        // own would cost more than most of them take.
        if (map.size.x * map.size.y <= InlineNodes) Work();
        else
        {
            SolveResult? raced = null;
            var racer = alongside ? new Thread(() =>
            {
                raced = RegionRace.Solve(map, limit, stopRace.Token);
                if (raced.Solved) stopSearch.Cancel();
            }, RaceStackBytes) : null;
            racer?.Start();
            var worker = new Thread(() =>
            {
                Work();
                stopRace.Cancel();
            }, SearchStackBytes);
            worker.Start();
            worker.Join();
            if (racer != null)
            {
                racer.Join();
                if (found.Count == 0 && raced?.Solved == true)
                {
                    found = [raced.Hint!];
                    gaveUp = false;
                }
            }
        }
        var elapsed = clock.Elapsed;
        long steps = search!.Steps;
        long deductions = search.Deductions, branches = search.Branches;
        if (found.Count == 0)
            return new SolveResult(false, null, steps, elapsed, gaveUp ? GaveUp : None) { Deductions = deductions, Branches = branches };
        string outcome = wanted == 1 ? Found
            : found.Count >= 2 ? NotUnique
            : gaveUp ? GaveUp
            : Unique;
        return new SolveResult(true, found[0], steps, elapsed, outcome)
        {
            Solutions = found.Count,
            Second = found.Count >= 2 ? found[1] : null,
            Deductions = deductions,
            Branches = branches,
        };
    }
}
