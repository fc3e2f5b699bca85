using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>
/// The real game, headless, started up to the home panel for screen stories. When the shipped
/// catalogue is empty (or a test asks for a count), the level list is filled with blank levels
/// just before the saved game starts, so the screens see a catalogue of that size.
/// </summary>
public sealed class ScreensGame : IDisposable
{
    private readonly TempDir _dir = new();

    public ScreensGame(int levels = 45, HeadlessOptions? options = null, Action<GameData>? beforeStart = null, bool dailyGiftDue = false)
    {
        var today = (options ?? new HeadlessOptions()).UtcNow.Date;
        GameManager.callObserver = name =>
        {
            // Today's gift already taken, so the daily popup does not open over the stories.
            if (name == "DailyGiftManager.OnStart" && !dailyGiftDue)
            {
                GameDataManager.instance!.gameData.dateTicks = today.Ticks;
                GameDataManager.instance.gameData.wasRewardDailyGift = true;
            }
            // A negative count keeps the shipped catalogue.
            if (name == "GameDataManager.OnStart" && levels >= 0)
            {
                var catalogue = LevelManager.instance!.levels;
                catalogue.Clear();
                for (int i = 0; i < levels; i++) catalogue.Add(new Level { index = i, map = new Map() });
            }
            if (name == "LevelManager.OnStart")
            {
                // Today's gift is already claimed, so the daily popup stays out of the screen stories.
                var data = GameDataManager.instance!.gameData;
                data.dateTicks = (options?.UtcNow ?? new HeadlessOptions().UtcNow).Date.Ticks;
                data.wasRewardDailyGift = true;
                if (beforeStart == null) return;
                beforeStart(data);
                GameDataManager.instance.SetHighestLevelIndex();
            }
        };
        // Screen stories are not about ads: no interstitial may take a screen switch away from them.
        options ??= new HeadlessOptions { Settings = { ["ads.interstitialFill"] = "0" } };
        Game = HeadlessGame.StartInGame(_dir.Path, options);
        Game.RunFrames(2);
    }

    public HeadlessGame Game { get; }
    public UIManager Ui => UIManager.instance!;
    public GameData Data => GameDataManager.instance!.gameData;

    /// <summary>
    /// Runs frames until every transition has ended: the flag is shared, so one sequence may clear
    /// it while another still runs; a panel must also be current and none closing.
    /// </summary>
    public void Settle(float maxSeconds = 3f)
    {
        Assert.True(Game.RunUntil(() => !Ui.isSwitchingPanel && !Ui.IsClosingPanel && Ui.currentPanel != null, maxSeconds), "a transition never ended");
        Game.Step(0.7f);
        Assert.False(Ui.isSwitchingPanel, "a transition never ended");
    }

    /// <summary>Taps a control by its path under a panel or popup, e.g. (homePanel, "Frame/PlayBt").</summary>
    public void Tap(SceneObject root, string path) => Game.Tap(root.Find(path) ?? throw new ArgumentException($"{root.Name}/{path} not found"));

    /// <summary>Plays level <paramref name="levelIndex"/> from the home panel and waits until the play panel has settled.</summary>
    public void PlayLevel(int levelIndex)
    {
        Settle();
        GameDataManager.currentLevelIndex = levelIndex;
        Ui.HomeOnPlayBtClk();
        Settle();
        Assert.Same(Ui.playPanel, Ui.currentPanel);
    }

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
