/*
 * Subscribes to the events of the shared ad network service and translates between them and
 * IAdsManager. OnStart starts the network, attaches the handlers of the three ad kinds and only
 * then sets wasLoad, which opens the banner and interstitial calls. Load and show requests come
 * down from the manager; events travel back up, either filling or clearing the manager's slots or
 * calling its callbacks. OnDestroy detaches the same handlers, so the subscription lists and that
 * method must be kept in step.
 */
using Dotweave.Engine.Services.Ads;

namespace Dotweave.Ads;

/// <summary>
/// The adapter between the ad orchestration and the ad mediation network. It turns the network's
/// ready and gone reports into the orchestrator's current-adapter slots and forwards clicks, show
/// outcomes and rewards to it.
/// </summary>
public sealed class IronSourceController : Component, IAdController
{
    /// <summary>
    /// Taken from IAdsManager.instance in OnStart. While it is null, events change no slot and
    /// reach no callback.
    /// </summary>
    public IAdsManager? iadsManager;
    /// <summary>The app key the network is started under; a deployment setting, never written to the log.</summary>
    public string apiKey = "";
    /// <summary>
    /// True once OnStart has attached every handler. Until then banner and interstitial requests do
    /// nothing or return false, and OnDestroy has nothing to detach.
    /// </summary>
    public bool wasLoad;

    /// <summary>
    /// Looked up afresh on each use and not kept in a field.
    /// </summary>
    private IAdNetwork Network => Services.Get<IAdNetwork>();

    public void OnStart()
    {
        wasLoad = false;
        iadsManager = IAdsManager.instance;
        // Init comes before the handlers are attached, so this adapter does not hear an event
        // raised during the call. For rewarded videos LoadRewardedAd makes up for that by asking
        // for the availability directly.
        Network.Init(apiKey);
        LoadBannerAdEvent();
        LoadInterstitialAdEvent();
        LoadRewardedAdEvent();
        Network.ValidateIntegration();
        Network.ShouldTrackNetworkState(true);
        Network.SetAdaptersDebug(true);
        wasLoad = true;
        Services.Log.Info("Ad network set up");
    }

    /// <summary>
    /// Uses TryGet, unlike the Network property, so teardown simply stops when the service is no
    /// longer there. Each removal below matches one subscription in LoadBannerAdEvent,
    /// LoadInterstitialAdEvent or LoadRewardedAdEvent; a handler added there needs its line here
    /// too, or the network keeps calling the destroyed adapter.
    /// </summary>
    protected override void OnDestroy()
    {
        // The network outlives the scene; a torn-down adapter must not hear its events.
        if (!wasLoad || Services.TryGet<IAdNetwork>() is not { } n) return;
        n.BannerLoaded -= BannerAdLoadedEvent;
        n.BannerLoadFailed -= BannerAdLoadFailedEvent;
        n.BannerClicked -= BannerAdClickedEvent;
        n.BannerScreenPresented -= BannerAdScreenPresentedEvent;
        n.BannerScreenDismissed -= BannerAdScreenDismissedEvent;
        n.BannerLeftApplication -= BannerAdLeftApplicationEvent;
        n.InterstitialReady -= InterstitialAdReadyEvent;
        n.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        n.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent;
        n.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        n.InterstitialClicked -= InterstitialAdClickedEvent;
        n.InterstitialOpened -= InterstitialAdOpenedEvent;
        n.InterstitialClosed -= InterstitialAdClosedEvent;
        n.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        n.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        n.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        n.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        n.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        n.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        n.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
    }

    protected override void OnApplicationFocus(bool focus)
    {
        // A desktop app is paused exactly when its window has lost focus.
        Network.OnApplicationPause(!focus);
    }

    // ---- Banner ----

    public void LoadBannerAdEvent()
    {
        var n = Network;
        n.BannerLoaded += BannerAdLoadedEvent;
        n.BannerLoadFailed += BannerAdLoadFailedEvent;
        n.BannerClicked += BannerAdClickedEvent;
        n.BannerScreenPresented += BannerAdScreenPresentedEvent;
        n.BannerScreenDismissed += BannerAdScreenDismissedEvent;
        n.BannerLeftApplication += BannerAdLeftApplicationEvent;
        Services.Log.Info("Load Banner Event Done");
    }

    public void LoadBannerAd()
    {
        // The result arrives later as BannerLoaded or BannerLoadFailed, and those handlers update
        // the manager's slot.
        if (wasLoad) Network.LoadBanner(AdBannerSize.Smart, AdBannerPosition.Bottom);
    }

    public bool ShowBannerAd()
    {
        // Does not ask whether a banner is loaded, because the manager gets here through the slot
        // that BannerAdLoadedEvent fills. Returning true ends the manager's retries.
        if (!wasLoad) return false;
        Services.Log.Info("Display Banner");
        Network.DisplayBanner();
        return true;
    }

    public void HideBannerAd() => Network.HideBanner();

    public void DestroyBannerAd() => Network.DestroyBanner();

    public void BannerAdLoadedEvent()
    {
        // The first adapter to load keeps the slot; a later one does not push it out.
        if (iadsManager != null && iadsManager.currentAdControllerBanner == null) iadsManager.currentAdControllerBanner = this;
        Services.Log.Info("Banner Loaded");
    }

