namespace Dotweave.Hosting;

/// <summary>How this run of the game was asked to start (command line, or a test).</summary>
public sealed class GameOptions
{
    /// <summary>The data folder: saved game, preferences, logs, screenshot.</summary>
    public required string DataDir { get; init; }

    /// <summary>A designer's level file to play instead of the shipped catalogue.</summary>
    public string? LevelsFile { get; init; }

    /// <summary>Settings that win over the data folder's settings.json (tests, command line).</summary>
    public Dictionary<string, string> SettingOverrides { get; init; } = new();

    /// <summary>Running without a window (tests, tools).</summary>
    public bool Headless { get; init; }

    /// <summary>The console shows every log line, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}
