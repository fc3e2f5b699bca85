/*
 * Measures and stacks the active children using the sizes they already have. The Calculate methods
 * derive the preferred size, and the Set methods pass each child's position and unchanged size to
 * PlaceChild, one axis per call.
 */
namespace Dotweave.Engine;

/// <summary>Stacks children top to bottom in one column, each at its own height.</summary>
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
        // Spacing goes only between children: three of height 20 with spacing 5 add 70.
        for (int i = 0; i < children.Count; i++) h += children[i].rect.height + (i > 0 ? spacing : 0);
        preferredHeight = h;
    }

    public override void SetLayoutHorizontal()
    {
        var r = RectTransform.rect;
        foreach (var c in ActiveChildren())
        {
            float w = c.rect.width;
            PlaceChild(c, padding.left + (r.width - padding.horizontal - w) * AlignFactor(childAlignment, true), 0, w, 0, true);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = ActiveChildren();
        var r = RectTransform.rect;
        float total = 0;
        for (int i = 0; i < children.Count; i++) total += children[i].rect.height + (i > 0 ? spacing : 0);
        // The leftover height is shared out by the alignment factor: 80 left at a factor of 0.5
        // moves the column down 40. It is negative when the children do not fit.
        float y = padding.top + (r.height - padding.vertical - total) * AlignFactor(childAlignment, false);
        foreach (var c in children)
        {
            float h = c.rect.height;
            PlaceChild(c, 0, y, 0, h, false);
            y += h + spacing;
        }
    }
}
