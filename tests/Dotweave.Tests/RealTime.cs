using System.Diagnostics;
using System.Globalization;

namespace Dotweave.Tests;

/// <summary>
/// Every wait on the wall clock in the tests: a real window, a child process, a worker thread. A
/// test waits for a state it can see (a log line, a file, a pixel, a window) and fails only when
/// that state has not come within one of the bounds below. The bounds are generous for this
/// machine with other builds beside it; on a slower one, DOTWEAVE_TEST_TIME_SCALE multiplies them
/// all (e.g. 3 makes every bound three times as long). Nothing here is a delay to wait out.
/// </summary>
public static class RealTime
{
    public const string ScaleVariable = "DOTWEAVE_TEST_TIME_SCALE";

    /// <summary>The factor from <see cref="ScaleVariable"/>; 1 when unset, never below 1.</summary>
    public static double Scale { get; } = ReadScale();

    /// <summary>An X server's socket after its start.</summary>
    public static TimeSpan ServerStarts => Bound(20);

    /// <summary>The game's window on the screen after the process starts.</summary>
    public static TimeSpan WindowAppears => Bound(60);

    /// <summary>The loading scene done and the game scene shown, counted from the window's appearance.</summary>
    public static TimeSpan GameSceneShown => Bound(60);

    /// <summary>What a press, a drag or a key leads to (a panel, a popup, a path, a file) showing.</summary>
    public static TimeSpan ScreenChanges => Bound(30);

    /// <summary>A program that ends by itself (the game after its screenshot, a tool run) finishing.</summary>
    public static TimeSpan ProcessEnds => Bound(120);

    /// <summary>A result a worker thread hands back (a check, a fetch, a child's first line).</summary>
    public static TimeSpan WorkerAnswers => Bound(30);

    public static TimeSpan Bound(double seconds) => TimeSpan.FromSeconds(seconds * Scale);

    /// <summary>Polls <paramref name="condition"/> until it holds; false once <paramref name="bound"/> has passed without it.</summary>
    public static bool Poll(Func<bool> condition, TimeSpan bound)
    {
        var watch = Stopwatch.StartNew();
        int pause = 5;
        while (!condition())
        {
            if (watch.Elapsed > bound) return condition();
            Thread.Sleep(pause);
            pause = Math.Min(pause * 2, 50);
        }
        return true;
    }

    /// <summary>Waits until <paramref name="condition"/> holds and fails the test, saying what did not come, once <paramref name="bound"/> has passed.</summary>
    public static void Until(Func<bool> condition, TimeSpan bound, string what, Func<string>? detail = null)
    {
        if (Poll(condition, bound)) return;
        var more = detail?.Invoke();
        throw new Xunit.Sdk.XunitException($"{what} did not happen within {bound.TotalSeconds:0.#} s" +
            (Scale != 1 ? $" ({ScaleVariable}={Scale.ToString(CultureInfo.InvariantCulture)})" : "") +
            (string.IsNullOrEmpty(more) ? "" : "\n" + more));
    }

    /// <summary>Waits for a process to end by itself; kills it and fails the test when it does not within <paramref name="bound"/>.</summary>
    public static void UntilExit(Process process, TimeSpan bound, string what)
    {
        if (process.WaitForExit(bound))
        {
            // The parameterless wait also drains the redirected output the handlers are reading.
            process.WaitForExit();
            return;
        }
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        throw new Xunit.Sdk.XunitException($"{what} did not end within {bound.TotalSeconds:0.#} s");
    }

    private static double ReadScale()
    {
        var text = Environment.GetEnvironmentVariable(ScaleVariable);
        if (string.IsNullOrWhiteSpace(text)) return 1;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || !double.IsFinite(scale))
            throw new InvalidOperationException($"{ScaleVariable}={text} is not a number");
        return Math.Max(1, scale);
    }
}
