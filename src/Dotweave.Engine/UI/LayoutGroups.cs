/*
 * Arranges the active children of a UI object in a grid, a row or a column, and works out the size
 * that arrangement asks for. Rebuild drives a group: the two input steps store the preferred size,
 * then the two set steps write the children's rectangles through PlaceChild, one axis at a time.
 * The horizontal input step has to run first, because the grid keeps its column count from it and
 * the row later reads back the preferredWidth it stored. Positions run right and down from the
 * group's top-left corner, and AlignFactor decides how much leftover space goes before the
 * children.
 */
namespace Dotweave.Engine;

public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Something a layout group or fitter can ask for its preferred size.</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

/// <summary>
/// Base of the layout groups. Like the engines it is modelled on, a group computes its input
/// (its preferred size from its children) per axis, then sets its children's rectangles per axis.
/// The host runs every enabled group each frame before drawing; <c>DoLayout</c>-style callers
/// may run the steps themselves when they need the result at once.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    public float preferredWidth { get; protected set; }
    public float preferredHeight { get; protected set; }

    /// <summary>Marks the layout as needing a rebuild (it is rebuilt every frame anyway).</summary>
    public bool IsDirty { get; private set; } = true;

    /// <summary>
    /// Only raises the flag. Rebuild clears it without testing it, so the four steps run in full
    /// whether or not this was called.
    /// </summary>
    public void SetDirty() => IsDirty = true;

    /// <summary>
    /// Builds a new list on each call, in child order. Inactive or destroyed children and those
    /// without a RectTransform are left out, so they take up no cell or spacing.
    /// </summary>
    protected List<RectTransform> ActiveChildren()
    {
        var list = new List<RectTransform>();
        foreach (var c in SceneObject.Children)
            if (c.ActiveSelf && !c.IsDestroyed && c.RectTransform is RectTransform rt) list.Add(rt);
        return list;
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
        // With both anchors on one point the anchor span is zero, so sizeDelta is the child's
        // whole size.
        child.anchorMin = new Vec2(0, 1);
        child.anchorMax = new Vec2(0, 1);
        if (horizontal)
        {
            // Each pass writes its own axis and keeps the other, which is why callers pass 0 for
            // the values of the unused axis.
            child.sizeDelta = new Vec2(w, child.sizeDelta.y);
            // anchoredPosition places the pivot, not the corner: x 20, width 100 and pivot 0.5
            // give 70.
            child.anchoredPosition = new Vec2(x + w * child.pivot.x, child.anchoredPosition.y);
        }
        else
        {
            child.sizeDelta = new Vec2(child.sizeDelta.x, h);
            // Canvas y points up, so distances from the top turn negative: yFromTop 10, height 40
            // and pivot 0.5 give -30.
            child.anchoredPosition = new Vec2(child.anchoredPosition.x, -yFromTop - h * (1 - child.pivot.y));
        }
    }

    /// <summary>
    /// Relies on the numeric order of TextAnchor, three values to a row: value 5 gives 1
    /// horizontally (5 % 3 = 2) and 0.5 vertically (5 / 3 = 1).
    /// </summary>
    protected static float AlignFactor(TextAnchor a, bool horizontal) =>
        horizontal ? ((int)a % 3) * 0.5f : ((int)a / 3) * 0.5f;
}

/// <summary>Places children in rows and columns of fixed-size cells.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Vec2 cellSize = new(100, 100);
    public Vec2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    /// <summary>
    /// Kept at 1 or more, since the column count is used as a divisor in later steps.
    /// </summary>
    private int _columns = 1, _rows = 1;

    public override void CalculateLayoutInputHorizontal()
    {
        int n = ActiveChildren().Count;
        float width = RectTransform.rect.width;
        // A fixed row count rounds up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns. Flexible
        // adds one spacing because the last column has none after it: width 320, cells of 100 and
        // spacing 10 give 330 / 110 = 3. The small constant keeps rounding error from losing a
        // column that just fits.
        _columns = constraint switch
        {
            Constraint.FixedColumnCount => Math.Max(1, constraintCount),
            Constraint.FixedRowCount => Math.Max(1, (n + constraintCount - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x))),
        };
        // Columns with no child don't count towards the size, but an empty group still asks for
        // one cell.
        int used = Math.Max(1, Math.Min(_columns, Math.Max(1, n)));
        preferredWidth = padding.horizontal + used * cellSize.x + (used - 1) * spacing.x;
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = ActiveChildren().Count;
        // Rounds up so a part-filled last row counts: 7 children in 3 columns give 3 rows.
        _rows = Math.Max(1, (n + _columns - 1) / _columns);
        preferredHeight = padding.vertical + _rows * cellSize.y + (_rows - 1) * spacing.y;
    }

    public override void SetLayoutHorizontal() => Place(true);
    public override void SetLayoutVertical() => Place(false);

    private void Place(bool horizontal)
    {
        var children = ActiveChildren();
        var r = RectTransform.rect;
        int cols = Math.Min(_columns, Math.Max(1, children.Count));
        int rows = Math.Max(1, (children.Count + _columns - 1) / _columns);
        float usedW = cols * cellSize.x + (cols - 1) * spacing.x;
        float usedH = rows * cellSize.y + (rows - 1) * spacing.y;
        // The block of cells is aligned as a whole: 80 units left over at factor 0.5 move it 40 to
        // the right. If the cells don't fit, the leftover is negative and a centred block sticks
        // out on both sides.
        float startX = padding.left + (r.width - padding.horizontal - usedW) * AlignFactor(childAlignment, true);
        float startY = padding.top + (r.height - padding.vertical - usedH) * AlignFactor(childAlignment, false);
        for (int i = 0; i < children.Count; i++)
        {
            // Fills row by row under each constraint, so a short last row starts at the block's
            // left edge.
            int cx = i % _columns, cy = i / _columns;
            PlaceChild(children[i], startX + cx * (cellSize.x + spacing.x), startY + cy * (cellSize.y + spacing.y), cellSize.x, cellSize.y, horizontal);
        }
    }
}

