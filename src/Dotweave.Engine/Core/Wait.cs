namespace Dotweave.Engine;

/// <summary>What a timed sequence waits for at a <c>yield return</c>.</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame's sequence phase (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume after this frame has been rendered, before deferred destroys.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame at which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait Seconds(float seconds)
    {
        // Waits are immutable, so the durations a game uses again and again (a caption's 0.25 s,
        // a popup's 0.3 s) share one object and a looping sequence allocates nothing per wait.
        if (SecondsCache.TryGetValue(seconds, out var cached)) return cached;
        var w = new SecondsWait(seconds);
        if (Interlocked.Increment(ref _cachedCount) <= MaxCachedDurations) SecondsCache.TryAdd(seconds, w);
        return w;
    }

    private const int MaxCachedDurations = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SecondsWait> SecondsCache = new();
    private static int _cachedCount;

    /// <summary>Resume in the first frame at which <paramref name="condition"/> holds (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume in the first frame at which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds) => Duration = seconds;
        public float Duration { get; }
    }

    internal sealed class UntilWait : Wait
    {
        public UntilWait(Func<bool> condition) => Condition = condition;
        public Func<bool> Condition { get; }
    }
}
