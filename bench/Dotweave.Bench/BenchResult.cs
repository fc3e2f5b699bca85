namespace Dotweave.Bench;

/// <summary>What one measured loop gave: median and 95th percentile CPU time per frame, bytes per frame.</summary>
public readonly record struct BenchResult(double MedianMs, double P95Ms, double BytesPerFrame)
{
    /// <summary>Warm-up lasts at least this long, so the JIT has replaced its first quick code before timing starts.</summary>
    public static readonly TimeSpan MinimumWarmup = TimeSpan.FromSeconds(1);

    public static BenchResult Measure(Action frame, int warmup, int frames)
    {
        var warm = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed < MinimumWarmup; i++) frame();
        var times = new double[frames];
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return new BenchResult(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.95))], allocated / (double)frames);
    }
}
