namespace Dotweave.Engine;

/// <summary>
/// One loaded scene: its root objects, the components that receive frame calls, the running
/// sequences and the queue of deferred destroys.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly HashSet<Component> _pendingStartSet = new();
    private int _unregistered;
    // Made once: a lambda that reads the set would allocate a closure every frame.
    private readonly Predicate<Component> _startDone;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    internal readonly List<SequenceHandle> Sequences = new();

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        _startDone = c =>
        {
            bool done = c.IsStarted || c.IsDestroyed;
            if (done) _pendingStartSet.Remove(c);
            return done;
        };
    }

    public GameHost Host { get; }

    /// <summary>The scene's layers and which take a press first; the game sets its own as it builds the scene.</summary>
    public SceneLayers Layers { get; set; } = SceneLayers.EngineOnly;

    public string Name { get; }
    public int BuildIndex { get; }
    public IEnumerable<SceneObject> Roots => _roots;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The live list, for engine loops that must not box an enumerator every frame.</summary>
    internal List<Component> ComponentList => _components;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal void Register(Component c) => _components.Add(c);

    // A board is a thousand components made or destroyed in one go: searching the lists for each of
    // them made building and clearing a board quadratic. Destroyed components leave the list in
    // one order-keeping sweep at the end of the frame's destroys (every reader skips destroyed ones
    // until then), and the starts waiting are also kept in a set.
    internal void Unregister(Component c)
    {
        _unregistered++;
        if (_pendingStartSet.Remove(c)) _pendingStart.Remove(c);
    }

    private void SweepUnregistered()
    {
        if (_unregistered == 0) return;
        _components.RemoveAll(static c => c.IsDestroyed);
        _unregistered = 0;
    }

    internal void QueueStart(Component c)
    {
        if (!c.IsStarted && _pendingStartSet.Add(c)) _pendingStart.Add(c);
    }

    internal void QueueDestroy(SceneObject o)
    {
        if (o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed && !_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>First active component of type <typeparamref name="T"/> in the scene.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/>, active or not.</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Finds an object by a '/'-separated path from a root, e.g. "Canvas/HomePanel".</summary>
    public SceneObject? FindObject(string path)
    {
        var parts = path.Split('/', 2);
        var root = _roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed);
        if (root == null || parts.Length == 1) return root;
        return root.Find(parts[1]);
    }

    internal void RunStarts()
    {
        // Components enabled during a Start get their Start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            try { c.Start(); }
            catch (Exception e) { Host.ReportException(c, "Start", e); }
        }
        _pendingStart.RemoveAll(_startDone);
    }

    internal void RunUpdates()
    {
        // Work on a copy: an Update may add or destroy components. The copy is a pooled array, so a
        // steady frame allocates nothing.
        var snapshot = PooledSnapshot.Rent(_components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
                try { c.Update(); }
                catch (Exception e) { Host.ReportException(c, "Update", e); }
            }
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { Host.ReportException(c, "LateUpdate", e); }
            }
        }
        finally
        {
            PooledSnapshot.Return(snapshot, n);
        }
    }

    internal void RunSequences(SequencePhase phase)
    {
        int frame = Host.Time.frameCount;
        double time = Host.Time.timeAsDouble;
        if (Sequences.Count == 0) return;
        var snapshot = PooledSnapshot.Rent(Sequences, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = snapshot[i];
                if (s.IsDue(frame, time, phase)) s.Advance(frame, phase);
            }
        }
        finally
        {
            PooledSnapshot.Return(snapshot, n);
            Sequences.RemoveAll(static s => !s.IsRunning);
        }
    }

    /// <summary>Calls every awake, active and enabled component: focus changes and quitting.</summary>
    internal void Broadcast<TArg>(Action<Component, TArg> call, TArg arg)
    {
        var snapshot = PooledSnapshot.Rent(_components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (c.IsAwake && c.IsActiveAndEnabled) call(c, arg);
            }
        }
        finally
        {
            PooledSnapshot.Return(snapshot, n);
        }
    }

    internal void Broadcast(Action<Component> call) => Broadcast(static (c, f) => f(c), call);

    internal void RunDestroys()
    {
        // Destroys requested from OnDestroy run in the same pass.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) c.DestroyComponentNow();
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) o.DestroyNow();
            }
        }
        SweepUnregistered();
    }

    /// <summary>Destroys every object at once: the scene is being replaced or the host shuts down.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        Sequences.Clear();
        _pendingStart.Clear();
        _pendingStartSet.Clear();
        SweepUnregistered();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
    }
}
