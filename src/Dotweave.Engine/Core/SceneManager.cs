namespace Dotweave.Engine;

/// <summary>
/// A scene of the build list: a name, the code that builds its objects, and optional work that a
/// background load runs on a worker thread first (painting pictures, making sounds) so that the
/// build itself is quick. Preload work must only fill thread-safe caches; it never touches a scene.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, Action? Preload = null);

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 while loading and stays there until
/// <see cref="allowSceneActivation"/> is set; the new scene then replaces the current one.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index, double startedAt)
    {
        Index = index;
        StartedAt = startedAt;
    }

    public int Index { get; }
    internal double StartedAt { get; }
    internal Task? Preload { get; set; }
    /// <summary>The preload work, until the next frame starts it.</summary>
    internal Action? PreloadToStart { get; set; }
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
}

/// <summary>The build list of scenes, the active scene and background loading.</summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<SceneDefinition> _scenes = new();
    private SceneLoadOperation? _loading;

    internal SceneManager(GameHost host) => _host = host;

    public Scene? ActiveScene { get; private set; }
    public IReadOnlyList<SceneDefinition> BuildList => _scenes;

    /// <summary>
    /// Seconds a background load takes before it reports 0.9. Building a scene in code takes no
    /// time to speak of, so this lets tests and the curious see a slow device.
    /// </summary>
    public float SimulatedLoadSeconds { get; set; }

    /// <summary>
    /// Wait for a scene's preload work in the first frame of its load instead of polling it, so a
    /// run on a manual clock does not depend on how fast this machine is (headless runs).
    /// </summary>
    public bool WaitForPreload { get; set; }

    public void Register(SceneDefinition scene) => _scenes.Add(scene);

    /// <summary>Replaces the active scene at once with build index <paramref name="index"/>.</summary>
    public Scene LoadScene(int index)
    {
        var def = _scenes[index];
        ActiveScene?.Unload();
        var scene = new Scene(_host, def.Name, index);
        ActiveScene = scene;
        def.Build(scene);
        return scene;
    }

    /// <summary>Starts loading a scene in the background, replacing the current one when done.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        if (index < 0 || index >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _loading = new SceneLoadOperation(index, _host.Time.timeAsDouble);
        // The workers start with the next frame, once the frame that asked has been drawn: a
        // loading screen asks in its first frame, and painting and synthesizing beside that frame's
        // drawing held it back by some 15 ms.
        _loading.PreloadToStart = _scenes[index].Preload;
        return _loading;
    }

    /// <summary>Starts the preload work a background load asked for in an earlier frame; called by the host as a frame begins.</summary>
    internal void StartPreload()
    {
        if (_loading is not { PreloadToStart: Action preload } op) return;
        op.PreloadToStart = null;
        op.Preload = Task.Run(preload);
    }

    /// <summary>Moves the background load on; called by the host once a frame, after the sequences.</summary>
    internal void Tick()
    {
        var op = _loading;
        if (op == null) return;
        double elapsed = _host.Time.timeAsDouble - op.StartedAt;
        float load = SimulatedLoadSeconds <= 0 ? 1f : (float)Math.Min(1.0, elapsed / SimulatedLoadSeconds);
        // Asked for in this very frame: a run that waits for its preload starts it now.
        if (WaitForPreload) StartPreload();
        if (op.PreloadToStart != null)
        {
            // Not started yet: nothing has been loaded.
            load = 0f;
        }
        else if (op.Preload is Task preload)
        {
            if (WaitForPreload && !preload.IsCompleted) ((IAsyncResult)preload).AsyncWaitHandle.WaitOne();
            if (preload.IsCompleted)
            {
                // A failed preload only costs time: the build makes whatever is missing itself.
                if (preload.IsFaulted) _host.Services.Log.Warning($"Preloading {_scenes[op.Index].Name} failed: {preload.Exception?.GetBaseException().Message}");
                op.Preload = null;
            }
            else
            {
                // Creep towards the end while the worker runs, so the bar never stands still.
                load = MathF.Min(load, (float)(0.9 * elapsed / (elapsed + 0.5)));
            }
        }
        op.progress = 0.9f * load;
        if (load >= 1f && op.Preload == null && op.allowSceneActivation)
        {
            _loading = null;
            LoadScene(op.Index);
            op.progress = 1f;
            op.isDone = true;
        }
    }
}
