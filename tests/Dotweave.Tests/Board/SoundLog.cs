using Dotweave.Board;
using Dotweave.Media;

namespace Dotweave.Tests.Board;

/// <summary>Listens to the sounds the paths ask for while it lives.</summary>
public sealed class SoundLog : IDisposable
{
    private readonly Action<ClipName> _previous;

    public SoundLog()
    {
        _previous = BoardSounds.Play;
        BoardSounds.Play = clip => { Clips.Add(clip); _previous(clip); };
    }

    public List<ClipName> Clips { get; } = new();

    public string Text => string.Join(",", Clips);

    public void Clear() => Clips.Clear();

    public void Dispose() => BoardSounds.Play = _previous;
}
