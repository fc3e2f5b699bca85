using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The earlier solver, kept for what the deduction search does worst: large open boards of plain
/// nodes with many solutions and free path ends, where a solution is found by reshaping rather
/// than deduced. First a short exact sweep (<see cref="FrontierSearch"/>), which settles small
/// boards and proves most unsolvable ones; then runs of <see cref="RegionSearch"/>, which shares
/// the board out along the routes <see cref="RouteFinder"/> lays and reshapes the shares, each run
/// with its own routes and seed (two runs per set of routes), on several threads.
/// <para>
/// The runs take very different times, so the first to finish would make the answer depend on the
/// machine. Instead the lowest-numbered run that succeeds wins: a run is a function of its number
/// alone, so the answer is the same on every run of the tool and on any number of threads. Runs
/// are taken in order, and once one has succeeded, those above it are called off and those below
/// it run to their end. The runs come in blocks (6, then 12, 24, ...), each a stretch of the
/// solver's work with an outcome of its own, so the search can take turns with them.
/// </para>
/// </summary>
public sealed class RegionRace
{
    /// <summary>Search steps for the first, exact try.</summary>
    public const long QuickSteps = 20_000;

    /// <summary>Moves a reshaping run may make per node of the board before it gives way to a run from other routes.</summary>
    public const long ReshapeMovesPerNode = 4;

    /// <summary>Reshaping runs at once, at most (fewer on a machine with fewer cores); it does not change the answer.</summary>
    public const int MaxRacers = 6;

    /// <summary>Runs in the first block; every block after has twice as many as the one before.</summary>
    public const int FirstBlockRuns = 6;

    /// <summary>Run numbers stay below this (far more than a time limit lets run).</summary>
    private const int MaxRuns = 1 << 24;

    private readonly Map _map;
    private readonly TimeSpan _limit;
    private readonly CancellationToken _cancel;
    private readonly Action? _changed;
    private readonly int _threads;
    private readonly Stopwatch _clock = new();
    private readonly object _gate = new();
    private readonly Dictionary<int, RunOutcome> _runs = new();
    private readonly Dictionary<int, Lazy<int[]?>> _plans = new();
    private BoardNodes? _nodes;
    private RouteFinder? _router;
    private long _moves;
    private int _next;
    /// <summary>The lowest-numbered run that succeeded so far.</summary>
    private int _best = int.MaxValue;
    private int _firstExhausted = int.MaxValue;
    private bool _over;
    private long _steps;

    private readonly record struct RunOutcome(Attempt Outcome, MapHint? Hint);

