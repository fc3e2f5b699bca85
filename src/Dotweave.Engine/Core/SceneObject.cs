namespace Dotweave.Engine;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, an active flag, a layer, a
/// transform and a list of components. Objects are built in code by the scene builders.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // Kept up to date on every change of activity or parent, so the per-frame checks of every
    // component cost one field read instead of a walk up the tree.
    private bool _activeInHierarchy = true;
    private static int _nextId;

    /// <summary>Creates a root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene, bool ui = false)
    {
        Name = name;
        Scene = scene;
        Id = Interlocked.Increment(ref _nextId);
        Transform = ui ? new RectTransform(this) : new Transform(this);
        scene.AddRoot(this);
    }

    /// <summary>Creates a child of <paramref name="parent"/>; children of UI objects are UI objects.</summary>
    public SceneObject(string name, SceneObject parent, bool ui = false)
    {
        Name = name;
        Scene = parent.Scene;
        Id = Interlocked.Increment(ref _nextId);
        Transform = ui || parent.Transform is RectTransform ? new RectTransform(this) : new Transform(this);
        Layer = parent.Layer;
        Parent = parent;
        _activeInHierarchy = parent._activeInHierarchy;
        parent._children.Add(this);
    }

    /// <summary>Creation number, unique for the process; the tie-breaker of draw order.</summary>
    public int Id { get; }
    public string Name { get; set; }
    public Scene Scene { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    // The live lists, for engine loops that must not box an enumerator every frame.
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Layer by name: "Default", "UI" or one the scene's <see cref="Scene.Layers"/> names.</summary>
    public string Layer { get; set; } = SceneLayers.Default;

    /// <summary>A free tag; "MainCamera" marks the camera that pointer routing uses.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True once the deferred destroy has run; the object must not be used after that.</summary>
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene.Roots.ToList().IndexOf(this);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        bool now = value && (Parent == null || Parent._activeInHierarchy);
        if (was != now) PropagateActivation(now);
    }

    private void PropagateActivation(bool active)
    {
        // The whole subtree changes state first, so a hook sees its children as they now are.
        SetHierarchyFlag(active);
        CallActivationHooks(active);
    }

    private void SetHierarchyFlag(bool active)
    {
        _activeInHierarchy = active;
        foreach (var child in _children)
            if (child._activeSelf) child.SetHierarchyFlag(active);
    }

    private void CallActivationHooks(bool active)
    {
        var comps = PooledSnapshot.Rent(_components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                // A hook earlier in this pass may have changed this object's state again.
                if (_activeInHierarchy != active) break;
                if (active) comps[i].OnObjectActivated();
                else comps[i].OnObjectDeactivated();
            }
        }
        finally
        {
            PooledSnapshot.Return(comps, n);
        }
        var children = PooledSnapshot.Rent(_children, out int m);
        try
        {
            // A child that is itself inactive does not change state with its parent.
            for (int i = 0; i < m; i++)
            {
                var child = children[i];
                if (child._activeSelf && child.Parent == this && child._activeInHierarchy == active) child.CallActivationHooks(active);
            }
        }
        finally
        {
            PooledSnapshot.Return(children, m);
        }
    }

    public void SetParent(SceneObject? newParent)
    {
        if (newParent == Parent) return;
        bool was = _activeInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else Scene.AddRoot(this);
        bool now = _activeSelf && (newParent == null || newParent._activeInHierarchy);
        if (was != now) PropagateActivation(now);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this object and all its children to a layer.</summary>
    public void SetLayerRecursive(string layer)
    {
        Layer = layer;
        foreach (var c in _children) c.SetLayerRecursive(layer);
    }

    /// <summary>Adds a component; <paramref name="configure"/> sets its designer values before Awake runs.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        configure?.Invoke(c);
        Scene.Register(c);
        if (ActiveInHierarchy) c.OnObjectActivated();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct child by name, or by a '/'-separated path of names.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>Destroys the object at the end of the frame, children last to first.</summary>
    public void Destroy() => Scene.QueueDestroy(this);

    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        bool wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray()) c.DestroyNow(wasActive);
        IsDestroyed = true;
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
