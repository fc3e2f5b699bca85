namespace Dotweave.Puzzle;

/// <summary>The solution: one path per colour.</summary>
public sealed class MapHint
{
    public List<HintColor> hintColors = new();

    /// <summary>The first solution path of a colour, or null.</summary>
    public HintColor? GetHintColor(int colorIndex)
    {
        if (hintColors == null) return null;
        foreach (var h in hintColors)
            if (h.colorIndex == colorIndex) return h;
        return null;
    }
}