    /// <param name="timeLimit">From <see cref="Run"/> on; at the limit every run stops where it is.</param>
    /// <param name="cancel">Calls the race off, as if at its time limit.</param>
    /// <param name="changed">Called (on a racing thread, with no lock held) whenever an outcome is known.</param>
    /// <param name="threads">Threads to race on; 0 for as many as the cores, at most <see cref="MaxRacers"/>.</param>
    public RegionRace(Map map, TimeSpan timeLimit, Action? changed = null, int threads = 0, CancellationToken cancel = default)
    {
        if (!FrontierSearch.Handles(map)) throw new ArgumentException("The race takes boards of plain nodes only", nameof(map));
        _map = map;
        _limit = timeLimit;
        _cancel = cancel;
        _changed = changed;
        _threads = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount, 1, MaxRacers);
    }

    /// <summary>How the exact sweep ended; <see cref="Attempt.Failed"/> leaves the board to the blocks.</summary>
    public Attempt Quick { get; private set; } = Attempt.Pending;

    /// <summary>The sweep's solution, when it found one.</summary>
    public SolveResult? QuickResult { get; private set; }

    /// <summary>Steps of the sweep and of every reshaping run so far.</summary>
    public long Steps => Interlocked.Read(ref _steps);

    /// <summary>
    /// Races until the first block with a success, or one where no run found routes, is settled,
    /// or the time is up or the race is called off; on the calling thread and as many more as it was given.
    /// </summary>
    public void Run()
    {
        _clock.Start();
        var quick = FrontierSearch.Solve(_map, maxSteps: QuickSteps, timeLimit: _limit);
        Interlocked.Add(ref _steps, quick.Nodes);
        QuickResult = quick;
        var outcome = quick.Solved ? Attempt.Solved
            : quick.Outcome == LevelSolver.None ? Attempt.NoSolution
            // The sweep gives up at its step budget or at the clock; after the clock, what it would have found is unknown.
            : TimeUp() ? Attempt.Stopped
            : Attempt.Failed;
        if (outcome == Attempt.Failed)
        {
            _nodes = new BoardNodes(_map);
            _router = new RouteFinder(_nodes);
            _moves = ReshapeMovesPerNode * _nodes.Kind.Count(k => k != DotMode.Hide);
            if (!_router.EveryColourCanReach()) outcome = Attempt.NoSolution;
        }
        Quick = outcome;
        _changed?.Invoke();
        if (outcome == Attempt.Failed)
        {
            var helpers = new Thread[_threads - 1];
            for (int w = 0; w < helpers.Length; w++)
            {
                helpers[w] = new Thread(Race, 16 << 20) { IsBackground = true };
                helpers[w].Start();
            }
            Race();
            foreach (var helper in helpers) helper.Join();
        }
        lock (_gate) _over = true;
        _changed?.Invoke();
    }

    /// <summary>
    /// How block <paramref name="block"/> (from 0) ended: <see cref="Attempt.Solved"/> with its
    /// answer, <see cref="Attempt.Failed"/>, <see cref="Attempt.Exhausted"/> (no run found routes),
    /// <see cref="Attempt.Stopped"/> when a run that might have changed its answer was called off, or
    /// <see cref="Attempt.Pending"/>.
    /// </summary>
    public Attempt Block(int block, out MapHint? hint)
    {
        hint = null;
        bool routed = false;
        lock (_gate)
            for (int run = FirstRun(block); run < FirstRun(block + 1); run++)
            {
                if (!_runs.TryGetValue(run, out var o)) return _over ? Attempt.Stopped : Attempt.Pending;
                switch (o.Outcome)
                {
                    case Attempt.Solved: hint = o.Hint; return Attempt.Solved;
                    case Attempt.Stopped: return Attempt.Stopped;
                    case Attempt.Failed: routed = true; break;
                }
            }
        return routed ? Attempt.Failed : Attempt.Exhausted;
    }

    /// <summary>The first run of block <paramref name="block"/>.</summary>
    public static int FirstRun(int block) => (int)Math.Min(MaxRuns, FirstBlockRuns * ((1L << Math.Min(block, 40)) - 1));

    private static int BlockOf(int run)
    {
        int block = 0;
        while (FirstRun(block + 1) <= run) block++;
        return block;
    }

    private bool TimeUp() => _cancel.IsCancellationRequested || _clock.Elapsed > _limit;

    /// <summary>One racing thread: takes the next run number until nothing it could find would be used.</summary>
    private void Race()
    {
        while (true)
        {
            int run;
            lock (_gate)
            {
                run = _next;
                int block = BlockOf(run);
                // No run above one that succeeded is needed, nor any after a block that found no routes.
                bool needed = run < MaxRuns && run < _best && block <= _firstExhausted;
                if (!needed || TimeUp()) return;
                _next++;
            }
            var outcome = Reshape(run);
            lock (_gate)
            {
                _runs[run] = outcome;
                int block = BlockOf(run);
                if (outcome.Outcome == Attempt.Solved) _best = Math.Min(_best, run);
                if (outcome.Outcome == Attempt.Exhausted && block < _firstExhausted)
                {
                    bool none = true;
                    for (int r = FirstRun(block); r < FirstRun(block + 1) && none; r++)
                        none = _runs.TryGetValue(r, out var o) && o.Outcome == Attempt.Exhausted;
                    if (none) _firstExhausted = block;
                }
            }
            _changed?.Invoke();
        }
    }

    private RunOutcome Reshape(int run)
    {
        // Two runs from each set of routes, with different seeds for the reshaping.
        Lazy<int[]?> lazy;
        lock (_gate)
            if (!_plans.TryGetValue(run / 2, out lazy!))
                _plans[run / 2] = lazy = new Lazy<int[]?>(() => _router!.Plan(run / 2));
        var plan = lazy.Value;
        if (plan == null) return new RunOutcome(Attempt.Exhausted, null);
        var reshaped = RegionSearch.Solve(_map, _nodes!, plan, run, _moves, _limit - _clock.Elapsed,
            () => run > Volatile.Read(ref _best), _cancel);
        Interlocked.Add(ref _steps, reshaped.Nodes);
        return reshaped.Solved ? new RunOutcome(Attempt.Solved, reshaped.Hint)
            : reshaped.Outcome == RegionSearch.Stopped ? new RunOutcome(Attempt.Stopped, null)
            : new RunOutcome(Attempt.Failed, null);
    }
}
