using Raylib_cs;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Plays what the engine's audio model says is playing. Each clip is decoded once; each voice is
/// a sound alias (so one clip can overlap itself) or, when it loops, a music stream, which loops
/// without a gap. Without a sound device everything here stays silent and costs nothing.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private sealed class Playing
    {
        public Sound Alias;
        public Music Stream;
        public bool IsStream;
        public float Volume = -1;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, byte[]> _wavs = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioVoice, Playing> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioVoice> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _ended = new();

    private readonly ILog _log;
    private bool _opened;

    private RaylibAudio(ILog log) => _log = log;

    /// <summary>Whether a sound device was opened.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Opens the sound device; logs one line and stays silent when there is none.</summary>
    public static RaylibAudio Open(ILog log)
    {
        var audio = new RaylibAudio(log);
        audio.OpenDevice();
        return audio;
    }

    /// <summary>Silent until <see cref="OpenDevice"/>: the window opens the device once its first frame is up, so the player sees it sooner.</summary>
    internal static RaylibAudio Unopened(ILog log) => new(log);

    /// <summary>Opens the sound device the first time it is called.</summary>
    internal void OpenDevice()
    {
        if (_opened) return;
        _opened = true;
        // The sound library narrates every card it fails to find; our one line below says it all.
        bool hushed = AlsaErrors.Hush();
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (IsReady && hushed) AlsaErrors.Restore();
        if (!IsReady) _log.Warning("No sound device: the game runs silently");
    }

    /// <summary>Brings the real sounds in line with the engine's voices; once a frame.</summary>
    public void Update(IReadOnlyList<AudioVoice> voices)
    {
        if (!IsReady) return;
        _seen.Clear();
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            _seen.Add(v);
            if (!_playing.TryGetValue(v, out var p))
            {
                p = Start(v);
                if (p == null) continue;
                _playing[v] = p;
            }
            float volume = Math.Clamp(v.Gain, 0f, 1f);
            if (p.IsStream) RL.UpdateMusicStream(p.Stream);
            if (MathF.Abs(volume - p.Volume) > 0.001f)
            {
                if (p.IsStream) RL.SetMusicVolume(p.Stream, volume);
                else RL.SetSoundVolume(p.Alias, volume);
                p.Volume = volume;
            }
        }
        _ended.Clear();
        foreach (var v in _playing.Keys)
            if (!_seen.Contains(v)) _ended.Add(v);
        foreach (var v in _ended)
        {
            Stop(_playing[v]);
            _playing.Remove(v);
        }
    }

    private Playing? Start(AudioVoice v)
    {
        if (v.Clip.Samples.Length == 0) return null;
        if (v.Loop)
        {
            var music = LoadStream(v.Clip);
            if (!RL.IsMusicValid(music)) return null;
            music.Looping = true;
            RL.PlayMusicStream(music);
            return new Playing { Stream = music, IsStream = true };
        }
        if (!_clips.TryGetValue(v.Clip, out var sound))
        {
            var wave = RL.LoadWaveFromMemory(".wav", v.Clip.ToWav());
            if (!RL.IsWaveValid(wave)) return null;
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            if (!RL.IsSoundValid(sound)) return null;
            _clips[v.Clip] = sound;
        }
        var alias = RL.LoadSoundAlias(sound);
        RL.PlaySound(alias);
        return new Playing { Alias = alias };
    }

    private unsafe Music LoadStream(AudioClip clip)
    {
        if (!_wavs.TryGetValue(clip, out var wav))
        {
            // The stream decodes from this buffer while it plays, so it must never move: pinned, and kept with the cache.
            var bytes = clip.ToWav();
            wav = GC.AllocateArray<byte>(bytes.Length, pinned: true);
            bytes.CopyTo(wav, 0);
            _wavs[clip] = wav;
        }
        fixed (byte* ext = ".wav\0"u8)
        fixed (byte* data = wav)
            return RL.LoadMusicStreamFromMemory((sbyte*)ext, data, wav.Length);
    }

    private static void Stop(Playing p)
    {
        if (p.IsStream)
        {
            RL.StopMusicStream(p.Stream);
            RL.UnloadMusicStream(p.Stream);
        }
        else
        {
            RL.StopSound(p.Alias);
            RL.UnloadSoundAlias(p.Alias);
        }
    }

    public void Dispose()
    {
        foreach (var p in _playing.Values) Stop(p);
        _playing.Clear();
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        _wavs.Clear();
        if (IsReady) RL.CloseAudioDevice();
    }
}
