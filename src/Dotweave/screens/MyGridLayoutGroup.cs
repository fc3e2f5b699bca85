namespace Dotweave.Screens;

/// <summary>A grid layout that can be told to place its children now.</summary>
public sealed class MyGridLayoutGroup : GridLayoutGroup
{
    public void DoLayout()
    {
        CalculateLayoutInputHorizontal();
        CalculateLayoutInputVertical();
        SetDirty();
        SetLayoutHorizontal();
        SetLayoutVertical();
    }
}
