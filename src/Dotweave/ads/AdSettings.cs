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

    // Longer than any ad, any retry or any throttle a real service uses; beyond them a value is a typo.
    private const float MaxAdSeconds = 600;
    private const float MaxRetrySeconds = 86400;
    private const float MaxThrottleWindowSeconds = 30 * 86400;

    /// <summary>The remote configuration file looked for in the data folder when no source is set.</summary>
    public const string DefaultRemoteFile = "remote_config.json";

    public static HouseAdOptions Read(GameSettings s)
    {
        var defaults = new HouseAdOptions();
        float fill = Fraction(s, Fill, 1f);
        bool failShow = s.GetBool(FailShow, false);
        return new HouseAdOptions
        {
            LoadDelaySeconds = s.GetFloat(LoadDelaySeconds, defaults.LoadDelaySeconds, 0, MaxAdSeconds),
            BannerFill = Fraction(s, BannerFill, fill),
            InterstitialFill = Fraction(s, InterstitialFill, fill),
            RewardedFill = Fraction(s, RewardedFill, fill),
            InterstitialFailShow = s.GetBool(InterstitialFailShow, failShow),
            RewardedFailShow = s.GetBool(RewardedFailShow, failShow),
            InterstitialCloseAfterSeconds = s.GetFloat(InterstitialCloseAfterSeconds, defaults.InterstitialCloseAfterSeconds, 0, MaxAdSeconds),
            RewardedVideoSeconds = s.GetFloat(RewardedSeconds, defaults.RewardedVideoSeconds, 0, MaxAdSeconds),
            RewardedRetrySeconds = s.GetFloat(RewardedRetrySeconds, defaults.RewardedRetrySeconds, 0.5f, MaxRetrySeconds),
        };
    }

    public static DependencyStatus ReadDependencyStatus(GameSettings s, ILog log)
    {
        var text = s.Get(DependencyStatus, nameof(Engine.Services.Analytics.DependencyStatus.Available));
        if (Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status) && Enum.IsDefined(status)) return status;
        log.Warning($"{DependencyStatus} \"{text}\" is not a status; using UnavailableOther");
        return Engine.Services.Analytics.DependencyStatus.UnavailableOther;
    }

    public static RemoteConfigOptions ReadRemoteConfig(GameSettings s, DataFolder folder, ILog log)
    {
        var defaults = new RemoteConfigOptions();
        var given = s.Get(RemoteSource, DefaultRemoteFile).Trim();
        var source = given;
        bool inFolder = false;
        // A plain name is a file in the data folder; full paths and http(s) addresses stand as given.
        // Anything else (another scheme, a relative path that could climb out of the folder) is refused.
        if (source.Length == 0 || IsWebAddress(source) || (Path.IsPathFullyQualified(source) && !source.Contains("://", StringComparison.Ordinal)))
        {
        }
        else if (source == Path.GetFileName(source) && source is not ("." or "..") && !source.Contains('\\', StringComparison.Ordinal))
        {
            source = folder.File(source);
            inFolder = true;
        }
        else
        {
            log.Warning($"{RemoteSource} \"{given}\" is not a file name in the data folder, a full path or an http(s) address; remote values stay at the in-app defaults");
            source = "";
        }
        return new RemoteConfigOptions
        {
            Source = source,
            SourceInDataFolder = inFolder,
            MissingFileIsEmpty = !s.Has(RemoteSource),
            ThrottleMaxFetches = s.GetInt(ThrottleMaxFetches, defaults.ThrottleMaxFetches, 0, 1_000_000),
            ThrottleWindowSeconds = s.GetFloat(ThrottleWindowSeconds, (float)defaults.ThrottleWindowSeconds, 0, MaxThrottleWindowSeconds),
            TimeoutSeconds = s.GetFloat(TimeoutSeconds, (float)defaults.TimeoutSeconds, 0.1f, 120f),
        };
    }

    private static bool IsWebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>A chance from 0 to 1; "true" and "false" stand for always and never.</summary>
    private static float Fraction(GameSettings s, string key, float fallback)
    {
        if (!s.Has(key)) return fallback;
        var text = s.Get(key, "");
        if (bool.TryParse(text, out var b)) return b ? 1f : 0f;
        return s.GetFloat(key, fallback, 0f, 1f);
    }
}
