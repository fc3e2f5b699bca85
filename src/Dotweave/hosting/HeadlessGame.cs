namespace Dotweave.Hosting;

/// <summary>Settings of a headless run beyond the data folder.</summary>
public sealed class HeadlessOptions
{
    /// <summary>Seed of the engine's random numbers, so a run can be replayed.</summary>
    public int Seed { get; init; } = 1234;

    /// <summary>The wall clock's start (UTC); the clock only moves when the test moves it.</summary>
    public DateTime UtcNow { get; init; } = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>Screen size in pixels; 1080x1920 makes screen points and canvas points the same.</summary>
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Seconds the game scene takes to load in the background.</summary>
    public float SimulatedLoadSeconds { get; init; }

    public string? LevelsFile { get; init; }
    public Dictionary<string, string> Settings { get; init; } = new();

    /// <summary>Also write the log to the console.</summary>
    public bool Console { get; init; }

    /// <summary>Where frames are drawn; a headless platform of the screen size above when not given (a window test passes the window's).</summary>
    public IPlatform? Platform { get; init; }

    /// <summary>Changes to the game's services before anything starts, such as a stand-in of a test's own.</summary>
    public Action<EngineServices>? Services { get; init; }

    /// <summary>
    /// A scene of the test's own in place of the game's loading and game scenes, for tests of a
    /// few components alone; it still runs on the game's services and the host still resets the
    /// game's statics when it shuts down.
    /// </summary>
    public Action<Scene>? OwnScene { get; init; }

    /// <summary>Runs right after the game scene is built, before its first frame starts the managers.</summary>
    public Action<Scene>? AfterGameSceneBuilt { get; init; }

    /// <summary>Loads the game scene at once instead of through the loading scene.</summary>
    public bool SkipLoadingScene { get; init; }
}

