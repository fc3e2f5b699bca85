namespace Dotweave.Engine.Services.Analytics;

/// <summary>A fetch of the remote configuration failed or was throttled.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null) : base(message, inner)
    {
        Reason = reason;
    }

    public FetchFailureReason Reason { get; }
}
