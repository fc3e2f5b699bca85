namespace Dotweave.Levels.Solving;

/// <summary>
/// The fewest steps any of a group of searches has finished in; the others stop once they are
/// past it (<see cref="DeductionSearch.Bound"/>), since they can no longer be the one that counts.
/// </summary>
public sealed class StepBound
{
    private long _steps = long.MaxValue;

    public long Steps => Volatile.Read(ref _steps);

    /// <summary>A search finished in <paramref name="steps"/>: the bound is that, unless it is lower already.</summary>
    public void Lower(long steps)
    {
        long seen = Volatile.Read(ref _steps);
        while (steps < seen)
        {
            long was = Interlocked.CompareExchange(ref _steps, steps, seen);
            if (was == seen) return;
            seen = was;
        }
    }
}
