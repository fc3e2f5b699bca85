using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// A proof the opening turn did not finish: three searches of the whole board, one per branching
/// order (the plain order, the look-ahead and the path ends first), each to its end, on threads of
/// their own at once. Each order is lost on boards another proves at once (a 10x10 hexagonal board
/// of long paths: 172 steps by look-ahead, more than 300,000 in the plain order; a 36x20 board:
/// 8,377 in the plain order, no end in sight with the path ends first), and running them side by
/// side costs only the fastest, where taking turns with growing budgets costs several times more.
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

    public static Result Run(Map map, int wanted, TimeSpan limit, long maxSteps, int stackBytes)
    {
        var bound = new StepBound();
        var searches = new DeductionSearch[Orders.Length];
        var found = new List<MapHint>[Orders.Length];
        var threads = new Thread[Orders.Length];
        for (int i = 0; i < Orders.Length; i++)
        {
            int k = i;
            searches[k] = new DeductionSearch(map) { StepCap = maxSteps, Bound = bound };
            threads[k] = new Thread(() =>
            {
                var search = searches[k];
                found[k] = search.Search(wanted, limit, Orders[k].PathsFirst, long.MaxValue, Orders[k].LookAhead).ToList();
                if (!search.TimedOut) bound.Lower(search.Steps);
            }, stackBytes);
            threads[k].Start();
        }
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
