namespace Dotweave.Engine.Services.Ads;

/// <summary>
/// How the in-window house-ad network behaves. Fill is the chance (0 to 1) that a load finds an
/// ad; the failure switches make every show of that kind fail, so each outcome can be forced.
/// </summary>
public sealed record HouseAdOptions
{
    /// <summary>Seconds of game time a load takes before it reports.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;
    public float BannerFill { get; init; } = 1f;
    public float InterstitialFill { get; init; } = 1f;
    public float RewardedFill { get; init; } = 1f;
    public bool InterstitialFailShow { get; init; }
    public bool RewardedFailShow { get; init; }
    /// <summary>Seconds an interstitial stays up before it can be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; init; } = 3f;
    /// <summary>Seconds a rewarded video plays before it pays and can be closed.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;
    /// <summary>Seconds before the network tries again to find a rewarded video after none was found.</summary>
    public float RewardedRetrySeconds { get; init; } = 30f;
    /// <summary>The texts and pictures the ads show.</summary>
    public HouseAdCreative Creative { get; init; } = new();
}
