namespace Dotweave.Media;

/// <summary>Plays the music and sound effects by name through the mixer.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public static void PlayAudio(ClipName clipName) => instance?.Play(clipName);

    public AudioMixer? audioMixer;

    public void Play(ClipName clipName)
    {
    }

    public void ChangeVolume(bool isOn, AudioType audioType) =>
        audioMixer?.SetFloat(audioType + "Volume", isOn ? 0f : -80f);

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
