namespace Dotweave.Board;

/// <summary>
/// Where the paths send their sounds. Normally the audio manager; a test can listen in by
/// replacing <see cref="Play"/>, and the statics reset puts it back.
/// </summary>
public static class BoardSounds
{
    public static Action<ClipName> Play = AudioManager.PlayAudio;

    internal static void Reset() => Play = AudioManager.PlayAudio;
}
