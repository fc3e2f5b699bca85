namespace Dotweave.Engine.Services.Ads;

/// <summary>
/// The desktop's ad network: house ads for the game itself, drawn in the game's own window. A
/// banner strip sits along the bottom; an interstitial covers the window and can be closed after a
/// few seconds; a rewarded video counts down and pays before it can be closed. As on a phone, the
/// app loses focus while a full-screen ad is up and regains it when the ad closes. Loads take a
/// while, may find nothing and shows may fail, as <see cref="HouseAdOptions"/> says. Every event
/// is delivered on the main thread in a later frame than the call that caused it.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    public const int NoFillCode = 509;
    public const int ShowFailCode = 520;
    public const int NotReadyCode = 524;
    public const int NotInitialisedCode = 508;
    public const string RewardedPlacement = "DefaultRewardedVideo";

    private readonly HouseAdOptions _options;
    private readonly IRandom _random;
    private readonly ILog _log;
    private GameHost? _host;
    private HouseAdOverlay? _overlay;

    private bool _bannerLoading;
    private bool _interstitialLoading;
    private bool _rewardedLoading;
    private bool _rewardedAvailable;

    public HouseAdNetwork(HouseAdOptions options, IRandom random, ILog log)
    {
        _options = options;
        _random = random;
        _log = log;
    }

    public HouseAdOptions Options => _options;
    public bool IsInitialised { get; private set; }
    public bool IsBannerLoaded { get; private set; }
    public bool IsBannerShown => _overlay is { IsDestroyed: false } o && o.BannerVisible;
    public bool IsInterstitialLoaded { get; private set; }
    public HouseAdKind? OpenPage => _overlay is { IsDestroyed: false } o ? o.OpenPage : null;
    public bool IsAppPaused { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool AdaptersDebug { get; private set; }

    /// <summary>The overlay of the active scene, made when an ad first needs it.</summary>
    public HouseAdOverlay? Overlay => _overlay is { IsDestroyed: false } ? _overlay : null;

    public void Init(string appKey)
    {
        _host = GameHost.Current ?? throw new InvalidOperationException("the ad network starts inside a running game");
        // The key identifies the app to a real network; the house network only needs one to be set.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            _log.Warning("House ads: no app key is set, so no ads will load");
            return;
        }
        IsInitialised = true;
        _log.Info("House ads ready");
        LoadRewardedInBackground();
    }

    // ---- Banner ----

    public void LoadBanner(AdBannerSize size, AdBannerPosition position)
    {
        if (!IsInitialised)
        {
            Later(() => BannerLoadFailed?.Invoke(new AdError(NotInitialisedCode, "the network is not initialised")));
            return;
        }
        if (_bannerLoading || IsBannerLoaded) return;
        _bannerLoading = true;
        After(_options.LoadDelaySeconds, () =>
        {
            _bannerLoading = false;
            if (Fills(_options.BannerFill))
            {
                IsBannerLoaded = true;
                BannerLoaded?.Invoke();
            }
            else
            {
                BannerLoadFailed?.Invoke(new AdError(NoFillCode, "no banner to show"));
            }
        });
    }

    public void DisplayBanner()
    {
        if (!IsBannerLoaded)
        {
            _log.Warning("House ads: display asked for before a banner loaded");
            return;
        }
        EnsureOverlay().ShowBanner(true);
    }

    public void HideBanner() => Overlay?.ShowBanner(false);

    public void DestroyBanner()
    {
        IsBannerLoaded = false;
        Overlay?.ShowBanner(false);
    }

    /// <summary>The player tapped the banner: it opens its page over the game.</summary>
    internal void OnBannerTapped()
    {
        BannerClicked?.Invoke();
        if (Overlay is not { } overlay || overlay.OpenPage != null) return;
        overlay.Open(HouseAdKind.BannerLanding, 0);
        BannerScreenPresented?.Invoke();
        _host?.SetFocus(false);
    }

    // ---- Interstitial ----

    public void LoadInterstitial()
    {
        if (!IsInitialised)
        {
            Later(() => InterstitialLoadFailed?.Invoke(new AdError(NotInitialisedCode, "the network is not initialised")));
            return;
        }
        if (_interstitialLoading || IsInterstitialLoaded) return;
        _interstitialLoading = true;
        After(_options.LoadDelaySeconds, () =>
        {
            _interstitialLoading = false;
            if (Fills(_options.InterstitialFill))
            {
                IsInterstitialLoaded = true;
                InterstitialReady?.Invoke();
            }
            else
            {
                InterstitialLoadFailed?.Invoke(new AdError(NoFillCode, "no interstitial to show"));
            }
        });
    }

    public bool IsInterstitialReady() => IsInterstitialLoaded && OpenPage == null;

    public void ShowInterstitial()
    {
        bool ready = IsInterstitialReady();
        // Whatever happens, the loaded ad is used up.
        IsInterstitialLoaded = false;
        Later(() =>
        {
            if (!ready)
                InterstitialShowFailed?.Invoke(new AdError(NotReadyCode, "no interstitial is ready"));
            else if (_options.InterstitialFailShow || OpenPage != null)
                InterstitialShowFailed?.Invoke(new AdError(ShowFailCode, "the interstitial could not be shown"));
            else
            {
                EnsureOverlay().Open(HouseAdKind.Interstitial, _options.InterstitialCloseAfterSeconds);
                InterstitialOpened?.Invoke();
                _host?.SetFocus(false);
                InterstitialShowSucceeded?.Invoke();
            }
        });
    }

    // ---- Rewarded video ----

    public bool IsRewardedVideoAvailable() => _rewardedAvailable && OpenPage == null;

    public void ShowRewardedVideo()
    {
        bool available = IsRewardedVideoAvailable();
        Later(() =>
        {
            if (!available)
            {
                RewardedVideoShowFailed?.Invoke(new AdError(NotReadyCode, "no rewarded video is available"));
                return;
            }
            SetRewardedAvailable(false);
            if (_options.RewardedFailShow || OpenPage != null)
            {
                RewardedVideoShowFailed?.Invoke(new AdError(ShowFailCode, "the video could not be played"));
                LoadRewardedInBackground();
                return;
            }
            EnsureOverlay().Open(HouseAdKind.RewardedVideo, _options.RewardedVideoSeconds);
            RewardedVideoOpened?.Invoke();
            _host?.SetFocus(false);
            RewardedVideoStarted?.Invoke();
        });
    }

    private void LoadRewardedInBackground()
    {
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        After(_options.LoadDelaySeconds, () =>
        {
            _rewardedLoading = false;
            if (Fills(_options.RewardedFill)) SetRewardedAvailable(true);
            else After(_options.RewardedRetrySeconds, LoadRewardedInBackground);
        });
    }

    private void SetRewardedAvailable(bool available)
    {
        if (_rewardedAvailable == available) return;
        _rewardedAvailable = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    // ---- The pages' own reports (main thread, from the overlay) ----

    /// <summary>The page's countdown has run out: a rewarded video has been watched to its end.</summary>
    internal void OnCountdownDone(HouseAdKind kind)
    {
        if (kind != HouseAdKind.RewardedVideo) return;
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(new AdPlacement(RewardedPlacement, "Reward", 1));
    }

    /// <summary>The player closed a page; the game hears of it, and gets its focus back, in the next frame.</summary>
    internal void OnPageClosed(HouseAdKind kind)
    {
        Later(() =>
        {
            switch (kind)
            {
                case HouseAdKind.Interstitial:
                    InterstitialClosed?.Invoke();
                    break;
                case HouseAdKind.RewardedVideo:
                    RewardedVideoClosed?.Invoke();
                    LoadRewardedInBackground();
                    break;
                case HouseAdKind.BannerLanding:
                    BannerScreenDismissed?.Invoke();
                    break;
            }
            _host?.SetFocus(true);
        });
    }

    /// <summary>The player tapped the ad itself, not its close button.</summary>
    internal void OnPageClicked(HouseAdKind kind)
    {
        if (kind == HouseAdKind.Interstitial) InterstitialClicked?.Invoke();
    }

    // ---- Platform notices ----

    public void ValidateIntegration() =>
        _log.Info(IsInitialised ? "House ads: integration complete (banner, interstitial, rewarded video)" : "House ads: not initialised");

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void SetAdaptersDebug(bool enabled) => AdaptersDebug = enabled;

    // The house ads live in the game's own window, so a pause changes nothing for them; it is kept
    // for whoever wants to know.
    public void OnApplicationPause(bool paused) => IsAppPaused = paused;

    // ---- Helpers ----

    private bool Fills(float fill) => fill >= 1f || (fill > 0f && _random.Value < fill);

    private void Later(Action action) => Dispatcher().Post(action);

    private void After(float seconds, Action action) => Dispatcher().PostAfter(seconds, action);

    private MainThreadDispatcher Dispatcher() =>
        (_host ?? GameHost.Current ?? throw new InvalidOperationException("the ad network needs a running game")).MainThread;

    private HouseAdOverlay EnsureOverlay()
    {
        var host = _host ?? throw new InvalidOperationException("the ad network is not initialised");
        var scene = host.Scenes.ActiveScene ?? throw new InvalidOperationException("no scene to show ads in");
        if (_overlay is { IsDestroyed: false } o && o.Scene == scene) return o;
        _overlay = HouseAdOverlay.Create(scene, this);
        return _overlay;
    }

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    // House ads never send the player out of the app, so this one is never raised.
#pragma warning disable CS0067
    public event Action? BannerLeftApplication;
#pragma warning restore CS0067

    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
}
