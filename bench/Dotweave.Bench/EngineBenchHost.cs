using Dotweave.Engine;
using Dotweave.Engine.Hosting;
using Dotweave.Engine.Services;

namespace Dotweave.Bench;

/// <summary>The engine alone, headless, with one scene that a case builds; frames at 60 a second.</summary>
public sealed class EngineBenchHost : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dotweave-bench-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log;
    private InputSnapshot _input;

    public EngineBenchHost(Action<Scene> build)
    {
        _log = new Log(null, console: false);
        var services = new EngineServices(new DataFolder(_dir), _log, new JsonPreferences(), new ManualClock(new DateTime(2026, 1, 1)),
            new SeededRandom(1), new RecordingAppServices());
        Host = new GameHost(new HeadlessPlatform(1080, 1920), services) { RethrowExceptions = true };
        Host.Scenes.Register(new SceneDefinition("Bench", build));
        Scene = Host.Scenes.LoadScene(0);
    }

    public GameHost Host { get; }
    public Scene Scene { get; }

    /// <summary>Holds the pointer down at a screen point from the next frame on (a drag that never ends).</summary>
    public void Hold(Vec2 screen)
    {
        _input.PointerPosition = screen;
        _input.PointerPressed = true;
        _input.PointerHeld = true;
    }

    public void Frame()
    {
        Host.Frame(1f / 60f, _input);
        _input.PointerPressed = false;
    }

    public void Dispose()
    {
        Host.Shutdown();
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
