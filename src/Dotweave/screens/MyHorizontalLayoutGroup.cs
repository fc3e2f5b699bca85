namespace Dotweave.Screens;

/// <summary>A row layout that can be told to place its children now (horizontal axis only).</summary>
public sealed class MyHorizontalLayoutGroup : HorizontalLayoutGroup
{
    public void DoLayout()
    {
        CalculateLayoutInputHorizontal();
        SetDirty();
        SetLayoutHorizontal();
    }
}
