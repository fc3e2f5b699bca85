using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// Turns a set of solution paths into a level: the first node of each path becomes its start,
/// the board's other nodes take the kinds given, and the paths become the hint in board order.
/// </summary>
public static class PathLevelBuilder
{
    /// <param name="paths">Colour index to node ids, start first; a teleport pair appears as two consecutive ids.</param>
    /// <param name="kinds">Nodes that are not ordinary any-colour nodes: holes, one-colour nodes, crossings, teleports.</param>
    public static Level Build(MapMode mode, Int2 size, IReadOnlyDictionary<int, List<Int2>> paths,
        IReadOnlyDictionary<Int2, MapDot> kinds, bool hintEnable = false, int index = 0)
    {
        var map = new Map { levelMode = mode, size = size };
        for (int x = 0; x < size.x; x++)
            for (int y = 0; y < size.y; y++)
            {
                var id = new Int2(x, y);
                map.dots.Add(kinds.TryGetValue(id, out var dot)
                    ? new MapDot { dotMode = dot.dotMode, colorIndexs = new List<int>(dot.colorIndexs) }
                    : new MapDot { dotMode = DotMode.Single, colorIndexs = new List<int> { 0, 0 } });
            }
        foreach (var (colour, ids) in paths)
            map.dots[ids[0].x * size.y + ids[0].y] = new MapDot { dotMode = DotMode.Start, colorIndexs = new List<int> { colour, 0 } };

        // The hint guides the first unfinished path in board order, so list them in that order too.
        foreach (var (colour, ids) in paths.OrderBy(p => p.Value[0].x * size.y + p.Value[0].y))
            map.hint.hintColors.Add(new HintColor { colorIndex = colour, dots = new List<Int2>(ids) });
        return new Level { index = index, type = LevelType.Welcome, hintEnable = hintEnable, map = map };
    }

    public static MapDot Dot(DotMode mode, int first = 0, int second = 0) =>
        new() { dotMode = mode, colorIndexs = new List<int> { first, second } };
}
