namespace Dotweave.Engine;

/// <summary>
/// Base of the layout groups. Like the engines it is modelled on, a group computes its input
/// (its preferred size from its children) per axis, then sets its children's rectangles per axis.
/// The host runs every enabled group each frame before drawing; <c>DoLayout</c>-style callers
/// run the steps themselves when they need the result at once, and each step takes effect when
/// it returns.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public float preferredWidth { get; protected set; }
    public float preferredHeight { get; protected set; }

    /// <summary>Marks the layout as needing a rebuild (it is rebuilt every frame anyway).</summary>
    public bool IsDirty { get; private set; } = true;

    public void SetDirty() => IsDirty = true;

    private readonly List<RectTransform> _children = new();

    /// <summary>The children that take part in the layout, in order; refreshed at each call.</summary>
    protected List<RectTransform> ActiveChildren()
    {
        _children.Clear();
        var all = SceneObject.ChildList;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.ActiveSelf && !c.IsDestroyed && !c.DestroyPending && c.RectTransform is RectTransform rt) _children.Add(rt);
        }
        return _children;
    }

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>Runs the four steps in order; the host calls this each frame.</summary>
    public void Rebuild()
    {
        CalculateLayoutInputHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutHorizontal();
        SetLayoutVertical();
        IsDirty = false;
    }

    /// <summary>Places a child with its top-left corner at (x, yFromTop) of this rectangle, sized (w, h).</summary>
    protected void PlaceChild(RectTransform child, float x, float yFromTop, float w, float h, bool horizontal)
    {
        // Children are anchored to the top-left corner, so offsets are measured from there.
        child.anchorMin = new Vec2(0, 1);
        child.anchorMax = new Vec2(0, 1);
        if (horizontal)
        {
            child.sizeDelta = new Vec2(w, child.sizeDelta.y);
            child.anchoredPosition = new Vec2(x + w * child.pivot.x, child.anchoredPosition.y);
        }
        else
        {
            child.sizeDelta = new Vec2(child.sizeDelta.x, h);
            child.anchoredPosition = new Vec2(child.anchoredPosition.x, -yFromTop - h * (1 - child.pivot.y));
        }
    }

    protected static float AlignFactor(TextAnchor a, bool horizontal) =>
        horizontal ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;

    /// <summary>A child's preferred width when the group controls it, else its own width.</summary>
    protected static float ChildWidth(RectTransform c, bool control) => control ? Preferred(c, true) : c.rect.width;

    protected static float ChildHeight(RectTransform c, bool control) => control ? Preferred(c, false) : c.rect.height;

    /// <summary>The largest preferred size of the object's layout elements (its text, image, group), or its own size when it has none.</summary>
    private static float Preferred(RectTransform c, bool horizontal)
    {
        var comps = c.SceneObject.ComponentList;
        float best = -1;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutElement e && comps[i].enabled && !comps[i].IsDestroyed)
                best = MathF.Max(best, horizontal ? e.preferredWidth : e.preferredHeight);
        return best >= 0 ? best : horizontal ? c.rect.width : c.rect.height;
    }
}
