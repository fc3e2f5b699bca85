using System.Text.Json;
using Dotweave.Ads;
using Dotweave.Board;
using Dotweave.Engine.Services.Analytics;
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
            // Screen stories start on the bare home panel; the daily popup at start-up is the gift's own story.
            if (name == "UIManager.OnStart") UIManager.instance!.showDailyGiftPanel = false;
            // The analytics check has just been started on a worker thread: let it finish before
            // this start-up frame goes on, so on any machine the service is on from the first frame.
            if (name == "IAdsManager.OnStart") WorkerThreads.AwaitAnalyticsCheck((Log)GameHost.Current!.Services.Log);
            if (name == "LevelManager.OnStart" && beforeStart != null)
            {
                beforeStart(GameDataManager.instance!.gameData);
                GameDataManager.instance.SetHighestLevelIndex();
            }
        };
        // Screen stories are not about ads: no interstitial may take a screen switch away from them.
        options ??= new HeadlessOptions();
        options.Settings.TryAdd(AdSettings.InterstitialFill, "0");
        Game = HeadlessGame.StartInGame(_dir.Path, options);
        Game.RunFrames(2);
    }

    /// <summary>
    /// A catalogue of <paramref name="count"/> copies of a two-node board that one drag solves (a
    /// start dot and a free node to its right), written into the data folder; pass it as the
    /// options' levels file with a level count of -1.
    /// </summary>
    public static string OneDragLevels(TempDir dir, int count)
    {
        var levels = Enumerable.Range(0, count).Select(i =>
            "{\"index\":" + i + ",\"type\":" + i / 20 + ",\"typeIndex\":" + i % 20 + ""","hintEnable":false,"map":{"levelMode":0,"size":{"x":2,"y":1},"dots":[{"dotMode":1,"colorIndexs":[1,0]},{"dotMode":2,"colorIndexs":[0,0]}],"hint":{"hintColors":[{"colorIndex":1,"dots":[{"x":0,"y":0},{"x":1,"y":0}]}]}}}""");
        var path = dir.File("levels.json");
        File.WriteAllText(path, "[" + string.Join(",", levels) + "]");
        return path;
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

    /// <summary>
    /// Solves the one-drag board on screen: presses its start dot, drags to the free node and lets go.
    /// <paramref name="betweenPressAndDrag"/> runs after the press frame, before the drag.
    /// </summary>
    public void SolveOneDragBoard(Action? betweenPressAndDrag = null)
    {
        var cells = Game.Scene.FindAll<Cell>(includeInactive: false).OrderBy(c => c.Transform.position.x).ToArray();
        Assert.True(cells.Length == 2, $"the board has {cells.Length} nodes, not the one-drag fixture's two");
        var a = cells[0].Transform.position;
        var b = cells[1].Transform.position;
        Game.PointerDown(a.x, a.y);
        betweenPressAndDrag?.Invoke();
        for (int i = 1; i <= 6; i++) Game.PointerMove(a.x + (b.x - a.x) * i / 6f, a.y);
        Game.PointerUp(b.x, b.y);
    }

    /// <summary>
    /// Waits until the analytics service is switched on: its start-up check completes on a worker
    /// thread, and every report made before is dropped. No frame runs meanwhile.
    /// </summary>
    public void WaitForAnalytics() => WorkerThreads.Settle(Game);

    /// <summary>Runs frames until the condition holds; worker threads finish between frames (see <see cref="WorkerThreads"/>).</summary>
    public void RunUntilReal(Func<bool> condition, string what) => WorkerThreads.RunUntil(Game, condition, what);

    /// <summary>The analytics records written so far, of one type ("event" or "screen"), by name.</summary>
    public List<string> Analytics(string type = "event")
    {
        var path = Path.Combine(Game.DataDir, JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var root = doc.RootElement;
            return (type: root.GetProperty("type").GetString(), name: root.GetProperty("name").GetString()!);
        }).Where(r => r.type == type).Select(r => r.name).ToList();
    }

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
