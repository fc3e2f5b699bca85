using Dotweave.Ads;
using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Rewards;
using Dotweave.Screens;

namespace Dotweave.Tests.Flow;

/// <summary>
/// The real game scene, started at once without the loading scene, with a catalogue of tiny
/// fixture levels put in place after the scene is built and before its first frame starts the managers. The
/// shipped catalogue's size is not ours to rely on; the reconciliation cases need exact counts.
/// </summary>
internal sealed class FlowGame : IDisposable
{
    private FlowGame(string dataDir, int levelCount, Action<string>? observer)
    {
        Game = HeadlessGame.Start(dataDir, new HeadlessOptions
        {
            Seed = 7,
            SkipLoadingScene = true,
            AfterGameSceneBuilt = scene =>
            {
                AddMissingManagers(scene);
                LevelManager.instance!.levels = FixtureLevels(levelCount);
                GameManager.callObserver = observer;
            },
        });
        Frames(1);
    }

    public HeadlessGame Game { get; }
    public GameHost Host => Game.Host;
    public EngineServices Services => Game.Services;
    public ManualClock Clock => Game.Clock;
    public Log Log => Game.Log;
    public string DataDir => Game.DataDir;
    public string SavePath => Path.Combine(DataDir, GameDataManager.FileName);
    public GameData Data => GameDataManager.instance!.gameData;

    public static FlowGame Start(string dataDir, int levels = 5, Action<string>? observer = null) =>
        new(dataDir, levels, observer);

    public void Frames(int n) => Game.RunFrames(n);

    public string SavedText() => File.ReadAllText(SavePath);

    /// <summary>
    /// The flow starts managers that other subsystems put in the scene. Where one of them is not
    /// built yet, its component is added bare, so these tests do not depend on what has landed.
    /// </summary>
    private static void AddMissingManagers(Scene scene)
    {
        var root = new SceneObject("Test Managers", scene);
        if (AudioManager.instance == null) new SceneObject("AudioManager", root).AddComponent<AudioManager>();
        if (BackgroundManager.instance == null) new SceneObject("BackgroundManager", root).AddComponent<BackgroundManager>();
        if (GameplayController.instance == null) new SceneObject("GameplayController", root).AddComponent<GameplayController>();
        if (DailyGiftManager.instance == null) new SceneObject("DailyGiftManager", root).AddComponent<DailyGiftManager>();
        if (UIManager.instance == null) new SceneObject("UIManager", root).AddComponent<UIManager>();
        if (FirebaseManager.instance == null) new SceneObject("FirebaseManager", root).AddComponent<FirebaseManager>();
        if (RemoteConfigController.instance == null) new SceneObject("RemoteConfigController", root).AddComponent<RemoteConfigController>();
        if (IAdsManager.instance == null) new SceneObject("IAdsManager", root).AddComponent<IAdsManager>();
    }

    /// <summary>A two-node board one drag solves: a start dot and a free node beside it.</summary>
    public static List<Level> FixtureLevels(int count)
    {
        var levels = new List<Level>();
        for (int i = 0; i < count; i++)
        {
            var map = new Map { levelMode = MapMode.Square, size = new Int2(2, 1) };
            map.dots.Add(new MapDot { dotMode = DotMode.Start, colorIndexs = new() { 1, 0 } });
            map.dots.Add(new MapDot { dotMode = DotMode.Single, colorIndexs = new() { 0, 0 } });
            map.hint.hintColors.Add(new HintColor { colorIndex = 1, dots = new() { new Int2(0, 0), new Int2(1, 0) } });
            levels.Add(new Level { index = i, map = map });
        }
        return levels;
    }

    public void Dispose() => Game.Dispose();
}
