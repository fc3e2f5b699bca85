namespace Dotweave.Engine;

/// <summary>
/// A state's animation: a length in seconds, whether it loops, and the code that poses the
/// objects at a time within it (scene code writes these as small tweens: fade, scale, move).
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, Action<float> sample)
    {
        this.name = name;
        this.length = MathF.Max(0.0001f, length);
        this.loop = loop;
        Sample = sample;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    /// <summary>Poses the objects at normalized time 0..1 of the clip.</summary>
    public Action<float> Sample { get; }
}

/// <summary>
/// An animation controller: named states with clips, transitions fired by triggers, by bool
/// parameters, or when a clip ends, and a playback speed. Game code only sets triggers and
/// parameters; the scene code decides what they look like.
/// </summary>
public sealed class Animator : Component
{
    private sealed record Transition(string? From, string To, string? Trigger, string? BoolParam, bool BoolValue, bool OnExit);

    private readonly Dictionary<string, AnimationClip> _states = new();
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private string? _defaultState;

    public float speed = 1f;
    public string? CurrentState { get; private set; }
    /// <summary>Seconds spent in the current state (scaled by speed).</summary>
    public float StateTime { get; private set; }
    public float NormalizedTime => CurrentState != null && _states.TryGetValue(CurrentState, out var c) ? StateTime / c.length : 0;

    /// <summary>Every trigger set since the start, in order, for tests.</summary>
    public List<string> TriggerLog { get; } = new();

    public Animator AddState(string name, AnimationClip clip, bool isDefault = false)
    {
        _states[name] = clip;
        if (isDefault || _defaultState == null) _defaultState = name;
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> when <paramref name="trigger"/> is set (from any state, or only from <paramref name="from"/>).</summary>
    public Animator OnTrigger(string trigger, string to, string? from = null)
    {
        _transitions.Add(new Transition(from, to, trigger, null, false, false));
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> while the bool parameter has the given value.</summary>
    public Animator WhenBool(string param, bool value, string to, string? from = null)
    {
        _transitions.Add(new Transition(from, to, null, param, value, false));
        return this;
    }

    /// <summary>Goes to <paramref name="to"/> when the clip of <paramref name="from"/> has played once.</summary>
    public Animator OnExit(string from, string to)
    {
        _transitions.Add(new Transition(from, to, null, null, false, true));
        return this;
    }

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerLog.Add(name);
        if (IsActiveAndEnabled) Evaluate();
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        if (IsActiveAndEnabled) Evaluate();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Jumps to a state and poses its first frame.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var clip)) throw new ArgumentException($"no state {state}", nameof(state));
        CurrentState = state;
        StateTime = normalizedTime * clip.length;
        clip.Sample(Mathf.Clamp01(normalizedTime));
    }

    protected internal override void OnEnable()
    {
        if (CurrentState == null && _defaultState != null) Play(_defaultState);
        else if (CurrentState != null) Pose();
    }

    private void Evaluate()
    {
        for (int guard = 0; guard < 4; guard++)
        {
            Transition? taken = null;
            foreach (var t in _transitions)
            {
                if (t.From != null && t.From != CurrentState) continue;
                if (t.Trigger != null && _triggers.Contains(t.Trigger)) { taken = t; _triggers.Remove(t.Trigger); break; }
                if (t.BoolParam != null && GetBool(t.BoolParam) == t.BoolValue && t.To != CurrentState) { taken = t; break; }
                if (t.OnExit && CurrentState != null && _states.TryGetValue(CurrentState, out var c) && !c.loop && StateTime >= c.length) { taken = t; break; }
            }
            if (taken == null) return;
            Play(taken.To);
        }
    }

    private void Pose()
    {
        if (CurrentState == null || !_states.TryGetValue(CurrentState, out var clip)) return;
        float t = StateTime / clip.length;
        clip.Sample(clip.loop ? t - MathF.Floor(t) : Mathf.Clamp01(t));
    }

    protected internal override void Update()
    {
        if (CurrentState == null && _defaultState != null) Play(_defaultState);
        StateTime += Time.deltaTime * speed;
        // Pose before leaving: a clip that ends this frame shows its last pose, not the one before.
        Pose();
        Evaluate();
    }
}
