namespace Dotweave.Engine.Services.Analytics;

/// <summary>Where the remote configuration comes from and how often it may be fetched.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>A JSON file (a full path) or an http(s) address; the body is one JSON object of key to value.</summary>
    public string Source { get; init; } = "";
    /// <summary>
    /// A missing file counts as a service with nothing set remotely (the fetch succeeds, the
    /// in-app defaults stay), rather than as a failure: the case of a game that ships no remote file.
    /// </summary>
    public bool MissingFileIsEmpty { get; init; }
    /// <summary>The source is a file of the data folder: a link may not lead out of it.</summary>
    public bool SourceInDataFolder { get; init; }
    /// <summary>At most this many fetches within <see cref="ThrottleWindowSeconds"/>; later ones are throttled.</summary>
    public int ThrottleMaxFetches { get; init; } = 5;
    public double ThrottleWindowSeconds { get; init; } = 3600;
    /// <summary>Seconds a fetch over the network may take before it fails.</summary>
    public double TimeoutSeconds { get; init; } = 10;
    /// <summary>Largest body accepted from the source, in bytes.</summary>
    public int MaxBytes { get; init; } = 64 * 1024;
}
