namespace Dotweave.Engine;

/// <summary>
/// A thick line through a list of world points, with round joins and caps, blended from
/// <see cref="startColor"/> to <see cref="endColor"/>.
/// </summary>
public sealed class LineStrip : Component, IWorldRenderer
{
    private Vec3[] _points = new Vec3[8];
    private int _count;

    /// <summary>Width in world units.</summary>
    public float width = 0.4f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public int sortingOrder { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // New points start where the engines we know put them: at the origin, until set.
            for (int i = _count; i < value; i++) _points[i] = Vec3.Zero;
            _count = value;
        }
    }

    public Vec3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPosition(int index, Vec3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public ReadOnlySpan<Vec3> Positions => new(_points, 0, _count);

    public void Emit(WorldRenderContext ctx)
    {
        if (_count == 0 || (startColor.a <= 0.001f && endColor.a <= 0.001f)) return;
        ref var c = ref ctx.List.Add(DrawKind.Line);
        c.PointStart = ctx.List.PointCount;
        for (int i = 0; i < _count; i++) ctx.List.AddPoint(ctx.ToTarget(_points[i]));
        c.PointCount = _count;
        c.Width = width * ctx.PixelsPerUnit;
        c.Color = startColor;
        c.Color2 = endColor;
        c.Source = SceneObject;
    }
}
