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
    public Rect rect => RectIn(ParentRectOrNull()?.rect);

    /// <summary>Pivot position in the parent's local space (relative to the parent's pivot).</summary>
    public Vec2 LocalPivotPosition => PivotIn(ParentRectOrNull()?.rect);

    /// <summary>The parent whose rectangle this one is placed in; none for a canvas root.</summary>
    private RectTransform? ParentRectOrNull() => RootRect != null ? null : ParentRect;

    private Rect RectIn(Rect? parentRect)
    {
        if (RootRect is Rect root) return new Rect(-pivot.x * root.width, -pivot.y * root.height, root.width, root.height);
        var parentSize = parentRect?.Size ?? Vec2.Zero;
        var s = (anchorMax - anchorMin) * parentSize + sizeDelta;
        return new Rect(-pivot.x * s.x, -pivot.y * s.y, s.x, s.y);
    }

    private Vec2 PivotIn(Rect? parentRect)
    {
        if (RootRect is Rect root) return new Vec2(root.x + pivot.x * root.width, root.y + pivot.y * root.height);
        if (parentRect is not Rect pr) return anchoredPosition;
        var anchorRefMin = pr.Min + anchorMin * pr.Size;
        var anchorRefMax = pr.Min + anchorMax * pr.Size;
        // The pivot is placed relative to the point of the anchor box that matches it.
        var refPoint = anchorRefMin + (anchorRefMax - anchorRefMin) * pivot;
        return refPoint + anchoredPosition;
    }

    /// <summary>The frame of a root: a canvas, or a UI object with no UI parent.</summary>
    internal UiFrame RootFrame() =>
        new(RectIn(null), PivotIn(null), new Vec2(localScale.x, localScale.y));

    /// <summary>This rectangle's frame, given its parent's.</summary>
    internal UiFrame ChildFrame(in UiFrame parent)
    {
        if (RootRect != null) return RootFrame();
        var pivotInParent = PivotIn(parent.Rect);
        return new UiFrame(RectIn(parent.Rect), parent.ToCanvas(pivotInParent),
            new Vec2(parent.Scale.x * localScale.x, parent.Scale.y * localScale.y));
    }

    /// <summary>This rectangle's frame, found from the root down (one step per ancestor).</summary>
    internal UiFrame Frame
    {
        get
        {
            var parent = ParentRectOrNull();
            return parent == null ? RootFrame() : ChildFrame(parent.Frame);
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
    public Vec2 CanvasScale => Frame.Scale;

    /// <summary>Maps a point of this rectangle's local space (relative to its pivot) to canvas space.</summary>
    public Vec2 LocalToCanvas(Vec2 local) => Frame.ToCanvas(local);

    /// <summary>Maps a canvas-space point into this rectangle's local space.</summary>
    public Vec2 CanvasToLocal(Vec2 canvas) => Frame.FromCanvas(canvas);

    /// <summary>This rectangle in canvas space (units of the 1080x1920 reference).</summary>
    public Rect CanvasRect => Frame.CanvasRect;

    /// <summary>Centre of the rectangle in canvas space: where a test presses a button.</summary>
    public Vec2 CanvasCenter => CanvasRect.Center;

    public override Vec3 position
    {
        get
        {
            var p = Frame.Origin;
            return new Vec3(p.x, p.y, 0);
        }
        set
        {
            var parent = ParentRectOrNull();
            if (parent == null)
            {
                // A root's pivot is its anchored position (a canvas root is placed by its canvas).
                if (RootRect == null) anchoredPosition = new Vec2(value.x, value.y);
                return;
            }
            var pf = parent.Frame;
            var inParent = pf.FromCanvas(new Vec2(value.x, value.y));
            anchoredPosition += inParent - PivotIn(pf.Rect);
        }
    }
}
