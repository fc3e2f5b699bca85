using System.Diagnostics;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The level tool's solver: finds a solution from the nodes alone, or proves there is none, or
/// (<see cref="SolveUnique"/>) proves the one it found is the only one. The search is
/// <see cref="DeductionSearch"/>, in turns with growing step budgets (a proof is a race of its
/// branching orders, <see cref="ProofRace"/>). On boards of plain nodes it
/// has the reshaping race (<see cref="RegionRace"/>) beside it, which finds solutions on large open
/// boards long before a search would. The answer never depends on which of them finishes first:
/// each turn of the search and each block of the race is bounded by steps, and they are taken in a
/// fixed order (the race's sweep and first two blocks, then a turn of the search and a block of the
/// race by turns), the first in that order with an answer giving it. Both run at once; an answer
/// is given as soon as everything before it in the order has failed. So the same board gets the
/// same solution on every run and any number of cores; a time limit can only make a run give up.
/// </summary>
public static class LevelSolver
{
    public const string Found = "solved";
    public const string Unique = "unique";
    public const string NotUnique = "more than one solution";
    public const string None = "no solution";
    public const string GaveUp = "gave up at the time limit";

    /// <summary>Steps the first turn of each branching order gets; every turn after gets four times more.</summary>
    private const long FirstBudget = 2_000;

    /// <summary>
    /// Steps per position the first turn of each order gets in a proof; every round after gets
    /// twice more. Short first turns help where one order proves a board at once and the other
    /// takes thousands of steps; on large boards a turn that short is lost before it gets anywhere.
    /// </summary>
    private const long ProofStepsPerPosition = 20;

    /// <summary>
    /// Turns (of 2,000 steps per branching order) the search has alone on a small board of plain
    /// nodes; one that needs more is taken for an open one with many solutions, and the race joins
    /// in (a 12x12 board with free path ends: about 0.2 s instead of several seconds of search). On
    /// larger such boards the race is there from the start.
    /// </summary>
    private const int TurnsBeforeRace = 1;

    /// <summary>Boards up to this many positions are searched on the caller's thread.</summary>
    private const int InlineNodes = 256;

    /// <summary>Deep boards recurse once per decided link; this leaves room for 100x100.</summary>
    private const int SearchStackBytes = 256 << 20;

    private const int RaceStackBytes = 16 << 20;

    /// <summary>Solves a board that passed <see cref="LevelValidator.ValidateBoard"/>; its own hint is not read.</summary>
    /// <param name="threads">Threads for the reshaping race (0: as many as the cores, at most six); the solution does not depend on it.</param>
    public static SolveResult Solve(Map map, TimeSpan? timeLimit = null, int threads = 0) => Run(map, 1, timeLimit, long.MaxValue, threads, lookAhead: false);

    /// <summary>
    /// Solves a board and goes on to prove no second solution exists. Always by search alone, so
    /// the same board gets the same answer on every run.
    /// </summary>
    /// <param name="maxSteps">Give up after this many search steps as well as at the time limit.</param>
    /// <param name="lookAhead">Race the three branching orders, the look-ahead among them (<see cref="ProofRace"/>); without it the two plain orders take turns (<see cref="Prove"/>).</param>
    public static SolveResult SolveUnique(Map map, TimeSpan? timeLimit = null, long maxSteps = long.MaxValue, bool lookAhead = true) => Run(map, 2, timeLimit, maxSteps, 0, lookAhead);

    /// <summary>What a stretch of work, or the whole run, came to: the outcome and the solutions found (and, from a race of proofs, its winner's counts).</summary>
    private readonly record struct Verdict(Attempt Outcome, List<MapHint> Found, ProofRace.Result? Race = null);

