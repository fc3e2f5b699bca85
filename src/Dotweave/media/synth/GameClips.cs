namespace Dotweave.Media;

/// <summary>
/// The synthesized clips, made once per process: they are immutable, and every scene build
/// (each test, each restart) would otherwise pay for the music loop again.
/// </summary>
public static class GameClips
{
    private static readonly Lazy<IReadOnlyDictionary<ClipName, AudioClip>> All = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip the game plays, by name. <c>Rate2</c> to <c>Rate5</c> are never played and have none.</summary>
    public static IReadOnlyDictionary<ClipName, AudioClip> Clips => All.Value;

    private static Dictionary<ClipName, AudioClip> Make()
    {
        var music = Task.Run(ClipSynthesizer.Background);
        var clips = new Dictionary<ClipName, AudioClip>
        {
            [ClipName.ButtonClick] = ClipSynthesizer.ButtonClick(),
            [ClipName.Rate1] = ClipSynthesizer.Rate1(),
            [ClipName.Shutter] = ClipSynthesizer.Shutter(),
            [ClipName.Zindle] = ClipSynthesizer.Zindle(),
            [ClipName.Teleport] = ClipSynthesizer.Teleport(),
            [ClipName.RemoveDots] = ClipSynthesizer.RemoveDots(),
            [ClipName.Completed] = ClipSynthesizer.Completed(),
        };
        clips[ClipName.Background] = music.GetAwaiter().GetResult();
        return clips;
    }
}
