namespace Dotweave.Ads;

/// <summary>
/// What the ad orchestration asks of one ad network. Adapters live on child objects of the
/// <see cref="IAdsManager"/> and put themselves into its current-adapter slots when their network
/// has an ad ready.
/// </summary>
public interface IAdController
{
    /// <summary>Sets the network up (its SDK, the event handlers); called once by <see cref="IAdsManager.OnStart"/>.</summary>
    void OnStart();

    void LoadBannerAdEvent();
    void LoadBannerAd();
    /// <summary>True when the loaded banner is now displayed.</summary>
    bool ShowBannerAd();
    void HideBannerAd();
    void DestroyBannerAd();

    void LoadInterstitialAdEvent();
    void LoadInterstitialAd();
    /// <summary>True when an interstitial was ready and its showing has begun.</summary>
    bool ShowInterstitialAd();

    void LoadRewardedAdEvent();
    /// <summary>Offers this adapter as the current rewarded adapter when its network has a video available.</summary>
    void LoadRewardedAd();
    /// <summary>True when a video was available and its showing has begun.</summary>
    bool ShowRewardedAd();
    void OnReward();
    void OnRewardFailed(string error);

    // Native ads: part of every adapter, never asked for by this game.
    void LoadNativeAd();
    bool ShowNativeAd();
    void HideNativeAd();
}
