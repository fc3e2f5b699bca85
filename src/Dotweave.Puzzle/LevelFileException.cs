namespace Dotweave.Puzzle;

/// <summary>A level file that cannot be read or parsed.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, LevelFinding finding, Exception? inner = null)
        : base(finding.Describe(file), inner)
    {
        File = file;
        Finding = finding;
    }

    public string File { get; }
    public LevelFinding Finding { get; }
}