/// <summary>
/// The real game without a window: the real scenes, a manual clock at 60 frames a second, a
/// headless platform and scripted pointer and keys. Tests, the bench and tools drive the game
/// through this class.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private InputSnapshot _input;
    private bool _held;
    private bool _disposed;

    private HeadlessGame(GameOptions options, HeadlessOptions h)
    {
        Options = options;
        Clock = new ManualClock(h.UtcNow);
        Platform = h.Platform ?? new HeadlessPlatform(h.ScreenWidth, h.ScreenHeight);
        App = new RecordingAppServices();
        Services = GameServices.Create(options, Clock, new SeededRandom(h.Seed), App, h.Console);
        h.Services?.Invoke(Services);
        // A test must see a component that throws, not a log line it never reads.
        Host = new GameHost(Platform, Services) { RethrowExceptions = true };
        Host.Scenes.SimulatedLoadSeconds = h.SimulatedLoadSeconds;
        // A manual clock must not race the worker that paints the pictures.
        Host.Scenes.WaitForPreload = true;
        if (h.OwnScene != null)
        {
            Host.Scenes.Register(new SceneDefinition("Own", h.OwnScene));
            return;
        }
        GameScenes.Register(Host.Scenes, options, h.AfterGameSceneBuilt);
    }

    public GameOptions Options { get; }
    public GameHost Host { get; }
    public EngineServices Services { get; }
    public ManualClock Clock { get; }
    public IPlatform Platform { get; }
    public RecordingAppServices App { get; }
    public Log Log => (Log)Services.Log;
    public string DataDir => Services.DataFolder.Path;
    public Scene Scene => Host.Scenes.ActiveScene!;

    /// <summary>The last frame's draw list.</summary>
    public DrawList DrawList => Host.DrawList;

    /// <summary>Builds the loading scene and runs its first frame.</summary>
    public static HeadlessGame Start(string dataDir) => Start(dataDir, new HeadlessOptions());

    public static HeadlessGame Start(string dataDir, HeadlessOptions options)
    {
        var game = new HeadlessGame(new GameOptions
        {
            DataDir = dataDir,
            LevelsFile = options.LevelsFile,
            SettingOverrides = options.Settings,
            Headless = true,
        }, options);
        try
        {
            game.Host.Scenes.LoadScene(options.OwnScene != null ? 0 : options.SkipLoadingScene ? GameScenes.GameIndex : GameScenes.LoadingIndex);
            game.RunFrames(1);
        }
        catch
        {
            // A start that throws must not leave its statics to the next run.
            game.Dispose();
            throw;
        }
        return game;
    }

    /// <summary>Starts and waits out the loading scene, so the game scene has run its first frames.</summary>
    public static HeadlessGame StartInGame(string dataDir, HeadlessOptions? options = null)
    {
        var game = Start(dataDir, options ?? new HeadlessOptions());
        game.RunUntil(() => game.Scene.BuildIndex == GameScenes.GameIndex, 10f);
        game.RunFrames(2);
        return game;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / FrameTime));
        RunFrames(frames);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int max = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    private void Frame()
    {
        var input = _input;
        input.PointerHeld = _held;
        Host.Frame(FrameTime, input);
        // Edges last one frame; the position and the held state stay.
        _input.PointerPressed = false;
        _input.PointerReleased = false;
        _input.Wheel = 0;
        _input.ButtonsPressed = null;
    }

    private Vec2 WorldToScreen(float x, float y)
    {
        var cam = Scene.FindAll<Camera>(includeInactive: false).FirstOrDefault(c => c.SceneObject.Tag == Camera.MainCameraTag && c.targetTexture == null)
            ?? throw new InvalidOperationException("no main camera");
        var s = cam.WorldToScreenPoint(new Vec3(x, y, 0));
        return new Vec2(s.x, s.y);
    }

    /// <summary>Presses at a world point and runs one frame.</summary>
    public void PointerDown(float x, float y) => PointerDownAtScreenPixels(WorldToScreen(x, y));

    /// <summary>Moves the held (or hovering) pointer to a world point and runs one frame.</summary>
    public void PointerMove(float x, float y) => PointerMoveAtScreenPixels(WorldToScreen(x, y));

    /// <summary>Releases at a world point and runs one frame.</summary>
    public void PointerUp(float x, float y) => PointerUpAtScreenPixels(WorldToScreen(x, y));

    /// <summary>Presses at a point of the 1080x1920 UI reference and runs one frame.</summary>
    public void PointerDownScreen(float x, float y) => PointerDownAtScreenPixels(Host.CanvasToScreen(new Vec2(x, y)));
    public void PointerMoveScreen(float x, float y) => PointerMoveAtScreenPixels(Host.CanvasToScreen(new Vec2(x, y)));
    public void PointerUpScreen(float x, float y) => PointerUpAtScreenPixels(Host.CanvasToScreen(new Vec2(x, y)));

    /// <summary>Presses and releases at a point of the UI reference: a tap, over two frames.</summary>
    public void TapScreen(float x, float y)
    {
        PointerDownScreen(x, y);
        PointerUpScreen(x, y);
    }

    /// <summary>Taps the centre of a UI object.</summary>
    public void Tap(SceneObject uiObject)
    {
        var c = uiObject.RectTransform?.CanvasCenter ?? throw new ArgumentException("not a UI object", nameof(uiObject));
        TapScreen(c.x, c.y);
    }

    public void PointerDownAtScreenPixels(Vec2 p)
    {
        _input.PointerPosition = p;
        _input.PointerPressed = true;
        _held = true;
        Frame();
    }

    public void PointerMoveAtScreenPixels(Vec2 p)
    {
        _input.PointerPosition = p;
        Frame();
    }

    public void PointerUpAtScreenPixels(Vec2 p)
    {
        _input.PointerPosition = p;
        _input.PointerReleased = true;
        _held = false;
        Frame();
    }

    /// <summary>Turns the mouse wheel by some notches over a UI point and runs one frame.</summary>
    public void Wheel(float x, float y, float notches)
    {
        _input.PointerPosition = Host.CanvasToScreen(new Vec2(x, y));
        _input.Wheel = notches;
        Frame();
    }

    /// <summary>Presses a virtual button ("Cancel") for one frame.</summary>
    public void PressKey(string virtualButton)
    {
        _input.ButtonsPressed = new[] { virtualButton };
        Frame();
    }

    public void SetFocus(bool focused) => Host.SetFocus(focused);

    public void Quit() => Host.Quit();

    /// <summary>The active scene's first active component of a type.</summary>
    public T? Find<T>() where T : class => Scene.Find<T>();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Host.Shutdown();
        }
        finally
        {
            Log.Dispose();
        }
    }
}
