namespace Dotweave.Engine;

/// <summary>
/// Placement of a UI object inside its parent's rectangle, in canvas units (y up):
/// anchors (fractions of the parent), a pivot (fraction of itself), an anchored position (pivot
/// offset from the anchor point) and a size delta (size beyond the anchors' span).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 anchoredPosition;
    public Vec2 sizeDelta = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>The canvas's own rectangle when this is a canvas root; set by the canvas each frame.</summary>
    internal Rect? RootRect { get; set; }

    public RectTransform? ParentRect => SceneObject.Parent?.RectTransform;

    /// <summary>Size of this rectangle in its own (unscaled) units.</summary>
    public Vec2 size => rect.Size;

    /// <summary>The rectangle relative to the pivot, in local units (like the engine you know: x, y may be negative).</summary>
    public Rect rect
    {
        get
        {
            if (RootRect is Rect root) return new Rect(-pivot.x * root.width, -pivot.y * root.height, root.width, root.height);
            var parentSize = ParentRect?.rect.Size ?? Vec2.Zero;
            var span = (anchorMax - anchorMin) * parentSize;
            var s = span + sizeDelta;
            return new Rect(-pivot.x * s.x, -pivot.y * s.y, s.x, s.y);
        }
    }

    /// <summary>Pivot position in the parent's local space (relative to the parent's pivot).</summary>
    public Vec2 LocalPivotPosition
    {
        get
        {
            if (RootRect is Rect root) return new Vec2(root.x + pivot.x * root.width, root.y + pivot.y * root.height);
            var parent = ParentRect;
            if (parent == null) return anchoredPosition;
            var pr = parent.rect;
            var anchorRefMin = pr.Min + anchorMin * pr.Size;
            var anchorRefMax = pr.Min + anchorMax * pr.Size;
            // Point of the anchor box that the pivot refers to, as the engines everyone knows do it.
            var refPoint = anchorRefMin + (anchorRefMax - anchorRefMin) * pivot;
            return refPoint + anchoredPosition;
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var parentSize = ParentRect?.rect.Size ?? Vec2.Zero;
        if (horizontal) sizeDelta.x = value - (anchorMax.x - anchorMin.x) * parentSize.x;
        else sizeDelta.y = value - (anchorMax.y - anchorMin.y) * parentSize.y;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        sizeDelta = Vec2.Zero;
        anchoredPosition = Vec2.Zero;
        return this;
    }

    /// <summary>Canvas-space scale of this rectangle (product of the UI parents' local scales).</summary>
    public Vec2 CanvasScale
    {
        get
        {
            var s = new Vec2(localScale.x, localScale.y);
            for (var p = ParentRect; p != null; p = p.ParentRect) s = s * new Vec2(p.localScale.x, p.localScale.y);
            return s;
        }
    }

    /// <summary>Maps a point of this rectangle's local space (relative to its pivot) to canvas space.</summary>
    public Vec2 LocalToCanvas(Vec2 local)
    {
        var scaled = new Vec2(local.x * localScale.x, local.y * localScale.y);
        var inParent = LocalPivotPosition + scaled;
        var parent = ParentRect;
        return parent == null || RootRect != null ? inParent : parent.LocalToCanvas(inParent);
    }

    /// <summary>Maps a canvas-space point into this rectangle's local space.</summary>
    public Vec2 CanvasToLocal(Vec2 canvas)
    {
        var parent = ParentRect;
        var inParent = parent == null || RootRect != null ? canvas : parent.CanvasToLocal(canvas);
        var d = inParent - LocalPivotPosition;
        return new Vec2(localScale.x == 0 ? 0 : d.x / localScale.x, localScale.y == 0 ? 0 : d.y / localScale.y);
    }

    /// <summary>This rectangle in canvas space (units of the 1080x1920 reference).</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = rect;
            var a = LocalToCanvas(r.Min);
            var b = LocalToCanvas(r.Max);
            return new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
        }
    }

    /// <summary>Centre of the rectangle in canvas space: where a test presses a button.</summary>
    public Vec2 CanvasCenter => CanvasRect.Center;

    public override Vec3 position
    {
        get
        {
            var p = LocalToCanvas(Vec2.Zero);
            return new Vec3(p.x, p.y, 0);
        }
        set
        {
            var parent = ParentRect;
            var inParent = parent == null || RootRect != null ? new Vec2(value.x, value.y) : parent.CanvasToLocal(new Vec2(value.x, value.y));
            anchoredPosition += inParent - LocalPivotPosition;
        }
    }
}
