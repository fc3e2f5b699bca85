using System.Text.Json;
using System.Text.Json.Nodes;
using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Engine.Services.Analytics;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Ads;

/// <summary>
/// The real game, headless, with the ad and analytics stand-ins set as a story needs them, and the
/// preferences of an earlier run (the three remote keys) written before it starts.
/// </summary>
internal sealed class AdsGame : IDisposable
{
    private readonly TempDir _dir = new();

    public AdsGame(Dictionary<string, string>? settings = null, Dictionary<string, object>? storedPrefs = null, Int2? screen = null)
    {
        if (storedPrefs != null)
        {
            var obj = new JsonObject();
            foreach (var (k, v) in storedPrefs) obj[k] = JsonValue.Create(v);
            File.WriteAllText(_dir.File(GameServices.PrefsFileName), obj.ToJsonString());
        }
        var all = new Dictionary<string, string> { [AdSettings.LoadDelaySeconds] = "0.5" };
        foreach (var (k, v) in settings ?? new()) all[k] = v;
        var size = screen ?? new Int2(1080, 1920);
        Game = HeadlessGame.StartInGame(_dir.Path, new HeadlessOptions { Settings = all, ScreenWidth = size.x, ScreenHeight = size.y });
    }

    public HeadlessGame Game { get; }
    public HouseAdNetwork Network => (HouseAdNetwork)Game.Services.Get<IAdNetwork>();
    public IAdsManager Ads => IAdsManager.instance!;
    public UIManager Ui => UIManager.instance!;
    public GameData Data => GameDataManager.instance!.gameData;
    public IPreferences Prefs => Game.Services.Prefs;
    public string DataDir => _dir.Path;

    /// <summary>Lines the game has written to its log that contain <paramref name="text"/>.</summary>
    public int LogCount(string text) => Game.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Runs frames until the condition holds; worker threads finish between frames (see <see cref="WorkerThreads"/>).</summary>
    public void RunUntil(Func<bool> condition, string what, float maxGameSeconds = 20f) =>
        WorkerThreads.RunUntil(Game, condition, what, maxGameSeconds);

    /// <summary>Waits until the remote configuration has its defaults (interstitials may show) and an interstitial is loaded.</summary>
    public void WaitUntilInterstitialsCanShow()
    {
        RunUntil(() => RemoteConfigController.instance!.wasLoaded, "the remote defaults");
        RunUntil(() => Ads.currentAdControllerInterstitial != null && Network.IsInterstitialReady(), "an interstitial");
    }

    /// <summary>Waits until the open page's close button is up and taps it; the game hears of it in the next frame.</summary>
    public void CloseAdWhenAllowed()
    {
        var overlay = Network.Overlay ?? throw new InvalidOperationException("no ad on screen");
        RunUntil(() => overlay.CloseButton.ActiveInHierarchy, "the close button");
        Game.Tap(overlay.CloseButton);
        Game.RunFrames(1);
    }

    /// <summary>
    /// Presses the home panel's settings button: true when an interstitial took the switch; otherwise
    /// the popup opens and is closed again, so the next press starts from the home panel.
    /// </summary>
    public bool SwitchToSettings()
    {
        Ui.HomeOnSettingBtClk();
        if (Ui.switchPanelAction != null) return true;
        Game.Step(1f);
        Assert.True(Ui.settingPopup.ActiveSelf);
        Ui.CloseCurrentPopup();
        Game.Step(1f);
        return false;
    }

    /// <summary>The analytics records written so far, as (type, name).</summary>
    public List<(string type, string name)> AnalyticsRecords()
    {
        var path = _dir.File(JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return (doc.RootElement.GetProperty("type").GetString()!, doc.RootElement.GetProperty("name").GetString()!);
        }).ToList();
    }

    public List<string> AnalyticsEvents() => AnalyticsRecords().Where(r => r.type == "event").Select(r => r.name).ToList();

    public string SavedGamePath => _dir.File(GameDataManager.FileName);

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
