/*
 * Measures engine frames on the BusyScene board while the pointer stays down on its centre cell.
 * Setup builds the scene, runs a frame, starts the hold and runs another; Frame then only advances
 * the host, since the hold persists between frames.
 */
using Dotweave.Engine;

namespace Dotweave.Bench.Cases;

/// <summary>The same scene while a finger is held on a node: the router sends a drag every frame.</summary>
public sealed class EngineDragCase : IBenchCase
{
    private EngineBenchHost? _host;
    private readonly BareLoop _bare = new();

    public string Name => "engine-drag";
    public string Description => "the engine-frame scene with the pointer held on a node (a drag call per frame)";

    public int Setup()
    {
        int objects = 0;
        _host = new EngineBenchHost(s => objects = BusyScene.Build(s));
        _host.Frame();
        var cam = _host.Scene.Find<Camera>()!;
        var at = cam.WorldToScreenPoint(new Vec3(0, 0, 0));
        _host.Hold(new Vec2(at.x, at.y));
        _host.Frame();
        return objects;
    }

    public void Frame() => _host!.Frame();
    public void Baseline(int objects) => _bare.Run(objects);

    public void Dispose()
    {
        // The nodes' tallies must be read before the host is disposed. A zero sum only prints a
        // warning to stderr.
        if (_host != null && _host.Scene.FindAll<BusyScene.Node>().Sum(n => n.Drags) == 0)
            Console.Error.WriteLine("engine-drag: no drag reached a node; the figure is not a drag");
        _host?.Dispose();
    }
}
