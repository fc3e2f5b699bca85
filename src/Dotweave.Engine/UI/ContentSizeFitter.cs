namespace Dotweave.Engine;

/// <summary>Resizes its rectangle to the preferred size of its own layout group or text.</summary>
public class ContentSizeFitter : Component
{
    public enum FitMode { Unconstrained, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public bool IsDirty { get; private set; } = true;

    public void SetDirty() => IsDirty = true;

    private ILayoutElement? Element => SceneObject.GetComponent<ILayoutElement>() ?? (ILayoutElement?)null;

    private float Preferred(bool horizontal)
    {
        var group = SceneObject.GetComponent<LayoutGroup>();
        if (group != null)
        {
            if (horizontal) group.CalculateLayoutInputHorizontal();
            else
            {
                group.CalculateLayoutInputHorizontal();
                group.CalculateLayoutInputVertical();
            }
            return horizontal ? group.preferredWidth : group.preferredHeight;
        }
        var text = SceneObject.GetComponent<Text>();
        if (text != null) return horizontal ? text.preferredWidth : text.preferredHeight;
        var e = Element;
        return e == null ? 0 : horizontal ? e.preferredWidth : e.preferredHeight;
    }

    public void SetLayoutHorizontal()
    {
        if (horizontalFit == FitMode.PreferredSize) RectTransform.SetSizeWithCurrentAnchors(true, Preferred(true));
    }

    public void SetLayoutVertical()
    {
        if (verticalFit == FitMode.PreferredSize) RectTransform.SetSizeWithCurrentAnchors(false, Preferred(false));
        IsDirty = false;
    }

    /// <summary>The rectangle changed size; fit again on the next pass.</summary>
    public void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnEnable() => SetDirty();

    /// <summary>Runs the enable step on demand (used by fitters that lay out at once).</summary>
    public void RunEnableStep() => OnEnable();
}
