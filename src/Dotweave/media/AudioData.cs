namespace Dotweave.Media;

/// <summary>The designer's clip list: which clip plays for each sound name.</summary>
public sealed class AudioData
{
    public List<AudioFile>? audioFiles = new();

    /// <summary>The first entry for the name, scanning from the front; null when there is none.</summary>
    public AudioFile? GetAudioFile(ClipName clipName)
    {
        if (audioFiles == null) return null;
        foreach (var file in audioFiles)
            if (file.clipName == clipName) return file;
        return null;
    }
}
