namespace Dotweave.Puzzle;

/// <summary>The board of one level: geometry, size, one entry per node (column by column) and the solution.</summary>
public sealed class Map
{
    public MapMode levelMode;
    public Int2 size;
    public List<MapDot> dots = new();
    public MapHint hint = new();

    /// <summary>The description of node <paramref name="id"/>, or null for a position beyond <see cref="dots"/> or the board.</summary>
    public MapDot? GetMapDot(Int2 id)
    {
        if (dots == null || dots.Count == 0) return null;
        if (id.x >= size.x || id.y >= size.y) return null;
        int i = id.x * size.y + id.y;
        return i < dots.Count ? dots[i] : null;
    }
}