    public void BannerAdLoadFailedEvent(AdError error)
    {
        // Clears the slot only if it is this adapter's own, so another adapter's banner stays on
        // offer. With the slot null, the manager's next try asks for a load again.
        if (iadsManager != null && iadsManager.currentAdControllerBanner == this) iadsManager.currentAdControllerBanner = null;
        Services.Log.Info("Banner Load Failed: " + error.Description);
    }

    public void BannerAdClickedEvent() => iadsManager?.OnBannerClk();

    public void BannerAdScreenPresentedEvent() { }

    public void BannerAdScreenDismissedEvent() { }

    public void BannerAdLeftApplicationEvent() { }

    // ---- Interstitial ----

    public void LoadInterstitialAdEvent()
    {
        var n = Network;
        n.InterstitialReady += InterstitialAdReadyEvent;
        n.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        n.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent;
        n.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        n.InterstitialClicked += InterstitialAdClickedEvent;
        n.InterstitialOpened += InterstitialAdOpenedEvent;
        n.InterstitialClosed += InterstitialAdClosedEvent;
        Services.Log.Info("Load Interstitial Event Done");
    }

    public void LoadInterstitialAd()
    {
        if (wasLoad) Network.LoadInterstitial();
    }

    public bool ShowInterstitialAd()
    {
        // The readiness check is needed because the slot stays filled after an ad was shown; it is
        // emptied only by a failed load. A false here makes the manager request new loads.
        if (!wasLoad || !Network.IsInterstitialReady()) return false;
        Network.ShowInterstitial();
        return true;
    }

    public void InterstitialAdReadyEvent()
    {
        if (iadsManager != null && iadsManager.currentAdControllerInterstitial == null) iadsManager.currentAdControllerInterstitial = this;
    }

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        if (iadsManager != null && iadsManager.currentAdControllerInterstitial == this) iadsManager.currentAdControllerInterstitial = null;
        Services.Log.Info("Interstitial Load Failed: " + error.Description);
    }

    public void InterstitialAdShowSucceededEvent() => iadsManager?.OnShowInterstitialSuccess();

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        iadsManager?.OnShowInterstitialFailed();
        Services.Log.Info("Interstitial Show Failed: " + error.Description);
    }

    public void InterstitialAdClickedEvent() { }

    public void InterstitialAdOpenedEvent() { }

    public void InterstitialAdClosedEvent()
    {
        // Requests the next interstitial straight away, so it can be ready by the next screen
        // switch. The manager then only notes the closing and acts on it when the app regains
        // focus.
        LoadInterstitialAd();
        iadsManager?.OnCloseIntersitial();
    }

    // ---- Rewarded video ----

    public void LoadRewardedAdEvent()
    {
        var n = Network;
        n.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        n.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        n.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        n.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        n.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        n.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        n.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        Services.Log.Info("Load Reward Event Done");
    }

    /// <summary>
    /// Called by the manager at start and whenever a reward is asked for with the slot empty.
    /// Between those calls, RewardedVideoAvailabilityChangedEvent keeps the slot up to date.
    /// </summary>
    public void LoadRewardedAd()
    {
        // The network loads videos by itself; the adapter only reads its availability.
        if (iadsManager != null && Network.IsRewardedVideoAvailable() && iadsManager.currentAdControllerReward == null)
            iadsManager.currentAdControllerReward = this;
    }

    public bool ShowRewardedAd()
    {
        // Asks again at the moment of showing, since the slot only records what was last reported.
        if (!Network.IsRewardedVideoAvailable()) return false;
        Network.ShowRewardedVideo();
        return true;
    }

    /// <summary>
    /// Passes no reward type on: the manager picks the payout from the rewardIndex stored by
    /// ShowReward.
    /// </summary>
    public void OnReward() => iadsManager?.OnReward();

    public void OnRewardFailed(string error) => iadsManager?.OnShowRewardFailed(error);

    public void RewardedVideoAdOpenedEvent() => iadsManager?.OnShowRewardSuccess();

    public void RewardedVideoAdClosedEvent() { }

    /// <summary>
    /// Follows the network both ways: true claims an empty slot, false gives up the slot only if
    /// this adapter holds it. Once it is null, ShowReward asks for loads and returns false.
    /// </summary>
    public void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        if (iadsManager == null) return;
        if (available)
        {
            if (iadsManager.currentAdControllerReward == null) iadsManager.currentAdControllerReward = this;
        }
        else if (iadsManager.currentAdControllerReward == this)
        {
            iadsManager.currentAdControllerReward = null;
        }
    }

    public void RewardedVideoAdStartedEvent() { }

    public void RewardedVideoAdEndedEvent() { }

    /// <summary>
    /// Pays on the network's reward event and not on the video ending or closing, whose handlers do
    /// nothing. The placement is not used.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(AdPlacement placement) => OnReward();

    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        // The network's description becomes the text of the popup the player sees.
        OnRewardFailed(error.Description);
        Services.Log.Info("Reward Show Failed: " + error.Description);
    }

    // ---- Native ads: not used by this game ----

    public void LoadNativeAd() { }

    /// <summary>
    /// False tells a caller that nothing was shown.
    /// </summary>
    public bool ShowNativeAd() => false;

    public void HideNativeAd() { }
}
