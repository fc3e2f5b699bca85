/*
 * Keeps a list of ad adapters found on child objects, and one slot per ad kind for the adapter
 * that can serve it now. OnStart builds the list, sets each adapter up, asks for the first loads
 * and arms the banner timer; Update then counts the banner and interstitial waits down. A show
 * request goes to the adapter in the matching slot; when the slot is empty, the adapters are asked
 * to load and the caller gets false. Outcomes come back through the OnShow, OnClose and OnReward
 * callbacks, which touch the UI, the focus flag and the saved game.
 */
namespace Dotweave.Ads;

/// <summary>
/// The one place the game asks for ads: the banner a few seconds after start-up (retried until it
/// is up), interstitials at screen switches when the hold-back allows, and rewarded videos that pay
/// one of the rewards. It talks to ad networks only through the <see cref="IAdController"/> adapters
/// on its child objects.
/// </summary>
public sealed class IAdsManager : Component
{
    public static IAdsManager? instance;

    public List<IAdController> adControllers = new();
    /// <summary>
    /// Adapters write these three slots themselves: IronSourceController claims one only while it
    /// is null and clears it only while it holds that same adapter. Null means nothing of that kind
    /// is on offer.
    /// </summary>
    public IAdController? currentAdControllerBanner;
    public IAdController? currentAdControllerInterstitial;
    public IAdController? currentAdControllerReward;

    /// <summary>
    /// Seconds left until Update next tries the banner; counts down only while showBanner is true.
    /// </summary>
    public float bannerAdWaitTime;
    public float interstitialTAdWaitTime;
    public bool showBanner;
    /// <summary>
    /// The reward the requested video pays, as passed to ShowReward; at -1 OnReward pays nothing.
    /// </summary>
    public int rewardIndex = -1;
    public bool wasLoaded;
    public bool wasCloseInter;

    protected override void Awake()
    {
        // Unlike the other managers, a later copy stays alive but unregistered.
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    public void OnStart()
    {
        wasLoaded = false;
        rewardIndex = -1;
        adControllers = new List<IAdController>();
        // The loop runs over a copy, so an adapter's OnStart may change the child objects without
        // upsetting it. Every adapter is set up here before the load loops below, because
        // IronSourceController ignores banner and interstitial loads until its OnStart has
        // finished.
        foreach (var child in SceneObject.Children.ToArray())
        {
            if (!child.ActiveInHierarchy) continue;
            var controller = child.GetComponent<IAdController>();
            if (controller == null) continue;
            adControllers.Add(controller);
            controller.OnStart();
        }
        foreach (var c in adControllers)
        {
            c.LoadBannerAd();
            c.LoadInterstitialAd();
        }
        foreach (var c in adControllers) c.LoadRewardedAd();
        ShowBanner();
        wasLoaded = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (showBanner)
        {
            // ShowBanner sets 5 seconds, so the first try comes once those are used up. A failed
            // try sets 10 more, putting the second at about 15 seconds, and so on until one
            // returns true and clears showBanner.
            if (bannerAdWaitTime > 0)
            {
                bannerAdWaitTime -= dt;
            }
            else if (ShowBannerImmediately())
            {
                showBanner = false;
            }
            else
            {
                bannerAdWaitTime = 10;
            }
        }
        if (interstitialTAdWaitTime > 0) interstitialTAdWaitTime -= dt;
    }

    protected override void OnApplicationFocus(bool focus)
    {
        // Uses up the flag set by OnCloseIntersitial, so further focus changes do not repeat the
        // call for the same closed ad.
        if (!focus || !wasCloseInter) return;
        wasCloseInter = false;
        RemoteConfigController.instance?.OnCloseIntertitial();
    }

    // ---- Banner ----

    public void ShowBanner()
    {
        Services.Log.Info("ShowBanner after 5 second");
        bannerAdWaitTime = 5;
        showBanner = true;
    }

    public bool ShowBannerImmediately()
    {
        if (currentAdControllerBanner != null) return currentAdControllerBanner.ShowBannerAd();
        foreach (var c in adControllers) c.LoadBannerAd();
        return false;
    }

    public void HideBanner()
    {
        foreach (var c in adControllers) c.HideBannerAd();
    }

    public void DestroyBanner()
    {
        foreach (var c in adControllers) c.DestroyBannerAd();
    }

    public void OnBannerClk()
    {
        // The banner's page takes the player away; coming back from it is not a return to the app.
        GameManager.focusEnable = false;
    }

    // ---- Interstitial ----

    public void SetInterstitialWaitTime(float time)
    {
        Services.Log.Info("Set intersitial time: " + time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        interstitialTAdWaitTime = time;
    }

    public bool ShowInterstitial()
    {
        if (interstitialTAdWaitTime <= 0) return ShowInterstitialImmediately();
        return false;
    }

    public bool ShowInterstitialImmediately()
    {
        // Ignores the hold-back time. A filled slot does not prove that an ad is ready, so the
        // adapter's own answer decides, and a refusal leads to new loads just as an empty slot
        // does.
        if (currentAdControllerInterstitial != null && currentAdControllerInterstitial.ShowInterstitialAd())
        {
            Services.Log.Info("Show Interstitial");
            return true;
        }
        foreach (var c in adControllers) c.LoadInterstitialAd();
        return false;
    }

    public void OnShowInterstitialSuccess()
    {
        GameManager.focusEnable = false;
        try
        {
            FirebaseManager.LogEvent("AD_INTERSTITIAL");
        }
        catch (Exception)
        {
            // Analytics must never break an ad that is already on screen.
        }
    }

    public void OnShowInterstitialFailed()
    {
        // A true from ShowInterstitial only says that showing has begun, so a failure after that
        // is handled here and not by the caller.
        UIManager.instance?.SwitchAction();
    }

    public void OnCloseIntersitial()
    {
        wasCloseInter = true;
    }

    // ---- Rewarded video ----

    public bool ShowReward(int index)
    {
        if (!wasLoaded) return false;
        rewardIndex = -1;
        if (currentAdControllerReward != null)
        {
            // Set before the adapter is called, because OnReward reads it and the reward event
            // could arrive before ShowRewardedAd returns.
            rewardIndex = index;
            return currentAdControllerReward.ShowRewardedAd();
        }
        foreach (var c in adControllers) c.LoadRewardedAd();
        return false;
    }

    public void OnShowRewardSuccess()
    {
        GameManager.focusEnable = false;
    }

    public void OnShowRewardFailed(string error)
    {
        UIManager.instance?.OpenNotiPopup("", "FAILED", error, 0);
    }

    public void OnReward()
    {
        if (rewardIndex == -1) return;
        var data = GameDataManager.GetGameData();
        switch (rewardIndex)
        {
            case 0:
                DailyGiftManager.instance?.OnEarlyClaim();
                break;
            case 1:
                if (data != null) data.hints += 1;
                UIManager.instance?.OpenNotiPopup("Reward", "SUCCESS", "+1 Hint", 1);
                FirebaseManager.LogEvent("Popup_Hint_Free");
                break;
            case 2:
                if (data != null) data.skips += 1;
                UIManager.instance?.OpenNotiPopup("Reward", "SUCCESS", "+1 Skip", 1);
                FirebaseManager.LogEvent("Popup_Skip_Free");
                break;
            case 3:
                DailyGiftManager.instance?.OnClaimX2();
                FirebaseManager.LogEvent("DailyGift_Double");
                break;
        }
        // Runs after the switch, so a hint or skip just added is part of what is saved.
        GameDataManager.instance?.SaveGameData();
    }
}
