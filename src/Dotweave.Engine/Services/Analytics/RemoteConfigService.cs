/*
 * Fetches key-value settings in the background and keeps fetched values apart from the ones the
 * game reads until Activate is called. FetchAsync answers from the cache, refuses, or starts
 * FetchFromSource, which runs ReadSource, ReadLimited and Parse on a worker thread. A result lands
 * in _fetched and _cached; Activate moves _fetched to _active, and GetValue looks there first and
 * then in the defaults. All of this state is shared between the caller and the worker, so it is
 * touched under _gate once the constructor is done. Fetch times and the cache are also written to
 * a state file, which the constructor reads back.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dotweave.Engine.Services.Analytics;

/// <summary>
/// The desktop remote-configuration service. Values come from a JSON file or an http(s) address
/// (one object of key to value). Like the phone's service it keeps in-app defaults, serves young
/// fetches from its cache, throttles fetches that come too often (the fetch times are kept in the
/// data folder, so restarting the game does not get round it) and only lets activated values be read.
/// </summary>
public sealed class RemoteConfigService : IRemoteConfigService
{
    public const string StateFileName = "remote_config_state.json";

    /// <summary>
    /// Shared by all instances. Redirects are not followed, so a 3xx answer fails the status check
    /// in ReadSource.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    private readonly RemoteConfigOptions _options;
    private readonly string _statePath;
    private readonly IClock _clock;
    private readonly ILog _log;
    private readonly object _gate = new();

    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole by Activate, so a key that is gone from the newest values falls back to
    /// its default.
    /// </summary>
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Fetched but not yet activated; null when there is nothing to activate.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    /// <summary>
    /// Values of the last successful fetch, kept after activation and saved to disk; null until
    /// there has been one.
    /// </summary>
    private Dictionary<string, string>? _cached;
    /// <summary>
    /// Start times of the fetches that went to the source, failed ones included; FetchAsync prunes
    /// those outside the window.
    /// </summary>
    private readonly List<DateTime> _fetchTimes = new();
    private DateTime _lastSuccess;
    private FetchInfo _info = new(LastFetchStatus.Success, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    /// <summary>
    /// Kept after it completes, so its IsCompleted flag, not null, tells whether a fetch is
    /// running.
    /// </summary>
    private Task? _inFlight;

    public RemoteConfigService(RemoteConfigOptions options, string statePath, IClock clock, ILog log)
    {
        _options = options;
        _statePath = statePath;
        _clock = clock;
        _log = log;
        // Needs no lock, as no other thread can hold the object yet.
        LoadState();
    }

    public FetchInfo Info
    {
        get
        {
            lock (_gate) return _info;
        }
    }

    /// <summary>
    /// Replaces the whole earlier set; defaults from a previous call do not linger.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
        {
            _defaults.Clear();
            foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var r)) return new ConfigValue(r, ConfigValueSource.Remote);
            if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ConfigValueSource.Default);
            return new ConfigValue("", ConfigValueSource.Static);
        }
    }

    public bool Activate()
    {
        lock (_gate)
        {
            if (_fetched == null) return false;
            // Handed over without a copy, which is fine because _fetched is cleared next; a second
            // call returns false until another fetch has delivered.
            _active = _fetched;
            _fetched = null;
            return true;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            // Callers that come during a fetch share its task, whatever expiration they ask for,
            // and use up no further attempt.
            if (_inFlight is { IsCompleted: false }) return _inFlight;
            var now = _clock.UtcNow;

            // With an expiration of 3600 seconds, values fetched 3599 seconds ago are reused and
            // those of 3600 seconds ago are not. This path adds no fetch time, so it does not
            // count towards the throttle.
            if (cacheExpiration > TimeSpan.Zero && _cached != null && now - _lastSuccess < cacheExpiration)
            {
                // The cached values become activatable again, as a copy so that _cached stays
                // separate from what Activate hands on.
                _fetched = new Dictionary<string, string>(_cached, StringComparer.Ordinal);
                _info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, _info.ThrottledEndTime, _lastSuccess);
                return Task.CompletedTask;
            }

            var window = TimeSpan.FromSeconds(_options.ThrottleWindowSeconds);
            // Drops attempts that have left the window, and those dated in the future, which a
            // clock set back would otherwise leave blocking fetches for longer than the window.
            _fetchTimes.RemoveAll(t => now - t >= window || t > now);
            // With the default 5 per 3600 seconds, fetches at minutes 0, 10, 20, 30 and 40 make
            // one at minute 50 fail until minute 60, when the first drops out.
            if (_fetchTimes.Count >= Math.Max(0, _options.ThrottleMaxFetches))
            {
                // A limit of 0 or less throttles even with an empty list, on which Min would
                // throw, so the window is then counted from now.
                var until = _fetchTimes.Count > 0 ? _fetchTimes.Min() + window : now + window;
                _info = new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, until, _info.FetchTime);
                // The refusal comes as a faulted task, so callers handle it in the same place as a
                // failed fetch.
                return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Throttled, "fetch throttled"));
            }

            _fetchTimes.Add(now);
            // Counted and saved before the fetch begins, so a failure or quitting halfway still
            // uses up the attempt.
            SaveState();
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending, LastFetchFailureReason = FetchFailureReason.Invalid };
            // Started while the lock is held: the worker cannot publish its result until _info is
            // pending and _inFlight is set.
            _inFlight = Task.Run(() => FetchFromSource(now));
            return _inFlight;
        }
    }

    private async Task FetchFromSource(DateTime startedAt)
    {
        Dictionary<string, string> values;
        try
        {
            values = Parse(await ReadSource().ConfigureAwait(false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failure leaves _fetched, _cached and the last fetch time as they were, so earlier
            // values can still be activated or served.
            lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            _log.Warning($"Remote configuration not fetched: {e.Message}");
            throw new RemoteConfigFetchException(FetchFailureReason.Error, e.Message, e);
        }
        lock (_gate)
        {
            _fetched = values;
            _cached = new Dictionary<string, string>(values, StringComparer.Ordinal);
            // Age is counted from the start of the fetch: one begun at 12:00:00 and finished at
            // 12:00:08 is stale at 12:01:00 for a 60-second expiration.
            _lastSuccess = startedAt;
            _info = new FetchInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, _info.ThrottledEndTime, startedAt);
            // Saved a second time because the save in FetchAsync came before these values existed.
            SaveState();
        }
    }

    private async Task<string> ReadSource()
    {
        var source = _options.Source.Trim();
        if (source.Length == 0) throw new InvalidOperationException("no remote configuration source is set");
        // A relative path is no absolute URI, so uri is null and the source goes on to be treated
        // as a file.
        if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // The one token covers both the headers and the body, so a server that sends slowly
            // also runs into the timeout.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(_options.TimeoutSeconds));
            // Returns once the headers are in; otherwise the client would buffer the body before
            // ReadLimited could apply the size limit.
            using var response = await Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await ReadLimited(stream, cts.Token).ConfigureAwait(false);
        }
        if (uri != null && !uri.IsFile) throw new InvalidOperationException("only http, https and files are remote configuration sources");
        if (DataFiles.IsMissing(source))
        {
            // Parses to no values: the fetch succeeds, and once activated each key reads its
            // default.
            if (_options.MissingFileIsEmpty) return "{}";
            throw new FileNotFoundException($"{source} does not exist");
        }
        if (_options.SourceInDataFolder)
        {
            if (DataFiles.WhyNotAFile(source) is string problem) throw new IOException($"{Path.GetFileName(source)}: {problem}");
        }
        else
        {
            // A path the player chose may lead anywhere, but only to a file: a pipe would hold the
            // fetch forever and a device would never end.
            var real = File.ResolveLinkTarget(source, returnFinalTarget: true)?.FullName ?? source;
            // The kind is taken from the link's final target, as the link itself is not a regular
            // file.
            var kind = FileKinds.Of(real);
            if (kind != FileKind.Regular) throw new IOException($"{source}: it is {FileKinds.Describe(kind)}, not a file");
        }
        await using var file = File.OpenRead(source);
        return await ReadLimited(file, CancellationToken.None).ConfigureAwait(false);
    }

    private async Task<string> ReadLimited(Stream stream, CancellationToken token)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            // Checked before the chunk is stored, so no more than MaxBytes is kept; a body of
            // exactly that size passes.
            if (buffer.Length + n > _options.MaxBytes) throw new InvalidDataException($"the configuration is larger than {_options.MaxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        // Decoded only when complete, so a character split between two chunks stays whole. The
        // length is passed because the buffer is usually larger than its contents.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads one JSON object of key to text, number or boolean; anything else is refused.</summary>
    internal static Dictionary<string, string> Parse(string json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the configuration is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // A repeated key keeps its last value. Numbers keep their source text, so 1e3 stays
            // "1e3" and LongValue reads it as 1000. One null, array or object fails the whole
            // fetch, not just its key.
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new InvalidDataException($"the value of \"{p.Name}\" is not text, a number or a boolean"),
            };
        }
        return values;
    }

    /// <summary>
    /// Gives defaults the same form as fetched values: lower-case booleans, where ToString would
    /// give "True", and numbers with a point in every culture.
    /// </summary>
    private static string ToText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private void LoadState()
    {
        try
        {
            // The limit is wider than for a fetched body because the file holds the cache and the
            // fetch times as well.
            if (DataFiles.ReadAllText(_statePath, _options.MaxBytes * 4L) is not string text || JsonNode.Parse(text) is not JsonObject obj) return;
            if (obj["fetches"] is JsonArray times)
                foreach (var t in times)
                    if (t is JsonValue v && v.TryGetValue<DateTime>(out var time)) _fetchTimes.Add(DateTime.SpecifyKind(time.ToUniversalTime(), DateTimeKind.Utc));
            // The cache is taken only together with its time, without which its age could not be
            // judged; otherwise _cached stays null and the next fetch goes to the source.
            if (obj["lastSuccess"] is JsonValue ls && ls.TryGetValue<DateTime>(out var last) && obj["cache"] is JsonObject cache)
            {
                // Brought to UTC because it is subtracted from the clock's UtcNow, and DateTime
                // subtraction ignores the kind.
                _lastSuccess = DateTime.SpecifyKind(last.ToUniversalTime(), DateTimeKind.Utc);
                _cached = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (k, v) in cache)
                    if (v is JsonValue jv && jv.TryGetValue<string>(out var s)) _cached[k] = s;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException || DataFolder.IsStorageFailure(e))
        {
            // The state only paces fetches; starting over is harmless.
            _log.Warning($"Remote configuration state {Path.GetFileName(_statePath)} not read: {e.Message}");
        }
    }

    /// <summary>Writes the fetch times and the cache; called under the lock.</summary>
    private void SaveState()
    {
        var obj = new JsonObject
        {
            ["fetches"] = new JsonArray(_fetchTimes.Select(t => (JsonNode)JsonValue.Create(t.ToString("O"))!).ToArray()),
        };
        if (_cached != null)
        {
            // The round-trip format keeps the full precision and the UTC mark for LoadState to
            // read back.
            obj["lastSuccess"] = _lastSuccess.ToString("O");
            var cache = new JsonObject();
            foreach (var (k, v) in _cached) cache[k] = v;
            obj["cache"] = cache;
        }
        try
        {
            AtomicFile.WriteAllText(_statePath, obj.ToJsonString());
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            // A failed save does not stop the fetch; the limit still holds for this run through
            // _fetchTimes in memory.
            _log.Warning($"Remote configuration state {Path.GetFileName(_statePath)} not saved: {e.Message}");
        }
    }
}
