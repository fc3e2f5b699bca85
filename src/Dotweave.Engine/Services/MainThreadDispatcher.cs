using System.Collections.Concurrent;

namespace Dotweave.Engine.Services;

/// <summary>
/// Hands work to the main thread: SDK callbacks and completions that may finish on a worker thread
/// are posted here and run at the start of the next frame, so game code never sees another thread.
/// Work can also be posted to run once some seconds of game time have passed (ad loads take a while).
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<(double due, long order, Action action)> _timed = new();
    private readonly object _timedGate = new();
    private readonly ILog? _log;
    private double _now;
    private long _order;

    public MainThreadDispatcher(ILog? log = null) => _log = log;

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> on the main thread in the first frame at which <paramref name="seconds"/> of game time have passed.</summary>
    public void PostAfter(double seconds, Action action)
    {
        lock (_timedGate) _timed.Add((_now + Math.Max(0, seconds), _order++, action));
    }

    /// <summary>Work waiting to run, posted or timed.</summary>
    public int PendingCount
    {
        get
        {
            lock (_timedGate) return _posted.Count + _timed.Count;
        }
    }

    /// <summary>Runs what is due at game time <paramref name="now"/>; called by the host once a frame.</summary>
    internal void RunPending(double now)
    {
        _now = now;
        // Work posted by the work we run now waits for the next frame, so a callback that posts
        // again cannot hold the frame up.
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var a); i++) Run(a);

        List<Action>? due = null;
        lock (_timedGate)
        {
            if (_timed.Count == 0) return;
            _timed.Sort((x, y) => x.due != y.due ? x.due.CompareTo(y.due) : x.order.CompareTo(y.order));
            int n = 0;
            while (n < _timed.Count && _timed[n].due <= now + 1e-9) n++;
            if (n == 0) return;
            due = _timed.GetRange(0, n).Select(t => t.action).ToList();
            _timed.RemoveRange(0, n);
        }
        foreach (var a in due) Run(a);
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty callback must not take the frame, or the callbacks after it, down with it.
            _log?.Error($"Main-thread callback failed: {e}");
        }
    }
}
