/*
 * Measures plain engine frames on the BusyScene board without input, the counterpart to
 * EngineDragCase, with BareLoop run over the same object count as its baseline.
 */
namespace Dotweave.Bench.Cases;

/// <summary>The engine's own frame over a busy board-sized scene, with nobody touching it.</summary>
public sealed class EngineFrameCase : IBenchCase
{
    private EngineBenchHost? _host;
    private readonly BareLoop _bare = new();

    public string Name => "engine-frame";
    public string Description => "updates, sequences, layout, draw list of a 9x9 board scene with UI; no input";

    public int Setup()
    {
        int objects = 0;
        // The builder lambda hands its count out through the captured local.
        _host = new EngineBenchHost(s => objects = BusyScene.Build(s));
        return objects;
    }

    public void Frame() => _host!.Frame();
    public void Baseline(int objects) => _bare.Run(objects);
    public void Dispose() => _host?.Dispose();
}
