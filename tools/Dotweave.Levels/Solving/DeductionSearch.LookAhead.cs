namespace Dotweave.Levels.Solving;

/// <summary>
/// Look-ahead branching. Before it guesses, the search tries each of the tightest nodes' links
/// both ways and settles the board after each trial as it would after a guess (the local rules,
/// the floods, the quick trials of the links near what changed). A link whose trial fails one way
/// is decided the other way on the spot, since that failure proves it; of the links that hold
/// both ways, the guess is the one whose two trials decide the most between them, so both halves
/// of the guess start from a board that has moved the furthest.
///
/// Why: on boards of a few long paths the plain order (fewest open links) guesses where the rules
/// say little, and the same refutation is found again under every guess made elsewhere before it;
/// trying first finds those refutations once, high in the search, as decisions. It is sound for
/// the same reason the quick trials are: a link is only decided one way when the other way was
/// settled to a contradiction, and a guess still splits the board into two halves that between
/// them hold every solution. Each trial costs a settling, so it counts as a step, and a budget of
/// steps bounds trials and guesses alike.
/// </summary>
public sealed partial class DeductionSearch
{
    /// <summary>Nodes whose links are tried before each guess, tightest first.</summary>
    private const int LookAheadNodes = 8;

    private bool _lookAhead;
    private readonly List<(long Score, int Vertex)> _lookAheadOrder = new();

    /// <summary>
    /// The link to guess (<paramref name="pick"/>; -1 when every link is decided), after deciding
    /// every link that a trial refuted one way. False when the board fails (both trials of a link
    /// fail, or settling after a decided link does) or the steps or the time ran out.
    /// </summary>
    private bool PickByLookAhead(out int pick)
    {
        while (true)
        {
            pick = -1;
            _lookAheadOrder.Clear();
            for (int v = 0; v < _vertices; v++)
                if (OpenCount(v) > 0 && Yes(v) < _cap[v]) _lookAheadOrder.Add((BranchScore(v), v));
            if (_lookAheadOrder.Count == 0) return true;
            _lookAheadOrder.Sort();
            long bestValue = -1;
            bool decided = false;
            int tried = 0;
            foreach (var (_, v) in _lookAheadOrder)
            {
                if (tried++ == LookAheadNodes) break;
                int e = TightestLink(v);
                bool usedHolds = Trial(e, used: true, out long usedMoves);
                if (Stopped) return false;
                long barredMoves = -1;
                bool barredHolds = usedHolds && Trial(e, used: false, out barredMoves);
                if (Stopped) return false;
                if (!usedHolds || !barredHolds)
                {
                    // One way is refuted: the link is what the other way says.
                    if (!Decide(e, used: usedHolds)) return false;
                    decided = true;
                    break;
                }
                long value = (usedMoves + 1) * (barredMoves + 1);
                if (value > bestValue)
                {
                    bestValue = value;
                    pick = e;
                }
            }
            // A decided link changes what the trials said: they are made again.
            if (!decided) return true;
        }
    }

    private bool Stopped => _timedOut || OutOfSteps;

    /// <summary>Decides link <paramref name="e"/> the way its other trial did not refute, and settles; false when that fails too.</summary>
    private bool Decide(int e, bool used)
    {
        if (!TakeStep()) return false;
        int mark = _trailLength;
        return (used ? SetUsed(e) : SetBarred(e)) && Settle(mark);
    }

    /// <summary>
    /// Decides link <paramref name="e"/> one way, settles, and undoes it all. <paramref name="moves"/>
    /// is how much the settling changed, -1 when it failed (also when the steps ran out: the
    /// caller tells the two apart). False when the trial did not hold.
    /// </summary>
    private bool Trial(int e, bool used, out long moves)
    {
        moves = -1;
        if (!TakeStep()) return false;
        int mark = _trailLength;
        long deductions = Deductions;
        bool ok = (used ? SetUsed(e) : SetBarred(e)) && Settle(mark);
        if (ok) moves = _trailLength - mark;
        ClearQueue();
        Undo(mark);
        Deductions = deductions;
        return ok;
    }
}
