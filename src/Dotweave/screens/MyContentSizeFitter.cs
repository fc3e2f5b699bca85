namespace Dotweave.Screens;

/// <summary>A content-size fitter that can be told to fit now instead of at the next layout pass.</summary>
public sealed class MyContentSizeFitter : ContentSizeFitter
{
    public void DoLayout()
    {
        SetDirty();
        SetLayoutHorizontal();
        SetLayoutVertical();
        RunEnableStep();
        OnRectTransformDimensionsChange();
    }
}
