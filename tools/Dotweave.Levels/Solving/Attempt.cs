namespace Dotweave.Levels.Solving;

/// <summary>
/// What became of one stretch of the solver's work: a turn of the search with its step budget, or
/// a block of reshaping runs. Every stretch is bounded by steps, not time, so the same board
/// always gets the same outcome from it, unless it was called off first.
/// </summary>
public enum Attempt
{
    /// <summary>Still running, or not begun.</summary>
    Pending,

    /// <summary>Used its budget without finding a solution.</summary>
    Failed,

    Solved,

    /// <summary>Proved the board has no solution.</summary>
    NoSolution,

    /// <summary>Called off (the time limit, or the caller) before it could say; what it would have found is unknown.</summary>
    Stopped,

    /// <summary>A block of reshaping runs none of which found routes to start from: the race has nothing more to try.</summary>
    Exhausted,
}
