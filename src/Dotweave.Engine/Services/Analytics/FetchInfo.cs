namespace Dotweave.Engine.Services.Analytics;

/// <summary>What the remote-configuration service knows about its last fetch. Times are UTC.</summary>
public sealed record FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