/// <summary>Places children side by side in one row, each at its own width (or its preferred width when asked).</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    private static float ChildWidth(RectTransform c, bool control)
    {
        // Without control, or when no layout element is found, the child's current width is used
        // instead.
        if (control && c.SceneObject.GetComponent<ILayoutElement>() is ILayoutElement e) return e.preferredWidth;
        return c.rect.width;
    }

    private static float ChildHeight(RectTransform c, bool control)
    {
        if (control && c.SceneObject.GetComponent<ILayoutElement>() is ILayoutElement e) return e.preferredHeight;
        return c.rect.height;
    }

    public override void CalculateLayoutInputHorizontal()
    {
        var children = ActiveChildren();
        float w = padding.horizontal;
        for (int i = 0; i < children.Count; i++) w += ChildWidth(children[i], childControlWidth) + (i > 0 ? spacing : 0);
        preferredWidth = w;
    }

    public override void CalculateLayoutInputVertical()
    {
        float h = 0;
        foreach (var c in ActiveChildren()) h = MathF.Max(h, ChildHeight(c, childControlHeight));
        preferredHeight = h + padding.vertical;
    }

    public override void SetLayoutHorizontal()
    {
        var children = ActiveChildren();
        var r = RectTransform.rect;
        // Children plus the spacing between them, taken from the input step, so that step must
        // have run for the same children.
        float total = preferredWidth - padding.horizontal;
        // Leftover width is split evenly: 300 inside, 240 used and 3 children give 20 each. A
        // crowded row gets 0, so children are not shrunk.
        float extra = childForceExpandWidth && children.Count > 0 ? MathF.Max(0, r.width - padding.horizontal - total) / children.Count : 0;
        // When expanding, the leftover goes into the children, so the row starts at the padding;
        // otherwise alignment shifts the row.
        float x = padding.left + (childForceExpandWidth ? 0 : (r.width - padding.horizontal - total) * AlignFactor(childAlignment, true));
        foreach (var c in children)
        {
            float w = ChildWidth(c, childControlWidth) + extra;
            PlaceChild(c, x, 0, w, 0, true);
            x += w + spacing;
        }
    }

    public override void SetLayoutVertical()
    {
        var r = RectTransform.rect;
        foreach (var c in ActiveChildren())
        {
            // A forced height fills the space inside the padding, which leaves nothing for the
            // alignment below to share out.
            float h = childForceExpandHeight ? r.height - padding.vertical : ChildHeight(c, childControlHeight);
            float y = padding.top + (r.height - padding.vertical - h) * AlignFactor(childAlignment, false);
            PlaceChild(c, 0, y, 0, h, false);
        }
    }
}

/// <summary>Stacks children top to bottom in one column.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    public override void CalculateLayoutInputHorizontal()
    {
        float w = 0;
        foreach (var c in ActiveChildren()) w = MathF.Max(w, c.rect.width);
        preferredWidth = w + padding.horizontal;
    }

    public override void CalculateLayoutInputVertical()
    {
        var children = ActiveChildren();
        float h = padding.vertical;
        for (int i = 0; i < children.Count; i++) h += children[i].rect.height + (i > 0 ? spacing : 0);
        preferredHeight = h;
    }

    public override void SetLayoutHorizontal()
    {
        var r = RectTransform.rect;
        foreach (var c in ActiveChildren())
        {
            float w = c.rect.width;
            // Each child is aligned by its own width, not as a block, and keeps that width.
            PlaceChild(c, padding.left + (r.width - padding.horizontal - w) * AlignFactor(childAlignment, true), 0, w, 0, true);
        }
    }

    public override void SetLayoutVertical()
    {
        float y = padding.top;
        foreach (var c in ActiveChildren())
        {
            float h = c.rect.height;
            PlaceChild(c, 0, y, 0, h, false);
            // Measured downwards: padding 10, a first child 40 high and spacing 5 put the second
            // at 55.
            y += h + spacing;
        }
    }
}
