using Dotweave.Ads;
using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Rewards;
using Dotweave.Scenes;
using Dotweave.Screens;

namespace Dotweave.Tests.Flow;

/// <summary>
/// The real game scene on a headless host, with a catalogue of tiny fixture levels put in
/// place after the scene is built and before its first frame starts the managers. The
/// shipped catalogue's size is not ours to rely on; the reconciliation cases need exact counts.
/// </summary>
internal sealed class FlowGame : IDisposable
{
    private FlowGame(string dataDir, int levelCount, Action<string>? observer)
    {
        Clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc));
        var options = new GameOptions { DataDir = dataDir, Headless = true };
        Services = GameServices.Create(options, Clock, new SeededRandom(7), new RecordingAppServices(), console: false);
        Host = new GameHost(new HeadlessPlatform(), Services);
        Host.ShutDown += GameStatics.ResetAll;
        Host.Scenes.Register(new SceneDefinition("Loading", _ => { }));
        Host.Scenes.Register(new SceneDefinition("Game", scene =>
        {
            GameScene.Build(scene, options);
            AddMissingManagers(scene);
            LevelManager.instance!.levels = FixtureLevels(levelCount);
            GameManager.callObserver = observer;
        }));
        try
        {
            Host.Scenes.LoadScene(1);
            Frames(2);
        }
        catch
        {
            // A start-up that throws must not leave its statics to the next test.
            Host.Shutdown();
            throw;
        }
    }

    public GameHost Host { get; }
    public EngineServices Services { get; }
    public ManualClock Clock { get; }
    public Log Log => (Log)Services.Log;
    public string DataDir => Services.DataFolder.Path;
    public string SavePath => Path.Combine(DataDir, GameDataManager.FileName);
    public GameData Data => GameDataManager.instance!.gameData;

    public static FlowGame Start(string dataDir, int levels = 5, Action<string>? observer = null) =>
        new(dataDir, levels, observer);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(1f / 60f, default);
    }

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

    public void Dispose() => Host.Shutdown();
}
