namespace Dotweave.Engine.Services.Ads;

/// <summary>The full-screen pages of the house-ad network.</summary>
public enum HouseAdKind
{
    Interstitial,
    RewardedVideo,
    /// <summary>The page a tapped banner opens.</summary>
    BannerLanding,
}
