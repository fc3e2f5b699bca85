namespace Dotweave.Flow;

/// <summary>
/// The one manager the engine starts: it starts every other manager in a fixed order, and
/// handles focus changes and quitting.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public static bool wasLoaded;
    public static bool focusEnable = true;

    public GameDataManager? gameDataManager;
    public LevelManager? levelManager;
    public AudioManager? audioManager;
    public BackgroundManager? backgroundManager;
    public GameController? gameController;
    public DailyGiftManager? dailyGiftManager;
    public UIManager? uiManager;
    public FirebaseManager? firebaseManager;
    public IAdsManager? adsManager;

    public int targetFrameRate = 60;
    public DateTime startTime;

    /// <summary>
    /// Hears each call this manager makes into another one ("UIManager.OnStart",
    /// "RemoteConfigController.OnFocus", ...) just before it is made. Lets tests see the order
    /// without the managers knowing they are watched; nothing in the game sets it.
    /// </summary>
    internal static Action<string>? callObserver;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    protected override void Start()
    {
        if (instance != this) return;
        wasLoaded = true;
        Setup();
        InitManager();
        StartManager();
    }

    public void Setup()
    {
        Host.SetTargetFrameRate(targetFrameRate);
        startTime = Services.Clock.Now;
        focusEnable = true;
    }

    public void InitManager()
    {
        gameDataManager = GameDataManager.instance;
        levelManager = LevelManager.instance;
        audioManager = AudioManager.instance;
        backgroundManager = BackgroundManager.instance;
        gameController = GameController.instance;
        dailyGiftManager = DailyGiftManager.instance;
        uiManager = UIManager.instance;
        firebaseManager = FirebaseManager.instance;
        adsManager = IAdsManager.instance;
    }

    public void StartManager()
    {
        Call(gameDataManager, "GameDataManager.OnStart", m => m.OnStart());
        Call(levelManager, "LevelManager.OnStart", m => m.OnStart());
        Call(audioManager, "AudioManager.OnStart", m => m.OnStart());
        Call(backgroundManager, "BackgroundManager.OnStart", m => m.OnStart());
        Call(gameController, "GameController.OnStart", m => m.OnStart());
        Call(dailyGiftManager, "DailyGiftManager.OnStart", m => m.OnStart());
        Call(uiManager, "UIManager.OnStart", m => m.OnStart());
        Call(firebaseManager, "FirebaseManager.OnStart", m => m.OnStart());
        Call(adsManager, "IAdsManager.OnStart", m => m.OnStart());
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (instance != this || !wasLoaded) return;
        if (!focus)
        {
            Services.Log.Info("Game Unfocus");
            return;
        }
        if (focusEnable)
        {
            Call(RemoteConfigController.instance, "RemoteConfigController.OnFocus", m => m.OnFocus());
            Services.Log.Info("Game Focus");
        }
        else
        {
            Services.Log.Info("Enable Focusable");
            focusEnable = true;
        }
        Call(FirebaseManager.instance, "FirebaseManager.OnFocus", m => m.OnFocus());
    }

    protected override void OnApplicationQuit()
    {
        if (instance != this) return;
        var data = GameDataManager.instance;
        if (data != null && data.wasLoaded) data.SaveGameData();
    }

    private void Call<T>(T? manager, string name, Action<T> call) where T : Component
    {
        if (manager == null)
        {
            // Every manager belongs in the game scene; one missing is a scene fault worth a line, not a crash.
            Services.Log.Error($"{name} skipped: no {typeof(T).Name} in the scene");
            return;
        }
        callObserver?.Invoke(name);
        call(manager);
    }
}
