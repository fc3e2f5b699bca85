using Dotweave.Puzzle;

namespace Dotweave.Levels.Solving;

/// <summary>
/// A board of plain nodes as the solvers read it, node by index (column * rows + row): what kind
/// each node is, its neighbours, the paths (numbered from 0 by where their starts lie on the board)
/// and which path, if any, a node belongs to.
/// </summary>
public sealed class BoardNodes
{
    public Int2 Size { get; }
    public MapMode Mode { get; }
    public int Count { get; }
    public DotMode[] Kind { get; }
    public int[][] Neighbours { get; }

    /// <summary>Per path: its start node and its colour index.</summary>
    public int[] StartCell { get; }
    public int[] ColourOf { get; }
    public int Paths => StartCell.Length;

    /// <summary>
    /// Per node: the path number + 1 it must belong to (its start, or a node that admits one colour
    /// only), 0 when any path may fill it, <see cref="Paths"/> + 1 for a colour no start has.
    /// </summary>
    public int[] Fixed { get; }

    public BoardNodes(Map map)
    {
        Size = map.size;
        Mode = map.levelMode;
        Count = map.size.x * map.size.y;
        Kind = new DotMode[Count];
        var admits = new int[Count];
        var starts = new List<int>();
        for (int i = 0; i < Count; i++)
        {
            var dot = i < map.dots.Count ? map.dots[i] : null;
            Kind[i] = dot?.dotMode ?? DotMode.Hide;
            admits[i] = dot?.colorIndexs[0] ?? 0;
            if (Kind[i] == DotMode.Start) starts.Add(i);
        }
        StartCell = starts.ToArray();
        ColourOf = starts.Select(s => admits[s]).ToArray();
        var pathOf = new Dictionary<int, int>();
        for (int p = 0; p < Paths; p++) pathOf[ColourOf[p]] = p;
        Fixed = new int[Count];
        for (int i = 0; i < Count; i++)
            if (Kind[i] != DotMode.Hide && admits[i] != 0) Fixed[i] = pathOf.TryGetValue(admits[i], out int p) ? p + 1 : Paths + 1;
        Neighbours = MapNeighbours.IndexTable(map.levelMode, map.size);
    }
}