    private static SolveResult Run(Map map, int wanted, TimeSpan? timeLimit, long maxSteps, int threads, bool lookAhead)
    {
        var limit = timeLimit ?? TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        bool race = wanted > 1 && lookAhead;
        var search = new DeductionSearch(map) { StepCap = maxSteps, Cancel = stop.Token, Bound = race ? new StepBound() : null };
        bool large = map.size.x * map.size.y > InlineNodes;
        bool raced = wanted == 1 && FrontierSearch.Handles(map);
        Verdict verdict;
        if (raced && large) verdict = Schedule(map, search, 0, large, threads, limit, clock, stop);
        else
        {
            verdict = OnSearchThread(large, () => race ? Race(map, search, wanted, maxSteps, large, limit, clock)
                : wanted > 1 ? Prove(search, wanted, limit, clock)
                : Find(search, raced ? TurnsBeforeRace : int.MaxValue, limit, clock));
            if (verdict.Outcome == Attempt.Failed) verdict = Schedule(map, search, TurnsBeforeRace, large, threads, limit, clock, stop);
        }

        var elapsed = clock.Elapsed;
        var found = verdict.Found;
        long steps = verdict.Race?.Steps ?? search.Steps;
        long deductions = verdict.Race?.Deductions ?? search.Deductions, branches = verdict.Race?.Branches ?? search.Branches;
        bool gaveUp = verdict.Outcome == Attempt.Stopped;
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

    /// <summary>
    /// Small boards recurse shallowly and are solved on the caller's thread; a thread of its own
    /// would cost more than most of them take. Large ones get a thread with a deep stack.
    /// </summary>
    private static Verdict OnSearchThread(bool large, Func<Verdict> work)
    {
        if (!large) return work();
        Verdict verdict = default;
        var worker = new Thread(() => verdict = work(), SearchStackBytes);
        worker.Start();
        worker.Join();
        return verdict;
    }

    /// <summary>
    /// Turn <paramref name="turn"/> of the search for one solution: each branching order in turn
    /// with the turn's budget, since each is lost on boards the other settles at once.
    /// </summary>
    private static Verdict Turn(DeductionSearch search, int turn, TimeSpan limit, Stopwatch clock)
    {
        long budget = turn > 25 ? long.MaxValue : FirstBudget << (2 * turn);
        foreach (bool pathsFirst in (ReadOnlySpan<bool>)[true, false])
        {
            var found = search.Search(1, limit - clock.Elapsed, pathsFirst, budget).ToList();
            if (found.Count > 0) return new Verdict(Attempt.Solved, found);
            if (search.TimedOut) return new Verdict(Attempt.Stopped, []);
            if (!search.OutOfSteps) return new Verdict(Attempt.NoSolution, []);
        }
        return new Verdict(Attempt.Failed, []);
    }

    /// <summary>Up to <paramref name="turns"/> turns of the search; <see cref="Attempt.Failed"/> when all ran out of steps.</summary>
    private static Verdict Find(DeductionSearch search, int turns, TimeSpan limit, Stopwatch clock)
    {
        for (int turn = 0; turn < turns; turn++)
        {
            var verdict = Turn(search, turn, limit, clock);
            if (verdict.Outcome != Attempt.Failed) return verdict;
        }
        return new Verdict(Attempt.Failed, []);
    }

    /// <summary>The proof by the three orders at once (<see cref="ProofRace"/>).</summary>
    private static Verdict Race(Map map, DeductionSearch search, int wanted, long maxSteps, bool large, TimeSpan limit, Stopwatch clock)
    {
        var race = ProofRace.Run(map, search, wanted, limit - clock.Elapsed, maxSteps, large ? SearchStackBytes : RaceStackBytes);
        return new Verdict(race.Outcome, race.Found, race);
    }

    /// <summary>
    /// The proof without the look-ahead (the generator's and the difficulty's proofs, whose step
    /// budgets and counts were set for it): a search of the whole board, stopped only by a second
    /// solution; it meets the first on its way. The two plain orders take turns, with growing
    /// budgets, until one runs to its end; the first turns are short, since a board one order
    /// proves at once can take the other thousands of steps.
    /// </summary>
    private static Verdict Prove(DeductionSearch search, int wanted, TimeSpan limit, Stopwatch clock)
    {
        var all = new List<MapHint>();
        for (long budget = ProofStepsPerPosition * search.Positions; !search.TimedOut; budget *= 2)
        {
            all = search.Search(wanted, limit - clock.Elapsed, pathsFirst: false, budget).ToList();
            if (!search.OutOfSteps) break;
            all = search.Search(wanted, limit - clock.Elapsed, pathsFirst: true, budget).ToList();
            if (!search.OutOfSteps) break;
        }
        return new Verdict(search.TimedOut ? Attempt.Stopped : all.Count > 0 ? Attempt.Solved : Attempt.NoSolution, all);
    }

    /// <summary>
    /// The search from turn <paramref name="firstTurn"/> on and the race, both at once, their
    /// stretches taken in order: the race's sweep, its blocks 0 and 1, then turn, block, turn,
    /// block... The first in that order with an answer gives it, once everything before it has
    /// failed; a block in which no run found routes ends the race, and the turns go on alone.
    /// </summary>
    private static Verdict Schedule(Map map, DeductionSearch search, int firstTurn, bool large, int threads, TimeSpan limit, Stopwatch clock, CancellationTokenSource stop)
    {
        var gate = new object();
        var turns = new List<Verdict>();
        void Changed()
        {
            lock (gate) Monitor.PulseAll(gate);
        }
        var race = new RegionRace(map, limit - clock.Elapsed, Changed, threads, stop.Token);
        var racer = new Thread(race.Run, RaceStackBytes);
        var searcher = new Thread(() =>
        {
            // The search's turns count only once the race's first block has failed, and on the
            // open boards the race is for that block nearly always wins: until then the search
            // leaves the cores to the race.
            lock (gate)
                while (!stop.IsCancellationRequested && !FirstBlockSettled(race))
                    Monitor.Wait(gate);
            for (int turn = firstTurn; !stop.IsCancellationRequested; turn++)
            {
                var verdict = Turn(search, turn, limit, clock);
                lock (gate)
                {
                    turns.Add(verdict);
                    Monitor.PulseAll(gate);
                }
                if (verdict.Outcome != Attempt.Failed) return;
            }
        }, large ? SearchStackBytes : RaceStackBytes);
        racer.Start();
        searcher.Start();
        Verdict answer;
        lock (gate)
            while (!Decide(race, turns, out answer))
                Monitor.Wait(gate);
        stop.Cancel();
        lock (gate) Monitor.PulseAll(gate);
        racer.Join();
        searcher.Join();
        return answer;
    }

    private static bool FirstBlockSettled(RegionRace race) =>
        race.Quick != Attempt.Pending && (race.Quick != Attempt.Failed || race.Block(0, out _) != Attempt.Pending);

    /// <summary>Walks the order of <see cref="Schedule"/>; false while the first stretch that matters is still running.</summary>
    private static bool Decide(RegionRace race, List<Verdict> turns, out Verdict answer)
    {
        answer = new Verdict(Attempt.Pending, []);
        switch (race.Quick)
        {
            case Attempt.Pending: return false;
            case Attempt.Failed: break;
            case Attempt.Solved: answer = new Verdict(Attempt.Solved, [race.QuickResult!.Hint!]); return true;
            default: answer = new Verdict(race.Quick, []); return true;
        }
        bool raceOver = false;
        for (int i = 0; ; i++)
        {
            if (i >= 2)
            {
                if (i - 2 >= turns.Count) return false;
                if (turns[i - 2].Outcome != Attempt.Failed)
                {
                    answer = turns[i - 2];
                    return true;
                }
            }
            if (raceOver) continue;
            switch (race.Block(i, out var hint))
            {
                case Attempt.Pending: return false;
                case Attempt.Failed: break;
                case Attempt.Exhausted: raceOver = true; break;
                case Attempt.Solved: answer = new Verdict(Attempt.Solved, [hint!]); return true;
                default: answer = new Verdict(Attempt.Stopped, []); return true;
            }
        }
    }
}
