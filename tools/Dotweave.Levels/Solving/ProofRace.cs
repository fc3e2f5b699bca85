using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// The proof of a board: three searches of the whole board, one per branching order (the plain
/// order, the look-ahead and the path ends first), each to its end, at once, the first on the
/// caller's thread and the others on threads of their own. Each order is lost on boards another
/// proves at once (a 10x10 hexagonal board of long paths: 172 steps by look-ahead, more than
/// 300,000 in the plain order; a 36x20 board: 8,377 in the plain order, no end in sight with the
/// path ends first), and running them side by side costs only the fastest, where taking turns
/// with growing budgets costs several times more.
///
/// The answer is the one of the search that finished in the fewest steps (the first in the order
/// above on a tie), so it never depends on the threads' timing: once one has finished, the others
/// stop as soon as they are past its steps. A search stopped at the time limit short of the
/// winner's steps might have finished in fewer, so then the proof gives up.
/// </summary>
internal static class ProofRace
{
    private static readonly (bool PathsFirst, bool LookAhead)[] Orders = [(false, false), (false, true), (true, false)];

    /// <summary>What the race came to: the outcome and solutions of the winning search, and what it took.</summary>
    public sealed record Result(Attempt Outcome, List<MapHint> Found, long Steps, long Deductions, long Branches);

    /// <summary>Races <paramref name="first"/>, which runs the plain order and holds the shared <see cref="DeductionSearch.Bound"/>, against the other orders.</summary>
    public static Result Run(Map map, DeductionSearch first, int wanted, TimeSpan limit, long maxSteps, int stackBytes)
    {
        var bound = first.Bound ?? throw new ArgumentException("The first search of a race needs the race's step bound", nameof(first));
        var searches = new DeductionSearch[Orders.Length];
        var found = new List<MapHint>[Orders.Length];
        searches[0] = first;
        for (int k = 1; k < Orders.Length; k++) searches[k] = new DeductionSearch(map) { StepCap = maxSteps, Bound = bound };
        void Prove(int k)
        {
            var search = searches[k];
            found[k] = search.Search(wanted, limit, Orders[k].PathsFirst, long.MaxValue, Orders[k].LookAhead).ToList();
            if (!search.TimedOut) bound.Lower(search.Steps);
        }
        var threads = Enumerable.Range(1, Orders.Length - 1).Select(k => new Thread(() => Prove(k), stackBytes)).ToList();
        foreach (var thread in threads) thread.Start();
        Prove(0);
        foreach (var thread in threads) thread.Join();

        int winner = -1;
        for (int i = 0; i < searches.Length; i++)
            if (!searches[i].TimedOut && (winner < 0 || searches[i].Steps < searches[winner].Steps)) winner = i;
        // Every other search finished, or stopped past the winner's steps; else the winner is not sure.
        bool sure = winner >= 0 && searches.All(s => !s.TimedOut || s.Steps > searches[winner].Steps);
        if (!sure) return new Result(Attempt.Stopped, [], searches.Min(s => s.Steps), 0, 0);
        var best = searches[winner];
        return new Result(found[winner].Count > 0 ? Attempt.Solved : Attempt.NoSolution, found[winner], best.Steps, best.Deductions, best.Branches);
    }
}
