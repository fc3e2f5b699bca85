using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>
/// The real game, headless, started up to the home panel for screen stories. Where the game's own
/// start-up does not yet bring up the flow managers, it adds them with a small catalogue of blank
/// levels and starts the screens itself; once the real start-up runs, it only waits for it.
/// </summary>
public sealed class ScreensGame : IDisposable
{
    private readonly TempDir _dir = new();

    public ScreensGame(int levels = 45, HeadlessOptions? options = null)
    {
        Game = HeadlessGame.StartInGame(_dir.Path, options);
        if (UIManager.instance?.uiHomePanel == null)
        {
            if (GameManager.instance == null)
            {
                var flow = new SceneObject("TestFlow", Game.Scene);
                flow.AddComponent<GameManager>(g => g.startTime = Game.Services.Clock.Now);
                flow.AddComponent<GameDataManager>();
                flow.AddComponent<LevelManager>(l =>
                {
                    for (int i = 0; i < levels; i++) l.levels.Add(new Level { index = i, map = new Map() });
                });
                flow.AddComponent<GameController>();
                var data = GameDataManager.instance!.gameData;
                for (int i = 0; i < levels; i++) data.levelDatas.Add(i == 0 ? LevelStaged.Open : LevelStaged.Lock);
            }
            UIManager.instance!.OnStart();
        }
        Game.RunFrames(2);
    }

    public HeadlessGame Game { get; }
    public UIManager Ui => UIManager.instance!;
    public GameData Data => GameDataManager.instance!.gameData;

    /// <summary>Runs frames until no transition blocks the commands.</summary>
    public void Settle(float maxSeconds = 3f) => Assert.True(Game.RunUntil(() => !Ui.isSwitchingPanel, maxSeconds), "a transition never ended");

    /// <summary>Taps a control by its path under a panel or popup, e.g. ("HomePanel", "Frame/PlayBt").</summary>
    public void Tap(SceneObject root, string path) => Game.Tap(root.Find(path) ?? throw new ArgumentException($"{root.Name}/{path} not found"));

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
    }
}
