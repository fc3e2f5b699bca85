namespace Dotweave.Media;

/// <summary>Plays the music and sound effects by name through the mixer.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance;

    public static void PlayAudio(ClipName clipName) => instance?.Play(clipName);

    public void Play(ClipName clipName)
    {
    }

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
