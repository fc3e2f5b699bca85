namespace Dotweave.Engine;

/// <summary>
/// Plays clips: one current clip (looped or not) plus fire-and-forget one-shots, into a mixer
/// group. The host keeps the list of voices that the window backend turns into sound.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnAwake;
    public AudioMixerGroup? outputAudioMixerGroup;

    internal AudioVoice? MainVoice;

    public bool isPlaying => MainVoice != null && Host.Audio.IsPlaying(MainVoice);

    protected internal override void Awake()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        MainVoice = Host.Audio.Start(this, clip, loop, 1f);
    }

    public void Stop()
    {
        if (MainVoice != null) Host.Audio.Stop(MainVoice);
        MainVoice = null;
    }

    public void PlayOneShot(AudioClip shot, float volumeScale = 1f) => Host.Audio.Start(this, shot, false, volumeScale);

    protected internal override void OnDisable() => Host.Audio.StopAll(this);

    /// <summary>Linear gain of this source right now: its volume through its mixer group.</summary>
    public float Gain => volume * (outputAudioMixerGroup?.Gain ?? 1f);
}

/// <summary>One playing clip of a source.</summary>
public sealed class AudioVoice
{
    private static int _nextId;

    internal AudioVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, double startedAt)
    {
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        StartedAt = startedAt;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public float VolumeScale { get; }
    public double StartedAt { get; }
    public bool Stopped { get; internal set; }
    public float Gain => Source.Gain * VolumeScale;
}

/// <summary>
/// The voices playing now. Voices end by game time, so a headless run knows what would be heard;
/// the window backend mirrors the list into real sounds.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameTime _time;
    private readonly List<AudioVoice> _voices = new();

    internal AudioSystem(GameTime time) => _time = time;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Every clip started, in order, for tests: (clip name, source object name).</summary>
    public List<(string clip, string source)> History { get; } = new();

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, float volumeScale)
    {
        var v = new AudioVoice(source, clip, loop, volumeScale, _time.timeAsDouble);
        _voices.Add(v);
        History.Add((clip.name, source.SceneObject.Name));
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        v.Stopped = true;
        _voices.Remove(v);
    }

    internal void StopAll(AudioSource s)
    {
        foreach (var v in _voices.Where(v => v.Source == s).ToArray()) Stop(v);
    }

    public bool IsPlaying(AudioVoice v) => !v.Stopped && (v.Loop || _time.timeAsDouble - v.StartedAt < v.Clip.length);

    /// <summary>Drops voices that have finished; called by the host once a frame.</summary>
    internal void Tick()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (!IsPlaying(_voices[i]) || _voices[i].Source.IsDestroyed)
            {
                _voices[i].Stopped = true;
                _voices.RemoveAt(i);
            }
    }
}
