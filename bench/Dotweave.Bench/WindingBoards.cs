using System.Globalization;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;

namespace Dotweave.Bench;

/// <summary>
/// A second maker of classic square boards with one solution, apart from the level tool's
/// generator, so the solver's figures are not tuned to one way of laying paths. It winds one path
/// through every node (a serpentine reshaped by many random "backbite" moves: the path's end steps
/// to a neighbour and the loop that closes is turned round), cuts it into long pieces, makes each
/// piece's first node its start and its last a node that admits only its colour, and pins every
/// other node to its colour. Then it takes the pins out again one at a time, in an order drawn
/// from the seed, keeping each one whose removal leaves a second solution or a board the solver
/// cannot settle within its step budget. What is left is a board people might draw: long winding
/// paths, their ends fixed, and as few further pins as its single solution needs.
/// <c>Dotweave.Bench winding OUT.json WIDTH HEIGHT COLOURS SEED COUNT</c> writes such a file.
/// </summary>
public static class WindingBoards
{
    /// <summary>Search steps the solver gets to settle a board while pins are taken out.</summary>
    public const long SolverSteps = 2_000;

    public static int Run(string[] args)
    {
        if (args.Length < 6)
        {
            Console.Error.WriteLine("usage: Dotweave.Bench winding OUT.json WIDTH HEIGHT COLOURS SEED COUNT");
            return 2;
        }
        var numbers = args[1..6].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        var (width, height, colours, seed, count) = (numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
        var levels = new List<Level>();
        for (int i = 0; levels.Count < count; i++)
        {
            var level = Make(width, height, colours, seed * 1000 + i, levels.Count);
            if (level == null) continue;
            levels.Add(level);
            LevelFile.Write(args[0], levels);
            Console.WriteLine($"level {levels.Count - 1}: {UniqueLevels.InnerPins(level.map!)} pins besides the far ends");
        }
        return 0;
    }

    /// <summary>One board from one seed, or null when its winding alone leaves a second solution.</summary>
    public static Level? Make(int width, int height, int colours, int seed, int index = 0)
    {
        var rng = new Random(seed);
        var path = WindingPath(width, height, rng);
        var pieces = Cut(path, colours, rng);
        // Pinned all over, a piece that runs alongside itself may still wind another way through its
        // own nodes: where the solver finds such a second solution, the piece is cut where the two part.
        Level level;
        while (true)
        {
            level = Build(width, height, pieces, index);
            var result = LevelSolver.SolveUnique(Nodes(level.map!));
            if (result.Outcome == LevelSolver.Unique) break;
            if (result.Outcome != LevelSolver.NotUnique || !CutWherePartsDiffer(pieces, result.Hint!, result.Second!)) return null;
        }
        var map = level.map!;
        // Every node inside a path, in an order drawn from the seed; the far ends stay pinned.
        var inner = pieces.SelectMany(p => p.Skip(1).SkipLast(1)).Select(id => id.x * height + id.y).ToList();
        for (int i = inner.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (inner[i], inner[j]) = (inner[j], inner[i]);
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        UniqueLevels.DropNeedlessPins(map, inner, SolverSteps, tried: k =>
        {
            if (k % 100 == 0) Console.Error.WriteLine($"  {k}/{inner.Count} pins tried, {clock.Elapsed.TotalSeconds:0} s");
        });
        var proof = LevelSolver.SolveUnique(Nodes(map));
        if (proof.Outcome != LevelSolver.Unique) return null;
        map.hint = proof.Hint!;
        return level;
    }

    private static Map Nodes(Map map) => new() { levelMode = map.levelMode, size = map.size, dots = map.dots };

    /// <summary>The pieces as a level: each one's first node its start, every other node pinned to its colour.</summary>
    private static Level Build(int width, int height, List<List<Int2>> pieces, int index)
    {
        var paths = new Dictionary<int, List<Int2>>();
        var kinds = new Dictionary<Int2, MapDot>();
        for (int c = 0; c < pieces.Count; c++)
        {
            paths[c + 1] = pieces[c];
            foreach (var id in pieces[c].Skip(1)) kinds[id] = PathLevelBuilder.Dot(DotMode.Single, c + 1);
        }
        return PathLevelBuilder.Build(MapMode.Square, new Int2(width, height), paths, kinds, index: index);
    }

    /// <summary>
    /// Cuts the first piece the two solutions lay differently at the first node where they part;
    /// the rest becomes a piece of its own. False when no piece is long enough to cut.
    /// </summary>
    private static bool CutWherePartsDiffer(List<List<Int2>> pieces, MapHint first, MapHint second)
    {
        for (int c = 0; c < pieces.Count; c++)
        {
            var a = first.GetHintColor(c + 1)?.dots ?? [];
            var b = second.GetHintColor(c + 1)?.dots ?? [];
            if (a.SequenceEqual(b)) continue;
            var piece = pieces[c];
            int j = 1;
            while (j < piece.Count && j < a.Count && j < b.Count && a[j] == piece[j] && b[j] == piece[j]) j++;
            j = Math.Clamp(j, 2, piece.Count - 2);
            if (piece.Count < 4) continue;
            pieces.Insert(c + 1, piece.GetRange(j, piece.Count - j));
            piece.RemoveRange(j, piece.Count - j);
            return true;
        }
        return false;
    }

    /// <summary>A path through every node of the board: a serpentine, reshaped by backbite moves.</summary>
    private static List<Int2> WindingPath(int width, int height, Random rng)
    {
        var path = new List<Int2>();
        for (int x = 0; x < width; x++)
            for (int k = 0; k < height; k++)
                path.Add(new Int2(x, x % 2 == 0 ? k : height - 1 - k));
        int n = path.Count;
        var at = new int[n];
        for (int i = 0; i < n; i++) at[Index(path[i])] = i;
        int Index(Int2 id) => id.x * height + id.y;
        ReadOnlySpan<(int dx, int dy)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        for (long move = 0; move < 40L * n; move++)
        {
            if (rng.Next(2) == 0)
            {
                path.Reverse();
                for (int i = 0; i < n; i++) at[Index(path[i])] = i;
            }
            var end = path[n - 1];
            var (dx, dy) = steps[rng.Next(4)];
            var next = new Int2(end.x + dx, end.y + dy);
            if (next.x < 0 || next.y < 0 || next.x >= width || next.y >= height) continue;
            int j = at[Index(next)];
            if (j == n - 2) continue;
            // Link the end to its neighbour at j; the stretch after j turns round and its far node is the new end.
            path.Reverse(j + 1, n - j - 1);
            for (int i = j + 1; i < n; i++) at[Index(path[i])] = i;
        }
        return path;
    }

    /// <summary>Cuts the path into pieces of uneven length, none shorter than three nodes.</summary>
    private static List<List<Int2>> Cut(List<Int2> path, int colours, Random rng)
    {
        var weights = Enumerable.Range(0, colours).Select(_ => 0.5 + rng.NextDouble()).ToArray();
        double total = weights.Sum();
        var pieces = new List<List<Int2>>();
        int from = 0;
        for (int c = 0; c < colours; c++)
        {
            int length = c == colours - 1 ? path.Count - from : Math.Max(3, (int)Math.Round(path.Count * weights[c] / total));
            length = Math.Min(length, path.Count - from - 3 * (colours - 1 - c));
            pieces.Add(path.GetRange(from, length));
            from += length;
        }
        return pieces;
    }
}
