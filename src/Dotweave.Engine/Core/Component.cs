using System.Collections;

namespace Dotweave.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in the engine's frame order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component first exists on an active object (designer values are set by then);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while active and enabled;</item>
/// <item><see cref="OnDisable"/> when hidden or disabled, <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// Timed sequences started with <see cref="StartSequence"/> belong to the component: they stop when
/// it is destroyed or its object is hidden. See <see cref="GameHost.Frame"/> for the whole frame order.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private readonly List<SequenceHandle> _sequences = new();

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"{SceneObject.Name} has no rect transform");
    public Scene Scene => SceneObject.Scene;
    public GameHost Host => Scene.Host;
    public GameTime Time => Scene.Host.Time;
    public Input Input => Scene.Host.Input;
    public EngineServices Services => Scene.Host.Services;

    public bool IsAwake { get; private set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the component's object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Whether the component gets its frame calls. Turning it off calls <see cref="OnDisable"/> but,
    /// as in the engines this one follows, leaves its timed sequences running: only hiding the object
    /// or destroying the component stops them (a sequence may test <c>enabled</c> itself).
    /// </summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!SceneObject.ActiveInHierarchy || IsDestroyed || !IsAwake) return;
            if (value)
            {
                OnEnable();
                Scene.QueueStart(this);
            }
            else
            {
                OnDisable();
            }
        }
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focus) { }

    /// <summary>The app is quitting.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on components of a camera's object after that camera has rendered.</summary>
    protected internal virtual void OnPostRender() { }

    /// <summary>
    /// Starts a timed sequence. It runs at once up to its first wait and returns a handle.
    /// Yield <see cref="Wait"/> values, null (next frame), another <see cref="SequenceHandle"/> or a nested iterator.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new SequenceHandle(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Host.Services.Log.Warning($"Sequence not started: {SceneObject.Name} is inactive");
            handle.Finish();
            return handle;
        }
        _sequences.Add(handle);
        Scene.Sequences.Add(handle);
        handle.Advance(Scene.Host.Time.frameCount, SequencePhase.Immediate);
        return handle;
    }

    public void StopSequence(SequenceHandle? handle)
    {
        if (handle == null) return;
        handle.Finish();
    }

    public void StopAllSequences()
    {
        // Finish removes the handle from the list, so walk it from the end.
        for (int i = _sequences.Count - 1; i >= 0; i--)
        {
            if (i >= _sequences.Count) continue;
            _sequences[i].Finish();
        }
        _sequences.Clear();
    }

    /// <summary>Sequences of this component that are still running.</summary>
    public int RunningSequenceCount => _sequences.Count;

    internal void ForgetSequence(SequenceHandle handle) => _sequences.Remove(handle);

    internal void OnObjectActivated()
    {
        if (IsDestroyed) return;
        if (!IsAwake)
        {
            IsAwake = true;
            Awake();
            // Awake may have destroyed this object (the single-instance rule).
            if (IsDestroyed || SceneObject.DestroyPending) return;
        }
        if (_enabled)
        {
            OnEnable();
            Scene.QueueStart(this);
        }
    }

    internal void OnObjectDeactivated()
    {
        if (IsDestroyed || !IsAwake) return;
        StopAllSequences();
        if (_enabled) OnDisable();
    }

    internal void DestroyNow(bool objectWasActive)
    {
        if (IsDestroyed) return;
        StopAllSequences();
        if (objectWasActive && _enabled && IsAwake) OnDisable();
        if (IsAwake) OnDestroy();
        IsDestroyed = true;
        Scene.Unregister(this);
    }

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroyComponent() => Scene.QueueDestroy(this);

    internal void DestroyComponentNow()
    {
        DestroyNow(SceneObject.ActiveInHierarchy);
        SceneObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
