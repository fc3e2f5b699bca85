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
/// tests can read what the game wrote.
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private StreamWriter? _file;
    private readonly bool _console;
    private readonly object _gate = new();

    /// <summary>The console shows every line; otherwise only warnings and errors (the file keeps every line either way).</summary>
    public bool ConsoleShowsAll { get; init; } = true;

    public Log(string? filePath, bool console = true)
    {
        _console = console;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Log file not available: {e.Message}");
            }
        }
    }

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
            if (_console)
            {
                if (prefix.Length == 0)
                {
                    if (ConsoleShowsAll) Console.WriteLine(line);
                }
                else Console.Error.WriteLine(prefix + line);
            }
            _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {prefix}{line}");
        }
    }

    /// <summary>Closes the log file; later lines still reach the console and <see cref="Lines"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }
}
