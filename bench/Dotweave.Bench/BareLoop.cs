using Dotweave.Engine;

namespace Dotweave.Bench;

/// <summary>
/// The baseline: the least a frame could do for N objects, with no engine at all: move each one a
/// little and write where it lands into a flat array, as a renderer must.
/// </summary>
public sealed class BareLoop
{
    private Vec2[] _positions = Array.Empty<Vec2>();
    private Vec2[] _out = Array.Empty<Vec2>();
    private float _t;

    /// <summary>Keeps the work from being optimised away.</summary>
    public float Checksum { get; private set; }

    public void Run(int objects)
    {
        if (_positions.Length != objects)
        {
            _positions = new Vec2[objects];
            _out = new Vec2[objects];
            for (int i = 0; i < objects; i++) _positions[i] = new Vec2(i % 9, i / 9);
        }
        _t += 1f / 60f;
        float s = MathF.Sin(_t) * 0.01f, sum = 0;
        for (int i = 0; i < _positions.Length; i++)
        {
            ref var p = ref _positions[i];
            p.x += s;
            _out[i] = new Vec2(540 + p.x * 100, 960 - p.y * 100);
            sum += _out[i].x;
        }
        Checksum = sum;
    }
}
