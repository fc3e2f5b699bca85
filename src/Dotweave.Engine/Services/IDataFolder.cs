namespace Dotweave.Engine.Services;

/// <summary>
/// The app's private data folder. Made when it is missing; a name that is a file, a device or
/// a folder that cannot be read is refused with <see cref="DataFolderException"/>, because the
/// game cannot keep anything there. A folder that can be read but not written is accepted and
/// says why in <see cref="NotWritable"/>: the game is playable, only nothing it saves will last.
/// </summary>
public sealed class DataFolder
{
    private const string WriteProbeName = ".dotweave-write-probe";

    public DataFolder(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new DataFolderException("The data folder was given as an empty name.");
        try
        {
            Path = System.IO.Path.GetFullPath(path);
        }
        catch (ArgumentException e)
        {
            throw new DataFolderException($"The data folder {path} is not a usable name: {e.Message}");
        }
        var kind = FileKinds.Of(Path);
        if (kind == FileKind.SymbolicLink) kind = Directory.Exists(Path) ? FileKind.Directory : FileKind.Unknown;
        if (kind == FileKind.Missing)
        {
            try
            {
                Directory.CreateDirectory(Path);
            }
            catch (Exception e) when (IsStorageFailure(e))
            {
                throw new DataFolderException($"The data folder {Path} could not be made: {e.Message}");
            }
        }
        else if (kind != FileKind.Directory)
        {
            throw new DataFolderException($"The data folder {Path} is {FileKinds.Describe(kind)}, not a folder.");
        }
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(Path).GetEnumerator();
            entries.MoveNext();
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            throw new DataFolderException($"The data folder {Path} cannot be read: {e.Message}");
        }
        NotWritable = ProbeWrite();
    }

    public string Path { get; }

    /// <summary>Why nothing can be written in the folder (read-only, no permission), or null when it can.</summary>
    public string? NotWritable { get; }

    /// <summary>A file inside the folder. Only plain file names are accepted, never a path that leaves it.</summary>
    public string File(string name)
    {
        if (string.IsNullOrEmpty(name) || name != System.IO.Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"not a plain file name: {name}", nameof(name));
        return System.IO.Path.Combine(Path, name);
    }

    /// <summary>Why the entry <paramref name="name"/> must not be opened as one of the folder's files: <see cref="DataFiles.WhyNotAFile"/>.</summary>
    public string? WhyNotAFile(string name) => DataFiles.WhyNotAFile(File(name));

    /// <summary>True when the entry is absent (a link to nothing counts as absent too).</summary>
    public bool IsMissing(string name) => DataFiles.IsMissing(File(name));

    /// <summary>One of the folder's files, whole, or null when it is missing: <see cref="DataFiles.ReadAll"/>.</summary>
    public byte[]? ReadFile(string name, long maxBytes) => DataFiles.ReadAll(File(name), maxBytes);

    private string? ProbeWrite()
    {
        var probe = System.IO.Path.Combine(Path, WriteProbeName);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return e.Message;
        }
    }

    /// <summary>The exceptions a file operation throws when the platform refuses it (rather than a fault of ours).</summary>
    public static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>
    /// Where the game keeps its data by default: the command line's choice, else DOTWEAVE_DATA_DIR,
    /// else the system's place for an app's data (see <see cref="SystemDefault"/>).
    /// </summary>
    public static string ResolveDefault(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return commandLine;
        var env = Environment.GetEnvironmentVariable("DOTWEAVE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var system = OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;
        return SystemDefault(system, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// Each system's own convention: %APPDATA%\Dotweave on Windows, ~/Library/Application Support/Dotweave
    /// on macOS, and elsewhere $XDG_DATA_HOME/dotweave, else ~/.local/share/dotweave.
    /// </summary>
    public static string SystemDefault(DesktopSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                return string.IsNullOrWhiteSpace(appData)
                    ? System.IO.Path.Combine(home, "AppData", "Roaming", "Dotweave")
                    : System.IO.Path.Combine(appData, "Dotweave");
            case DesktopSystem.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", "Dotweave");
            default:
                var xdg = environment("XDG_DATA_HOME");
                // The XDG rule: a relative value is invalid and is ignored.
                if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "dotweave");
                return System.IO.Path.Combine(home, ".local", "share", "dotweave");
        }
    }
}
