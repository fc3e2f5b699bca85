namespace Dotweave.Engine.Services.Analytics;

/// <summary>
/// Remote configuration: in-app defaults, fetching values from the service, activating what was
/// fetched, and reading values. Call it from the main thread; a fetch's task may complete on a
/// worker thread, and the caller posts its follow-up back.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Values (integers, text, booleans) read where the remote side has none.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>
    /// Fetches values. A fetch younger than <paramref name="cacheExpiration"/> is served from the
    /// cache; zero always asks the service. Faults when the fetch fails or is throttled.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    FetchInfo Info { get; }

    /// <summary>Makes the last fetched values the ones read; true when there were any to activate.</summary>
    bool Activate();

    ConfigValue GetValue(string key);
}
