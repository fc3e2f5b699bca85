namespace Dotweave.Media;

/// <summary>
/// Plays the music and sound effects by name. Loudness goes only through the mixer, so switching
/// music off leaves the track running silently and switching it on is heard mid-track.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MasterVolume = "MasterVolume";
    public const float OnDb = 0f;
    public const float OffDb = -80f;

    public static AudioManager? instance;

    public AudioSource musicBGAudio = null!;
    public AudioSource sfx2DAudio = null!;
    public AudioMixer audioMixer = null!;
    public AudioData audioData = null!;

    public static void PlayAudio(ClipName clipName) => instance?.Play(clipName);

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        var gameData = GameDataManager.GetGameData();
        if (gameData == null) return;
        ChangeVolume(gameData.haveMusic, AudioType.MusicBG);
        ChangeVolume(gameData.haveSFX, AudioType.SFX2D);
    }

    public void Play(ClipName clipName)
    {
        var file = audioData?.GetAudioFile(clipName);
        if (file == null)
        {
            Services.Log.Warning(clipName + " Audio File isnt Avaliable");
            return;
        }
        Play(file.clip, file.clipType, false);
    }

    public void Play(AudioClip? clip, AudioType clipType, bool stopSFX)
    {
        if (clip == null)
        {
            Services.Log.Warning("Audio clip isnt Avaliable to Play");
            return;
        }
        if (stopSFX) sfx2DAudio.Stop();
        switch (clipType)
        {
            case AudioType.SFX2D:
                sfx2DAudio.PlayOneShot(clip);
                break;
            case AudioType.MusicBG:
                if (musicBGAudio.isPlaying) musicBGAudio.Stop();
                musicBGAudio.clip = clip;
                musicBGAudio.Play();
                break;
        }
    }

    public void ChangeVolume(bool isOn, AudioType audioType) => audioMixer.SetFloat(VolumeParameter(audioType), isOn ? OnDb : OffDb);

    public void ChangeVolume(float percent, AudioType audioType) => audioMixer.SetFloat(VolumeParameter(audioType), PercentToDb(percent));

    public void ChangeMasterVolume(bool isOn) => audioMixer.SetFloat(MasterVolume, isOn ? OnDb : OffDb);

    public void ChangeMasterVolume(float percent) => audioMixer.SetFloat(MasterVolume, PercentToDb(percent));

    /// <summary>The mixer parameter of a sound kind: its enumeration name followed by "Volume".</summary>
    public static string VolumeParameter(AudioType audioType) => audioType + "Volume";

    /// <summary>Linear in decibels: 0 is silence (-80 dB), 1 is full level (0 dB).</summary>
    public static float PercentToDb(float percent) => OffDb + (OnDb - OffDb) * Math.Clamp(percent, 0f, 1f);
}
