namespace Dotweave.Engine.Services.Analytics;

/// <summary>Where a configuration value came from.</summary>
public enum ConfigValueSource
{
    /// <summary>Fetched and activated.</summary>
    Remote,
    /// <summary>The in-app default.</summary>
    Default,
    /// <summary>Neither: the empty value.</summary>
    Static,
}
