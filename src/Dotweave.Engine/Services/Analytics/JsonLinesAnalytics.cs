using System.Text.Json;

namespace Dotweave.Engine.Services.Analytics;

/// <summary>
/// The desktop analytics service: events, screen views and crash reports are appended as one JSON
/// object per line to a file in the data folder, where a curious player or a test can read them.
/// The start-up check runs on a worker thread, as the phone's does.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly DependencyStatus _checkResult;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly object _gate = new();
    private volatile bool _collecting;
    private bool _writeFailed;

    /// <param name="checkResult">What the start-up check reports; anything but available keeps the service off.</param>
    public JsonLinesAnalytics(string path, DependencyStatus checkResult, IClock clock, ILog log)
    {
        _path = path;
        _checkResult = checkResult;
        _clock = clock;
        _log = log;
    }

    public string FilePath => _path;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _checkResult);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void LogEvent(string name) => Append(new Dictionary<string, string?> { ["type"] = "event", ["name"] = name });

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Append(new Dictionary<string, string?> { ["type"] = "screen", ["name"] = screenName, ["class"] = screenClass });

    public void RecordException(Exception exception) =>
        Append(new Dictionary<string, string?>
        {
            ["type"] = "exception",
            ["name"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.StackTrace ?? "",
        });

    private void Append(Dictionary<string, string?> record)
    {
        if (!_collecting) return;
        var line = new Dictionary<string, string?> { ["time"] = _clock.UtcNow.ToString("O") };
        foreach (var (k, v) in record) line[k] = v;
        var json = JsonSerializer.Serialize(line, AnalyticsJsonContext.Default.DictionaryStringString);
        lock (_gate)
        {
            try
            {
                // Appending follows a link and blocks on a pipe: only a file of the folder's own is written.
                if (DataFiles.WhyNotAFile(_path) is string problem) throw new IOException($"{Path.GetFileName(_path)}: {problem}");
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                File.AppendAllText(_path, json + "\n");
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e))
            {
                // Reports are best effort; one warning is enough.
                if (!_writeFailed) _log.Warning($"Analytics not written: {e.Message}");
                _writeFailed = true;
            }
        }
    }
}
