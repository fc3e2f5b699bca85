namespace Dotweave.Puzzle;

/// <summary>
/// One thing wrong with a level: which level (its place in the file, -1 for the file as a whole),
/// which field, and what is wrong, in words a designer can act on. A warning names something the
/// level records allow and the board plays anyway (a colour never hinted, a solution that is never
/// read); everything else would break the board.
/// </summary>
public sealed record LevelFinding(int Level, string Field, string Message, bool Warning = false)
{
    public string Describe(string file)
    {
        var where = Level >= 0 ? $"level {Level}" : "file";
        return Field.Length > 0 ? $"{file}: {where}: {Field}: {Message}" : $"{file}: {where}: {Message}";
    }
}
