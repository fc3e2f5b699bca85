using System.Globalization;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Ads;

/// <summary>
/// The three remotely tuned settings and the decisions that hang on them: whether a screen switch
/// shows an interstitial and how long the next one is held back, whether coming back to the app
/// shows one, and after which levels the rate popup is offered. Decisions read the preferences,
/// never the service, so the last good fetch stays in force across restarts.
/// </summary>
public sealed class RemoteConfigController : Component
{
    public const string AdsInterTimeKey = "ads_inter_time";
    public const string AdsFocusKey = "ads_focus";
    public const string RateFrequenceKey = "rate_frequence";

    public static RemoteConfigController? instance;

    public Dictionary<string, object> defaults = new();
    public bool wasLoaded;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        wasLoaded = false;
        var prefs = Services.Prefs;
        if (prefs.HasKey(AdsInterTimeKey))
        {
            defaults[AdsInterTimeKey] = prefs.GetInt(AdsInterTimeKey);
            defaults[AdsFocusKey] = prefs.GetInt(AdsFocusKey);
            defaults[RateFrequenceKey] = prefs.GetString(RateFrequenceKey);
        }
        else
        {
            defaults[AdsInterTimeKey] = 60;
            defaults[AdsFocusKey] = 0;
            defaults[RateFrequenceKey] = "10,25";
        }
        IAdsManager.instance?.SetInterstitialWaitTime(prefs.GetInt(AdsInterTimeKey));
    }

    public void SetupDefaultRemoteConfig()
    {
        Services.Get<IRemoteConfigService>().SetDefaults(defaults);
        wasLoaded = true;
        Services.Log.Info("Remote Config set default");
    }

    protected override void Update()
    {
        if (!FirebaseManager.haveNewRemoteData) return;
        var remote = Services.Get<IRemoteConfigService>();
        var prefs = Services.Prefs;
        long interTime = remote.GetValue(AdsInterTimeKey).LongValue;
        prefs.SetInt(AdsInterTimeKey, unchecked((int)interTime));
        prefs.SetInt(AdsFocusKey, unchecked((int)remote.GetValue(AdsFocusKey).LongValue));
        prefs.SetString(RateFrequenceKey, remote.GetValue(RateFrequenceKey).StringValue);
        Services.Log.Info("Remote ads_inter_time: " + interTime.ToString(CultureInfo.InvariantCulture));
        FirebaseManager.haveNewRemoteData = false;
    }

    /// <summary>The <paramref name="index"/>-th number of a comma-separated preference; -1 when missing or not a number.</summary>
    public static int GetIntValue(string key, int index)
    {
        var prefs = GameHost.Current?.Services.Prefs;
        if (prefs == null || index < 0) return -1;
        var parts = prefs.GetString(key).Trim().Split(',');
        if (index >= parts.Length) return -1;
        return int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : -1;
    }

    public bool OnSwitchAdsBt()
    {
        var ads = IAdsManager.instance;
        if (wasLoaded && ads != null && ads.ShowInterstitial())
        {
            Services.Log.Info("Remote Show Inter");
            ads.SetInterstitialWaitTime(Services.Prefs.GetInt(AdsInterTimeKey));
            return true;
        }
        Services.Log.Info("Remote Wait to show Inter next time");
        return false;
    }

    public void OnFocus()
    {
        bool due = wasLoaded && Services.Prefs.GetInt(AdsFocusKey) != 0;
        Services.Log.Info("Focus inter: " + (due ? "True" : "False"));
        if (due) StartSequence(DoShowInter());
    }

    private System.Collections.IEnumerator DoShowInter()
    {
        yield return Wait.EndOfFrame;
        IAdsManager.instance?.ShowInterstitialImmediately();
    }

    public bool CanShowRate()
    {
        int first = GetIntValue(RateFrequenceKey, 0);
        int second = GetIntValue(RateFrequenceKey, 1);
        Services.Log.Info($"Rate fe: {first}, {second}");
        int levelNumber = GameDataManager.currentLevelIndex + 1;
        return levelNumber == first || levelNumber == second;
    }

    public void OnCloseIntertitial()
    {
        UIManager.instance?.SwitchAction();
    }
}
