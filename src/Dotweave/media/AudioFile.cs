namespace Dotweave.Media;

/// <summary>One entry of the clip list: a sound's name, whether it is music or an effect, and the clip.</summary>
public sealed class AudioFile
{
    public ClipName clipName;
    public AudioType clipType;
    public AudioClip? clip;
}
