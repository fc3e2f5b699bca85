namespace Dotweave.Content;

/// <summary>Finds and reads the level list the game plays: a designer's file when given, else the shipped catalogue.</summary>
public static class LevelCatalogue
{
    /// <summary>A broken file can hold thousands of faults; the first few tell the designer where to look.</summary>
    private const int MaxLoggedFindings = 20;

    /// <summary>The catalogue that comes with the game, next to the executable.</summary>
    public static string ShippedFile => Path.Combine(AppContext.BaseDirectory, "content", "levels.json");

    public static List<Level> Load(GameOptions options, ILog log)
    {
        if (!string.IsNullOrWhiteSpace(options.LevelsFile))
        {
            var own = TryLoad(options.LevelsFile, log);
            if (own != null) return own;
            log.Error($"Levels: {options.LevelsFile} is not used; playing the shipped catalogue instead");
        }
        // Without the shipped catalogue there is nothing to fall back to: an empty list makes the
        // flow refuse every level rather than crash.
        return TryLoad(ShippedFile, log) ?? new List<Level>();
    }

    /// <summary>The levels of <paramref name="file"/>, or null after logging why they cannot be played.</summary>
    public static List<Level>? TryLoad(string file, ILog log)
    {
        // A pipe would hold the start forever and a device never ends: only a regular file is read.
        var kind = FileKinds.Of(file);
        if (kind == FileKind.SymbolicLink) kind = File.Exists(file) || Directory.Exists(file) ? FileKinds.Of(File.ResolveLinkTarget(file, returnFinalTarget: true)!.FullName) : FileKind.Missing;
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            log.Error($"Levels: {file}: it is {FileKinds.Describe(kind)}; a level file must be a regular file");
            return null;
        }
        List<Level> levels;
        try
        {
            levels = LevelFile.Read(file);
        }
        catch (LevelFileException e)
        {
            log.Error("Levels: " + e.Message);
            return null;
        }
        var findings = LevelValidator.ValidateAll(levels);
        // What the records allow is played with a warning; only what would break the board refuses the file.
        bool refused = LevelValidator.HasErrors(findings);
        var told = refused ? findings.Where(f => !f.Warning).ToList() : findings;
        foreach (var finding in told.Take(MaxLoggedFindings))
        {
            if (refused) log.Error("Levels: " + finding.Describe(file));
            else log.Warning("Levels: " + finding.Describe(file));
        }
        if (told.Count > MaxLoggedFindings)
            log.Warning($"Levels: {file}: and {told.Count - MaxLoggedFindings} more findings");
        if (refused) return null;
        log.Info($"Levels: {levels.Count} levels from {file}");
        return levels;
    }
}
