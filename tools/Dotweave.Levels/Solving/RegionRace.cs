using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The earlier solver, kept for what the deduction search does worst: large open boards of plain
/// nodes with many solutions and free path ends, where a solution is found by reshaping rather
/// than deduced. Boards with a crossing or a teleport pair go to <see cref="PathSearch"/>. Boards of plain nodes first get a short exact
/// sweep (<see cref="FrontierSearch"/>), which settles small boards and proves most unsolvable
/// ones; large boards then go to <see cref="RegionSearch"/>, which shares the board out along the
/// routes <see cref="RouteFinder"/> lays and reshapes the shares, restarted with other routes and
/// other seeds until one finishes or the time is up. The reshaping runs race, so on such boards
/// the solution found may differ from one run of the tool to the next; every one is checked.
/// </summary>
public static class RegionRace
{
    /// <summary>Search steps for the first, exact try.</summary>
    public const long QuickSteps = 20_000;

    /// <summary>Moves a reshaping run may make per node of the board before it gives way to a run from other routes.</summary>
    public const long ReshapeMovesPerNode = 4;

    /// <summary>Reshaping runs at once, at most (fewer on a machine with fewer cores).</summary>
    public const int MaxRacers = 6;

    /// <summary>Solves a board that passed <see cref="LevelValidator.ValidateBoard"/>; its own hint is not read.</summary>
    /// <param name="cancel">Calls the race off, as if at its time limit.</param>
    public static SolveResult Solve(Map map, TimeSpan? timeLimit = null, CancellationToken cancel = default)
    {
        var limit = timeLimit ?? TimeSpan.FromSeconds(30);
        if (!FrontierSearch.Handles(map)) return PathSearch.Solve(map, timeLimit: limit);

        var clock = Stopwatch.StartNew();
        long steps = 0;
        SolveResult Done(SolveResult r) => r with { Nodes = steps, Elapsed = clock.Elapsed };
        TimeSpan Left() => limit - clock.Elapsed;

        var quick = FrontierSearch.Solve(map, maxSteps: QuickSteps, timeLimit: limit);
        steps += quick.Nodes;
        if (quick.Solved || quick.Outcome == "no solution") return Done(quick);

        // Reshaping runs take very different times from one set of routes to the next, so several
        // race on their own threads and the first to finish wins; the rest are called off.
        var nodes = new BoardNodes(map);
        var router = new RouteFinder(nodes);
        if (!router.EveryColourCanReach()) return Done(new SolveResult(false, null, steps, clock.Elapsed, "no solution"));
        var plans = new System.Collections.Concurrent.ConcurrentDictionary<int, Lazy<int[]?>>();
        long moves = ReshapeMovesPerNode * nodes.Kind.Count(k => k != DotMode.Hide);
        SolveResult? won = null;
        int next = -1;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var workers = new Thread[Math.Clamp(Environment.ProcessorCount - 1, 1, MaxRacers)];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                for (int run = Interlocked.Increment(ref next); !stop.IsCancellationRequested && Left() > TimeSpan.Zero; run = Interlocked.Increment(ref next))
                {
                    // Two runs from each set of routes, with different seeds for the reshaping.
                    var plan = plans.GetOrAdd(run / 2, v => new Lazy<int[]?>(() => router.Plan(v))).Value;
                    if (plan == null) continue;
                    var reshaped = RegionSearch.Solve(map, nodes, plan, run, moves, Left(), stop.Token);
                    Interlocked.Add(ref steps, reshaped.Nodes);
                    if (!reshaped.Solved) continue;
                    lock (plans) won ??= reshaped;
                    stop.Cancel();
                }
            }, 16 << 20)
            { IsBackground = true };
            workers[w].Start();
        }
        foreach (var worker in workers) worker.Join();
        if (won != null) return Done(won);

        return Done(new SolveResult(false, null, steps, clock.Elapsed, LevelSolver.GaveUp));
    }
}
