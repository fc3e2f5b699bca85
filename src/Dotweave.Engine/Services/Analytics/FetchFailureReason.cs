namespace Dotweave.Engine.Services.Analytics;

/// <summary>Why the last fetch failed; <see cref="Invalid"/> when it did not fail or no reason is known.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }
