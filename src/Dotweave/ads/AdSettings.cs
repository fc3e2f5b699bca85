using Dotweave.Engine.Services.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Ads;

/// <summary>
/// The settings of the ad and analytics stand-ins, read from <see cref="GameSettings"/>
/// (settings.json in the data folder, or the run's overrides).
/// </summary>
public static class AdSettings
{
    public const string AppKey = "ads.appKey";
    public const string Fill = "ads.fill";
    public const string BannerFill = "ads.bannerFill";
    public const string InterstitialFill = "ads.interstitialFill";
    public const string RewardedFill = "ads.rewardedFill";
    public const string LoadDelaySeconds = "ads.loadDelaySeconds";
    public const string FailShow = "ads.failShow";
    public const string InterstitialFailShow = "ads.interstitialFailShow";
    public const string RewardedFailShow = "ads.rewardedFailShow";
    public const string InterstitialCloseAfterSeconds = "ads.interstitialCloseAfterSeconds";
    public const string RewardedSeconds = "ads.rewardedSeconds";
    public const string RewardedRetrySeconds = "ads.rewardedRetrySeconds";

    public const string DependencyStatus = "analytics.dependencyStatus";

    public const string RemoteSource = "remoteConfig.source";
    public const string ThrottleMaxFetches = "remoteConfig.throttleMaxFetches";
    public const string ThrottleWindowSeconds = "remoteConfig.throttleWindowSeconds";
    public const string TimeoutSeconds = "remoteConfig.timeoutSeconds";

    /// <summary>The remote configuration file looked for in the data folder when no source is set.</summary>
    public const string DefaultRemoteFile = "remote_config.json";

    public static HouseAdOptions Read(GameSettings s)
    {
        var defaults = new HouseAdOptions();
        float fill = Fraction(s, Fill, 1f);
        bool failShow = s.GetBool(FailShow, false);
        return new HouseAdOptions
        {
            LoadDelaySeconds = MathF.Max(0, s.GetFloat(LoadDelaySeconds, defaults.LoadDelaySeconds)),
            BannerFill = Fraction(s, BannerFill, fill),
            InterstitialFill = Fraction(s, InterstitialFill, fill),
            RewardedFill = Fraction(s, RewardedFill, fill),
            InterstitialFailShow = s.GetBool(InterstitialFailShow, failShow),
            RewardedFailShow = s.GetBool(RewardedFailShow, failShow),
            InterstitialCloseAfterSeconds = MathF.Max(0, s.GetFloat(InterstitialCloseAfterSeconds, defaults.InterstitialCloseAfterSeconds)),
            RewardedVideoSeconds = MathF.Max(0, s.GetFloat(RewardedSeconds, defaults.RewardedVideoSeconds)),
            RewardedRetrySeconds = MathF.Max(0.5f, s.GetFloat(RewardedRetrySeconds, defaults.RewardedRetrySeconds)),
        };
    }

    public static DependencyStatus ReadDependencyStatus(GameSettings s, ILog log)
    {
        var text = s.Get(DependencyStatus, nameof(Engine.Services.Analytics.DependencyStatus.Available));
        if (Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status) && Enum.IsDefined(status)) return status;
        log.Warning($"{DependencyStatus} \"{text}\" is not a status; using UnavailableOther");
        return Engine.Services.Analytics.DependencyStatus.UnavailableOther;
    }

    public static RemoteConfigOptions ReadRemoteConfig(GameSettings s, DataFolder folder)
    {
        var defaults = new RemoteConfigOptions();
        var source = s.Get(RemoteSource, DefaultRemoteFile).Trim();
        // A plain name is a file in the data folder; full paths and http(s) addresses stand as given.
        bool isAddress = source.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || source.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (source.Length > 0 && !isAddress && !Path.IsPathRooted(source)) source = folder.File(source);
        return new RemoteConfigOptions
        {
            Source = source,
            MissingFileIsEmpty = !s.Has(RemoteSource),
            ThrottleMaxFetches = Math.Max(0, s.GetInt(ThrottleMaxFetches, defaults.ThrottleMaxFetches)),
            ThrottleWindowSeconds = Math.Max(0, s.GetFloat(ThrottleWindowSeconds, (float)defaults.ThrottleWindowSeconds)),
            TimeoutSeconds = Math.Clamp(s.GetFloat(TimeoutSeconds, (float)defaults.TimeoutSeconds), 0.1f, 120f),
        };
    }

    /// <summary>A chance from 0 to 1; "true" and "false" stand for always and never.</summary>
    private static float Fraction(GameSettings s, string key, float fallback)
    {
        if (!s.Has(key)) return fallback;
        var text = s.Get(key, "");
        if (bool.TryParse(text, out var b)) return b ? 1f : 0f;
        return Math.Clamp(s.GetFloat(key, fallback), 0f, 1f);
    }
}
