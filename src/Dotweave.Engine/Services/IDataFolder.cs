namespace Dotweave.Engine.Services;

/// <summary>The app's private data folder.</summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A file inside the folder. Only plain file names are accepted, never a path that leaves it.</summary>
    public string File(string name)
    {
        if (string.IsNullOrEmpty(name) || name != System.IO.Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"not a plain file name: {name}", nameof(name));
        return System.IO.Path.Combine(Path, name);
    }

    /// <summary>
    /// Where the game keeps its data by default: the command line's choice, else DOTWEAVE_DATA_DIR,
    /// else $XDG_DATA_HOME/dotweave, else ~/.local/share/dotweave.
    /// </summary>
    public static string ResolveDefault(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return commandLine;
        var env = Environment.GetEnvironmentVariable("DOTWEAVE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "dotweave");
        return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "dotweave");
    }
}
