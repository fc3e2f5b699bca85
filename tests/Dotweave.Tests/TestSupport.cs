/*
 * Holds what the other tests share: project-wide usings, the collection that keeps scene tests
 * apart, a temporary folder, and a host that runs the engine frame by frame. TestHost keeps one
 * input snapshot between frames. The pointer helpers change that snapshot and then run a frame,
 * and Frame clears its one-frame parts afterwards, so a test reads as a sequence of gestures and
 * waits.
 */
global using Dotweave.Engine;
global using Dotweave.Engine.Hosting;
global using Dotweave.Engine.Services;
global using Dotweave.Hosting;

namespace Dotweave.Tests;

/// <summary>Tests that build a scene share the game's statics, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Scene";
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random name keeps tests that run at the same time out of each other's folders.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dotweave-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open or protected leaves the folder behind rather than failing a test
        // that has otherwise passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The engine alone, without the game: a headless host with in-memory services and one scene built
/// by the test. Frames run at 60 a second; pointer helpers take screen pixels (origin lower-left).
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private InputSnapshot _input;

    public TestHost(Action<Scene> build, int width = 1080, int height = 1920)
    {
        Platform = new HeadlessPlatform(width, height);
        Log = new Log(null, console: false);
        // Dir is set by its property initializer, which runs before this body, so its path is
        // ready here. The fixed date and seed make runs repeatable.
        Services = new EngineServices(new DataFolder(Dir.Path), Log, new JsonPreferences(), new ManualClock(new DateTime(2026, 1, 1)),
            new SeededRandom(7), new RecordingAppServices());
        // An exception inside a frame has to reach the test, or a broken scene could pass.
        Host = new GameHost(Platform, Services) { RethrowExceptions = true };
        Host.Scenes.Register(new SceneDefinition("Test", build));
        Scene = Host.Scenes.LoadScene(0);
    }

    public TempDir Dir { get; } = new();
    public HeadlessPlatform Platform { get; }
    public Log Log { get; }
    public EngineServices Services { get; }
    public GameHost Host { get; }
    public Scene Scene { get; private set; }

    public void Frame()
    {
        Host.Frame(FrameTime, _input);
        // A frame may switch scenes, so the property is read again instead of keeping the one
        // loaded at the start.
        Scene = Host.Scenes.ActiveScene!;
        // Presses, releases and wheel notches last a single frame. Position and the held state
        // stay, which is what makes Down followed by Move a drag.
        _input.PointerPressed = false;
        _input.PointerReleased = false;
        _input.Wheel = 0;
        _input.ButtonsPressed = null;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 s gives 30, and 0.005 s gives 0, so nothing runs.
    /// </summary>
    public void Seconds(float s) => Frames((int)MathF.Round(s / FrameTime));

    public void Down(float x, float y)
    {
        _input.PointerPosition = new Vec2(x, y);
        _input.PointerPressed = true;
        _input.PointerHeld = true;
        Frame();
    }

    public void Move(float x, float y)
    {
        _input.PointerPosition = new Vec2(x, y);
        Frame();
    }

    public void Up(float x, float y)
    {
        _input.PointerPosition = new Vec2(x, y);
        _input.PointerReleased = true;
        _input.PointerHeld = false;
        Frame();
    }

    public void Wheel(float x, float y, float notches)
    {
        _input.PointerPosition = new Vec2(x, y);
        _input.Wheel = notches;
        Frame();
    }

    public void Dispose()
    {
        // The host goes first, while the log and data folder it was given still exist.
        Host.Shutdown();
        Log.Dispose();
        Dir.Dispose();
    }
}
