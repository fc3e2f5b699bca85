/*
 * Measures single frames of the real game scene, started headless in a temporary folder of its
 * own, with BareLoop as the baseline. The GUID in the folder name keeps runs from sharing files.
 */
using Dotweave.Hosting;

namespace Dotweave.Bench.Cases;

/// <summary>The real game headless, in the game scene after loading, nobody touching it.</summary>
public sealed class GameSceneIdleCase : IBenchCase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dotweave-bench-game-" + Guid.NewGuid().ToString("N"));
    private HeadlessGame? _game;
    private readonly BareLoop _bare = new();

    public string Name => "game-idle";
    public string Description => "the real game scene after start-up, idle frames";

    public int Setup()
    {
        _game = HeadlessGame.StartInGame(_dir);
        int objects = 0;
        foreach (var root in _game.Scene.Roots) objects += Count(root);
        return objects;
    }

    /// <summary>
    /// Counts the object itself plus all its descendants, so a root with two childless children
    /// gives 3.
    /// </summary>
    private static int Count(Dotweave.Engine.SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += Count(c);
        return n;
    }

    public void Frame() => _game!.RunFrames(1);
    public void Baseline(int objects) => _bare.Run(objects);

    public void Dispose()
    {
        _game?.Dispose();
        // Deleted only after the game is disposed; an IOException, which includes a missing
        // folder, is ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
