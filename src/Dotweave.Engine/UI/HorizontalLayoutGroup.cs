/*
 * Measures the active children and lays them out in a row, one axis at a time. Widths add up with
 * the spacing between them, while the tallest child sets the preferred height. The placement
 * passes measure the children again and fit them to the current rectangle instead of reading the
 * stored preferred sizes.
 */
namespace Dotweave.Engine;

/// <summary>
/// Places children side by side in one row. A controlled child gets its preferred width (plus its
/// share of the spare room when forced to expand); an uncontrolled one keeps its own width and sits
/// in its slot by the group's alignment.
/// </summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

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
        float total = 0;
        for (int i = 0; i < children.Count; i++) total += ChildWidth(children[i], childControlWidth) + (i > 0 ? spacing : 0);
        float spare = r.width - padding.horizontal - total;
        // Equal shares: 60 spare units among 3 children add 20 to each slot. Negative spare counts
        // as 0, so expanding never shrinks a child.
        float extra = childForceExpandWidth && children.Count > 0 ? MathF.Max(0, spare) / children.Count : 0;
        // Once the slots absorb the spare room the row starts at the padding; otherwise the whole
        // row shifts by its alignment, also when it overflows.
        float x = padding.left + (extra > 0 ? 0 : spare * AlignFactor(childAlignment, true));
        foreach (var c in children)
        {
            float own = ChildWidth(c, childControlWidth);
            float slot = own + extra;
            if (childControlWidth) PlaceChild(c, x, 0, slot, 0, true);
            else PlaceChild(c, x + (slot - own) * AlignFactor(childAlignment, true), 0, own, 0, true);
            x += slot + spacing;
        }
    }

    public override void SetLayoutVertical()
    {
        var r = RectTransform.rect;
        float inner = r.height - padding.vertical;
        foreach (var c in ActiveChildren())
        {
            float own = ChildHeight(c, childControlHeight);
            // Stretching needs both flags. A child taller than the inner height keeps its own,
            // which makes inner - h negative, and the alignment then decides where it sticks out.
            float h = childForceExpandHeight && childControlHeight ? MathF.Max(own, inner) : own;
            float y = padding.top + (inner - h) * AlignFactor(childAlignment, false);
            PlaceChild(c, 0, y, 0, h, false);
        }
    }
}
