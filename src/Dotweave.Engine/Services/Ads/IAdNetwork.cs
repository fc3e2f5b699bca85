namespace Dotweave.Engine.Services.Ads;

/// <summary>
/// An ad mediation network: banner, interstitial and rewarded-video ads with load, show and
/// availability calls. Outcomes arrive as events, always on the main thread and never from inside
/// the call that caused them, so a caller can finish what it was doing before it hears the result.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network under the app's key.</summary>
    void Init(string appKey);

    void LoadBanner(AdBannerSize size, AdBannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    /// <summary>Checks the network's set-up and writes what it finds to the log.</summary>
    void ValidateIntegration();
    void ShouldTrackNetworkState(bool track);
    void SetAdaptersDebug(bool enabled);

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerScreenPresented;
    event Action? BannerScreenDismissed;
    event Action? BannerLeftApplication;

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;
    event Action<AdPlacement>? RewardedVideoRewarded;
    event Action<AdError>? RewardedVideoShowFailed;
}
