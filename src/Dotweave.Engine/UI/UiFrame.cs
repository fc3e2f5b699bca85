namespace Dotweave.Engine;

/// <summary>
/// Where a rect transform sits on its canvas: its local rectangle (relative to its pivot), where
/// its pivot lands in canvas units and the scale it is drawn at. Computed parent to child, so a
/// whole UI tree is placed in one pass instead of walking up from every node.
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Rect rect, Vec2 origin, Vec2 scale)
    {
        Rect = rect;
        Origin = origin;
        Scale = scale;
    }

    /// <summary>The rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in canvas units.</summary>
    public Vec2 Origin { get; }

    /// <summary>Local units to canvas units (the product of the local scales down to here).</summary>
    public Vec2 Scale { get; }

    public Vec2 ToCanvas(Vec2 local) => new(Origin.x + local.x * Scale.x, Origin.y + local.y * Scale.y);

    public Vec2 FromCanvas(Vec2 canvas) =>
        new(Scale.x == 0 ? 0 : (canvas.x - Origin.x) / Scale.x, Scale.y == 0 ? 0 : (canvas.y - Origin.y) / Scale.y);

    public Rect CanvasRect
    {
        get
        {
            var a = ToCanvas(Rect.Min);
            var b = ToCanvas(Rect.Max);
            return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
        }
    }
}
