namespace Dotweave.Engine.Hosting;

/// <summary>
/// Runs the engine: one call to <see cref="Frame"/> per frame, from the window loop or a test.
/// </summary>
public sealed class GameHost
{
    private readonly SceneRenderer _renderer;
    private readonly PointerRouter _router;

    public GameHost(IPlatform platform, EngineServices services)
    {
        Platform = platform;
        Services = services;
        Time = new GameTime();
        Input = new Input();
        Audio = new AudioSystem(Time);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadDispatcher(services.Log);
        _renderer = new SceneRenderer(this);
        _router = new PointerRouter(this);
        Current = this;
    }

    /// <summary>The host running now; for the few plain objects that have no component at hand.</summary>
    public static GameHost? Current { get; private set; }

    public IPlatform Platform { get; }
    public EngineServices Services { get; }
    public GameTime Time { get; }
    public Input Input { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }

    /// <summary>Work posted from worker threads and timed callbacks of the SDK stand-ins; run at the start of each frame.</summary>
    public MainThreadDispatcher MainThread { get; }
    public Int2 ScreenSize => Platform.ScreenSize;

    /// <summary>The last frame's drawing of the window, in draw order.</summary>
    public DrawList DrawList { get; } = new();

    public int TargetFrameRate { get; private set; } = 60;

    public bool IsFocused { get; private set; } = true;

    /// <summary>
    /// What happens when a component's Start, Update, LateUpdate or timed sequence throws. Off (the
    /// window's choice), the failure is logged, reported through <see cref="UnhandledException"/>
    /// and the frame goes on without that call, so one broken component does not end the game. On
    /// (the headless host's choice), it is also rethrown so a test sees it fail.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>A component's frame call or sequence threw; the crash reporter listens here.</summary>
    public event Action<Exception>? UnhandledException;

    /// <summary>Called when the host shuts down, after the scene is unloaded: the place that resets a game's statics.</summary>
    public event Action? ShutDown;

    public void SetTargetFrameRate(int fps)
    {
        TargetFrameRate = fps;
        Platform.SetTargetFrameRate(fps);
    }

    /// <summary>
    /// One frame, always in this order:
    /// <list type="number">
    /// <item>time advances by <paramref name="deltaTime"/>;</item>
    /// <item>work posted to <see cref="MainThread"/> that is due runs (SDK events, completions);</item>
    /// <item>input: the pointer is routed (UI first, then world hit areas in the order the scene's layers rank them);
    /// presses, the per-frame drag and releases reach their handlers;</item>
    /// <item>Start of components that have not started, then Update, then LateUpdate (a component
    /// that throws is reported, see <see cref="RethrowExceptions"/>);</item>
    /// <item>sequences waiting for a frame, for time or for a condition resume (a sequence started during
    /// this frame's Update waits for the next frame; one whose owner is disabled keeps running, one whose
    /// object is hidden or destroyed has stopped);</item>
    /// <item>a background scene load moves on and may replace the scene;</item>
    /// <item>layout groups lay out; cameras render (targets first, by depth), each followed by the
    /// post-render hooks of its object; overlay canvases draw on top;</item>
    /// <item>sequences waiting for the end of the frame resume;</item>
    /// <item>deferred destroys run, children last to first.</item>
    /// </list>
    /// </summary>
    public void Frame(float deltaTime, in InputSnapshot input)
    {
        Current = this;
        Time.Advance(deltaTime);
        Input.Begin(input);
        MainThread.RunPending(Time.timeAsDouble);
        Scenes.StartPreload();
        var scene = Scenes.ActiveScene;
        if (scene == null) return;

        scene.RunStarts();
        _router.Route(scene, input);
        scene.RunStarts();
        scene.RunUpdates();
        scene.RunSequences(SequencePhase.Frame);
        Scenes.Tick();
        scene = Scenes.ActiveScene!;
        scene.RunStarts();
        Audio.Tick();
        _renderer.Render(scene, DrawList);
        scene.RunSequences(SequencePhase.EndOfFrame);
        scene.RunDestroys();
    }

    internal void ReportException(Component source, string where, Exception e)
    {
        Services.Log.Error($"{where} of {source.GetType().Name} on {source.SceneObject.Name} failed: {e}");
        UnhandledException?.Invoke(e);
        if (RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>Renders one camera now (into its target); used by <see cref="Camera.Render"/>.</summary>
    internal void RenderCamera(Camera camera) => _renderer.RenderToTarget(camera);

    /// <summary>The window gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        IsFocused = focused;
        Scenes.ActiveScene?.Broadcast(static (c, f) => c.OnApplicationFocus(f), focused);
    }

    /// <summary>The app is quitting: every active component hears it once.</summary>
    public void Quit()
    {
        Scenes.ActiveScene?.Broadcast(static (c, _) => c.OnApplicationQuit(), 0);
        Services.App.Quit();
    }

    /// <summary>Unloads the scene and runs the shut-down hooks (statics reset).</summary>
    public void Shutdown()
    {
        try
        {
            Scenes.ActiveScene?.Unload();
        }
        finally
        {
            // Even after a scene that failed to unload, the next host must start clean.
            Services.ShutDown();
            ShutDown?.Invoke();
            if (Current == this) Current = null;
        }
    }

    /// <summary>Where a canvas point lands in screen pixels, for scripted input.</summary>
    public Vec2 CanvasToScreen(Vec2 canvasPoint)
    {
        var canvas = Scenes.ActiveScene?.Find<Canvas>();
        return canvas == null ? canvasPoint : canvas.CanvasToScreen(canvasPoint);
    }
}
