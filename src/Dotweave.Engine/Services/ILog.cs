namespace Dotweave.Engine.Services;

/// <summary>The engine's log: plain lines, to the console and a file in the data folder.</summary>
public interface ILog
{
    void Info(string line);
    void Warning(string line);
    void Error(string line);
}

/// <summary>
/// Writes to the console and appends to a log file. Keeps the lines of this run in memory too, so
/// tests can read what the game wrote. Never throws into the game: a log file that cannot be
/// opened or written (a full disk, a file that is not one) is given up, stderr hears why once,
/// and every later line goes to stderr when the console is not written anyway.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private StreamWriter? _file;
    private readonly bool _console;
    private bool _toStderr;
    private readonly object _gate = new();

    /// <summary>The console shows every line; otherwise only warnings and errors (the file keeps every line either way).</summary>
    public bool ConsoleShowsAll { get; init; } = true;

    public Log(string? filePath, bool console = true)
    {
        _console = console;
        if (filePath == null) return;
        try
        {
            if (DataFiles.WhyNotAFile(filePath) is string problem) throw new IOException(problem);
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            GiveUpFile($"{Path.GetFileName(filePath)} not opened ({e.Message})");
        }
    }

    /// <summary>Why the log file is not written, or null while it is.</summary>
    public string? FileProblem { get; private set; }

    private readonly List<string> _lines = new();

    /// <summary>
    /// The lines of this run so far, as a copy: worker threads (analytics, fetches) may write
    /// while a reader looks.
    /// </summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToArray();
        }
    }

    public void Info(string line) => Write("", line);
    public void Warning(string line) => Write("Warning: ", line);
    public void Error(string line) => Write("Error: ", line);

    private void Write(string prefix, string line)
    {
        lock (_gate)
        {
            _lines.Add(prefix + line);
            bool onConsole = _console && (prefix.Length > 0 || ConsoleShowsAll);
            if (onConsole)
            {
                try
                {
                    if (prefix.Length == 0) Console.WriteLine(line);
                    else Console.Error.WriteLine(prefix + line);
                }
                catch (IOException)
                {
                    // A closed terminal must not stop the game; the file and Lines still have it.
                }
            }
            else if (_toStderr)
            {
                TryStderr(prefix + line);
            }
            if (_file == null) return;
            try
            {
                _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{line}");
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e) || e is ObjectDisposedException)
            {
                var file = _file;
                _file = null;
                // The writer still holds the line it could not flush; closing it must not throw again.
                try { file.Dispose(); } catch (Exception e2) when (DataFolder.IsStorageFailure(e2)) { }
                GiveUpFile($"the log file could not be written ({e.Message})");
                if (!onConsole) TryStderr(prefix + line);
            }
        }
    }

    private void GiveUpFile(string why)
    {
        FileProblem = why;
        // From now on stderr carries what only the file had.
        _toStderr = true;
        var line = $"Warning: {why}; the log is written to the console only";
        lock (_gate) _lines.Add(line);
        TryStderr(line);
    }

    private static void TryStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    /// <summary>Closes the log file; later lines still reach the console and <see cref="Lines"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); } catch (Exception e) when (DataFolder.IsStorageFailure(e)) { }
            _file = null;
        }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }
}
