namespace Dotweave.Puzzle;

/// <summary>
/// Which nodes a path may step to from a node. Odd hexagonal columns sit half a row lower than
/// even ones, which is why their diagonal neighbours are one row further down.
/// </summary>
public static class MapNeighbours
{
    private static readonly Int2[] SquareSteps = { new(0, 1), new(0, -1), new(1, 0), new(-1, 0) };
    private static readonly Int2[] HexaEvenSteps = { new(0, 1), new(0, -1), new(1, 1), new(1, 0), new(-1, 1), new(-1, 0) };
    private static readonly Int2[] HexaOddSteps = { new(0, 1), new(0, -1), new(1, 0), new(1, -1), new(-1, 0), new(-1, -1) };

    /// <summary>The step offsets from a node of column <paramref name="x"/>; empty for an unknown geometry.</summary>
    public static ReadOnlySpan<Int2> Steps(MapMode mode, int x) => mode switch
    {
        MapMode.Square => SquareSteps,
        MapMode.Hexa => (x & 1) == 0 ? HexaEvenSteps : HexaOddSteps,
        _ => ReadOnlySpan<Int2>.Empty,
    };

    /// <summary>The neighbours of <paramref name="id"/> that lie on a board of <paramref name="size"/>.</summary>
    public static List<Int2> Of(MapMode mode, Int2 size, Int2 id)
    {
        var result = new List<Int2>(6);
        foreach (var step in Steps(mode, id.x))
        {
            var n = id + step;
            if (n.x >= 0 && n.y >= 0 && n.x < size.x && n.y < size.y) result.Add(n);
        }
        return result;
    }

    /// <summary>For every node by index (column * rows + row), the indexes of its neighbours, in the order <see cref="Of"/> gives them.</summary>
    public static int[][] IndexTable(MapMode mode, Int2 size)
    {
        var table = new int[size.x * size.y][];
        for (int i = 0; i < table.Length; i++)
        {
            var around = Of(mode, size, new Int2(i / size.y, i % size.y));
            table[i] = new int[around.Count];
            for (int k = 0; k < around.Count; k++) table[i][k] = around[k].x * size.y + around[k].y;
        }
        return table;
    }

    public static bool AreNeighbours(MapMode mode, Int2 a, Int2 b)
    {
        foreach (var step in Steps(mode, a.x))
            if (a + step == b) return true;
        return false;
    }
}
