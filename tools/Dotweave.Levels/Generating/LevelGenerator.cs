using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// Makes levels by laying paths over the board first and deriving the nodes from them, so every
/// level is born with its solution. A level is kept only when it validates and is not dull.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>Most boards succeed within a handful of layouts; this bounds the unlucky ones.</summary>
    public const int MaxAttempts = 4000;

    /// <summary>
    /// Boards at most this many columns wide and rows high keep the method the shipped catalogue
    /// was made with, so it rebuilds byte for byte from its seed; larger boards take another.
    /// </summary>
    public const int SmallBoardSide = 9;

    /// <summary>
    /// Large boards aim for paths within this factor of the mean length, or the ratio allowed if
    /// tighter: uneven lengths leave some regions of a big board trivial and others a maze.
    /// </summary>
    private const double LengthSpread = 1.5;

    /// <summary>Reshaping moves a large board may take per node before the layout is given up; most need a few.</summary>
    private const int SearchMovesPerNode = 100;

    /// <summary>Moves per node the search may go without getting closer before the layout is given up.</summary>
    private const int SearchPatiencePerNode = 20;

    private readonly Random _rng;

    public LevelGenerator(int seed) => _rng = new Random(seed);

    public LevelGenerator(Random rng) => _rng = rng;

    /// <summary>Why the last attempts were thrown away, for a designer asking for the impossible.</summary>
    public Dictionary<string, int> Rejections { get; } = new();

    public Level? Generate(GeneratorOptions o, int index = 0)
    {
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var level = TryOnce(o, index, out var reason);
            if (level != null) return level;
            Rejections[reason] = Rejections.GetValueOrDefault(reason) + 1;
        }
        return null;
    }

    private Level? TryOnce(GeneratorOptions o, int index, out string reason)
    {
        int w = o.Width, h = o.Height, n = w * h;
        var size = new Int2(w, h);
        var neighbours = MapNeighbours.IndexTable(o.Mode, size);

        var free = new bool[n];
        Array.Fill(free, true);
        var kinds = new Dictionary<Int2, MapDot>();
        foreach (var hole in Pick(Enumerable.Range(0, n).ToList(), o.Holes))
        {
            free[hole] = false;
            kinds[Id(hole, h)] = PathLevelBuilder.Dot(DotMode.Hide);
        }

        var paths = new List<List<int>>();
        var teleports = new List<int>();
        var crossings = new List<(int cell, int a, int b)>();

        if (o.Teleport)
        {
            var pair = PickTeleportPair(free, neighbours, n, h, o.Mode);
            if (pair == null) { reason = "no room for the teleport pair"; return null; }
            var (t1, t2) = pair.Value;
            free[t1] = free[t2] = false;
            teleports.Add(t1); teleports.Add(t2);
            paths.Add(new List<int> { t1, t2 });
        }
        for (int m = 0; m < o.Multi; m++)
        {
            var crossing = PickCrossing(free, o.Mode, size);
            if (crossing == null) { reason = "no room for a crossing"; return null; }
            var (cell, first, second) = crossing.Value;
            free[cell] = false;
            foreach (var c in first.Concat(second)) free[c] = false;
            crossings.Add((cell, paths.Count, paths.Count + 1));
            paths.Add(new List<int> { first[0], cell, first[1] });
            paths.Add(new List<int> { second[0], cell, second[1] });
        }
        if (paths.Count > o.Colours) { reason = "more special nodes than colours"; return null; }
        var open = Enumerable.Range(0, n).Where(i => free[i]).ToList();
        if (open.Count < o.Colours - paths.Count) { reason = "board too small"; return null; }
        reason = w <= SmallBoardSide && h <= SmallBoardSide
            ? LaySmall(o, paths, free, neighbours, open, teleports, crossings)
            : LayLarge(o, paths, free, neighbours, open, teleports, crossings);
        if (reason.Length > 0) return null;
        crossings = crossings.Select(c => (c.cell, paths.FindIndex(p => p.Contains(c.cell)), paths.FindLastIndex(p => p.Contains(c.cell)))).ToList();

        // Orientation: a path starts at one of its ends, never on a teleport node.
        for (int p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            bool frontOk = !teleports.Contains(path[0]), backOk = !teleports.Contains(path[^1]);
            if (!frontOk && !backOk) { reason = "a path is only its teleport pair"; return null; }
            if (!frontOk || (backOk && _rng.Next(2) == 0)) path.Reverse();
        }

        reason = Dullness(paths, o, size);
        if (reason.Length > 0) return null;

        var colours = Enumerable.Range(1, paths.Count).OrderBy(_ => _rng.Next()).ToArray();
        var solution = new Dictionary<int, List<Int2>>();
        for (int p = 0; p < paths.Count; p++)
            solution[colours[p]] = paths[p].Select(i => Id(i, h)).ToList();

        PlaceKinds(o, paths, colours, teleports, crossings, kinds, h);

        var level = PathLevelBuilder.Build(o.Mode, size, solution, kinds, o.HintEnable, index);
        var findings = LevelValidator.Validate(level, index);
        if (findings.Count > 0) { reason = "did not validate: " + findings[0].Message; return null; }
        reason = "";
        return level;
    }

    /// <summary>
    /// Seeds paths, grows them over the board, gives every node left stranded a path end by
    /// splitting a path beside it, and splits the longest paths until the colours are reached.
    /// </summary>
    private string LaySmall(GeneratorOptions o, List<List<int>> paths, bool[] free, int[][] neighbours, List<int> open,
        List<int> teleports, List<(int cell, int a, int b)> crossings)
    {
        // The bigger of these boards leave a few nodes stranded between paths; each repair
        // splits a path, so keep some colours back for that.
        int seeds = Math.Max(0, o.Colours - paths.Count - o.Colours / 3);
        foreach (var seed in Pick(open, seeds))
        {
            free[seed] = false;
            paths.Add(new List<int> { seed });
        }

        Grow(paths, free, neighbours);
        var special = new HashSet<int>(teleports.Concat(crossings.Select(c => c.cell)));
        while (paths.Count <= o.Colours && Array.IndexOf(free, true) is int stranded and >= 0)
        {
            if (!SplitTowards(stranded, paths, neighbours, teleports, o.MinPathLength)) break;
            free[stranded] = false;
            Grow(paths, free, neighbours);
        }
        if (free.Any(f => f)) return "paths could not cover the board";
        while (paths.Count < o.Colours && SplitLongest(paths, teleports, special, o.MinPathLength)) { }
        if (paths.Count != o.Colours) return "could not make the colours asked for";
        return "";
    }

    /// <summary>
    /// Seeds every colour, grows the paths over the board, gives each pocket left stranded a
    /// path of its own, then lets <see cref="PathCoverSearch"/> join the surplus paths and even
    /// out the lengths. Splitting paths for stranded nodes, as small boards do, runs out of
    /// colours on large ones, where pockets are many.
    /// </summary>
    private string LayLarge(GeneratorOptions o, List<List<int>> paths, bool[] free, int[][] neighbours, List<int> open,
        List<int> teleports, List<(int cell, int a, int b)> crossings)
    {
        // Lengths are kept in a band around the mean whose ends are never further apart than the
        // ratio allows; a crossing's node counts once for each of its paths.
        int nodes = free.Length - o.Holes + crossings.Count;
        double mean = nodes / (double)o.Colours;
        double spread = Math.Min(Math.Sqrt(Math.Max(1, o.MaxLengthRatio)), LengthSpread);
        int shortest = Math.Max(o.MinPathLength, (int)(mean / spread));
        int longest = Math.Max(shortest, (int)Math.Min(shortest * o.MaxLengthRatio, Math.Ceiling(mean * spread)));
        if ((long)shortest * o.Colours > nodes) return "board too small for paths that long";
        if ((long)longest * o.Colours < nodes) return "too few colours for the lengths allowed";

        foreach (var seed in Pick(open, o.Colours - paths.Count))
        {
            free[seed] = false;
            paths.Add(new List<int> { seed });
        }
        Grow(paths, free, neighbours);
        while (PocketEnd(free, neighbours) is int pocket and >= 0)
        {
            free[pocket] = false;
            paths.Add(new List<int> { pocket });
            Grow(paths, free, neighbours);
        }

        var size = new Int2(o.Width, o.Height);
        var at = Enumerable.Range(0, neighbours.Length).Select(i => Place(i, o.Mode, size)).ToArray();
        var search = new PathCoverSearch(_rng, neighbours, paths, at, crossings.Select(c => c.cell).ToList(), teleports,
            o.Colours, shortest, longest);
        if (!search.Run(SearchMovesPerNode * neighbours.Length, SearchPatiencePerNode * neighbours.Length)) return "paths could not be evened out";
        // The search reorders paths; the teleport pair's path goes back in front, where the pair takes its colour from.
        if (teleports.Count > 0 && paths.FindIndex(p => p.Contains(teleports[0])) is int jumping and > 0)
            (paths[0], paths[jumping]) = (paths[jumping], paths[0]);
        return "";
    }

    /// <summary>A free node with the fewest free neighbours, so a path grown from it can run through its pocket; -1 when none is free.</summary>
    private static int PocketEnd(bool[] free, int[][] neighbours)
    {
        int best = -1, bestDegree = int.MaxValue;
        for (int i = 0; i < free.Length; i++)
        {
            if (!free[i]) continue;
            int degree = 0;
            foreach (var nb in neighbours[i]) if (free[nb]) degree++;
            if (degree < bestDegree) { best = i; bestDegree = degree; }
        }
        return best;
    }

    /// <summary>
    /// Extends path ends into free nodes until none is left. Short paths grow first so lengths stay
    /// close, and an end prefers the neighbour with the fewest free neighbours of its own, which
    /// keeps pockets from being cut off.
    /// </summary>
    private void Grow(List<List<int>> paths, bool[] free, int[][] neighbours)
    {
        var candidates = new List<(int path, bool front)>();
        var weights = new List<double>();
        var options = new List<int>();
        while (true)
        {
            candidates.Clear();
            weights.Clear();
            for (int p = 0; p < paths.Count; p++)
            {
                double weight = 1.0 / ((double)paths[p].Count * paths[p].Count);
                if (HasFree(paths[p][0], free, neighbours)) { candidates.Add((p, true)); weights.Add(weight); }
                if (paths[p].Count > 1 && HasFree(paths[p][^1], free, neighbours)) { candidates.Add((p, false)); weights.Add(weight); }
            }
            if (candidates.Count == 0) return;

            double roll = _rng.NextDouble() * weights.Sum();
            int pick = 0;
            while (pick < candidates.Count - 1 && (roll -= weights[pick]) > 0) pick++;
            var (pi, front) = candidates[pick];
            var path = paths[pi];
            int end = front ? path[0] : path[^1];

            options.Clear();
            int best = int.MaxValue;
            bool warnsdorff = _rng.NextDouble() < 0.75;
            foreach (var nb in neighbours[end])
            {
                if (!free[nb]) continue;
                int degree = warnsdorff ? neighbours[nb].Count(x => free[x]) : 0;
                if (degree < best) { best = degree; options.Clear(); }
                if (degree == best) options.Add(nb);
            }
            int next = options[_rng.Next(options.Count)];
            free[next] = false;
            if (front) path.Insert(0, next); else path.Add(next);
        }
    }

    /// <summary>
    /// Gives a stranded node a path end: a path passing next to it is cut there, its first part
    /// steps into the node and its second part becomes a path of its own.
    /// </summary>
    private bool SplitTowards(int stranded, List<List<int>> paths, int[][] neighbours, List<int> teleports, int minLength)
    {
        var options = new List<(int path, int at)>();
        foreach (var nb in neighbours[stranded])
            for (int p = 0; p < paths.Count; p++)
            {
                int at = paths[p].IndexOf(nb);
                if (at < 0 || at + 1 >= paths[p].Count) continue;
                if (at + 1 < minLength - 1 || paths[p].Count - at - 1 < minLength) continue;
                if (IsJump(paths[p], at, teleports)) continue;
                options.Add((p, at));
            }
        if (options.Count == 0) return false;
        var (pi, cut) = options[_rng.Next(options.Count)];
        var path = paths[pi];
        var tail = path.GetRange(cut + 1, path.Count - cut - 1);
        path.RemoveRange(cut + 1, path.Count - cut - 1);
        path.Add(stranded);
        paths.Add(tail);
        return true;
    }

    private bool SplitLongest(List<List<int>> paths, List<int> teleports, HashSet<int> special, int minLength)
    {
        var longest = paths.OrderByDescending(p => p.Count).First();
        if (longest.Count < minLength * 2) return false;
        int mid = longest.Count / 2 - 1;
        for (int at = mid; at < longest.Count - minLength; at++)
        {
            if (IsJump(longest, at, teleports) || at + 1 < minLength) continue;
            paths.Add(longest.GetRange(at + 1, longest.Count - at - 1));
            longest.RemoveRange(at + 1, longest.Count - at - 1);
            return true;
        }
        return false;
    }

    /// <summary>Whether the step after node <paramref name="at"/> is the jump between the teleport pair, which must stay whole.</summary>
    private static bool IsJump(List<int> path, int at, List<int> teleports) =>
        teleports.Contains(path[at]) && at + 1 < path.Count && teleports.Contains(path[at + 1]);

    private static bool HasFree(int cell, bool[] free, int[][] neighbours)
    {
        foreach (var nb in neighbours[cell]) if (free[nb]) return true;
        return false;
    }

    /// <summary>Empty when the paths make an interesting level, else what makes them dull.</summary>
    private static string Dullness(List<List<int>> paths, GeneratorOptions o, Int2 size)
    {
        int shortest = paths.Min(p => p.Count), longest = paths.Max(p => p.Count);
        if (shortest < o.MinPathLength) return "a path is too short";
        if (longest > shortest * o.MaxLengthRatio) return "path lengths too uneven";
        foreach (var path in paths)
            if (IsStraight(path, o.Mode, size)) return "a path is a straight line";
        return "";
    }

    /// <summary>All nodes on one line of the layout (rows, columns or hexagonal diagonals).</summary>
    private static bool IsStraight(List<int> path, MapMode mode, Int2 size)
    {
        var a = Place(path[0], mode, size);
        var b = Place(path[1], mode, size);
        for (int k = 2; k < path.Count; k++)
        {
            var c = Place(path[k], mode, size);
            double cross = (b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x);
            if (Math.Abs(cross) > 1e-6) return false;
        }
        return true;
    }

    /// <summary>Where a node sits in the plane; hexagonal columns stand closer and odd ones half a row higher.</summary>
    private static (double x, double y) Place(int i, MapMode mode, Int2 size)
    {
        int cx = i / size.y, cy = i % size.y;
        return mode == MapMode.Hexa ? (cx * 0.8660254, cy - ((cx & 1) == 1 ? 0.5 : 0)) : (cx, cy);
    }

    private void PlaceKinds(GeneratorOptions o, List<List<int>> paths, int[] colours, List<int> teleports,
        List<(int cell, int a, int b)> crossings, Dictionary<Int2, MapDot> kinds, int h)
    {
        var special = new HashSet<int>(teleports.Concat(crossings.Select(c => c.cell)));
        for (int p = 0; p < paths.Count; p++)
        {
            int end = paths[p][^1];
            if (!special.Contains(end) && _rng.NextDouble() < o.FixedEnds)
                kinds[Id(end, h)] = PathLevelBuilder.Dot(DotMode.Single, colours[p]);
        }
        var inner = new List<(int cell, int colour)>();
        for (int p = 0; p < paths.Count; p++)
            for (int k = 1; k < paths[p].Count - 1; k++)
                if (!special.Contains(paths[p][k])) inner.Add((paths[p][k], colours[p]));
        foreach (var (cell, colour) in Pick(inner, o.FixedInner))
            kinds[Id(cell, h)] = PathLevelBuilder.Dot(DotMode.Single, colour);

        foreach (var (cell, a, b) in crossings)
        {
            // Paths are replayed in board order, so the path whose start comes first takes the first slot.
            bool aFirst = paths[a][0] < paths[b][0];
            int first = aFirst ? colours[a] : colours[b], second = aFirst ? colours[b] : colours[a];
            var dot = _rng.Next(4) switch
            {
                0 => PathLevelBuilder.Dot(DotMode.Multi),
                1 => PathLevelBuilder.Dot(DotMode.Multi, first),
                2 => PathLevelBuilder.Dot(DotMode.Multi, 0, second),
                _ => PathLevelBuilder.Dot(DotMode.Multi, first, second),
            };
            kinds[Id(cell, h)] = dot;
        }
        if (teleports.Count == 2)
        {
            int colour = _rng.NextDouble() < 0.3 ? colours[0] : 0;
            foreach (var t in teleports) kinds[Id(t, h)] = PathLevelBuilder.Dot(DotMode.Teleport, colour);
        }
    }

    private (int, int)? PickTeleportPair(bool[] free, int[][] neighbours, int n, int h, MapMode mode)
    {
        var open = Enumerable.Range(0, n).Where(i => free[i] && neighbours[i].Length >= 2).ToList();
        for (int tries = 0; tries < 50 && open.Count >= 2; tries++)
        {
            int a = open[_rng.Next(open.Count)], b = open[_rng.Next(open.Count)];
            var ia = Id(a, h);
            var ib = Id(b, h);
            // A pair that sits close together teaches nothing.
            if (Math.Abs(ia.x - ib.x) + Math.Abs(ia.y - ib.y) >= 3 && !MapNeighbours.AreNeighbours(mode, ia, ib)) return (a, b);
        }
        return null;
    }

    private (int cell, int[] first, int[] second)? PickCrossing(bool[] free, MapMode mode, Int2 size)
    {
        // Step indexes of opposite directions: up/down, right/left on a square board; up/down and
        // the two diagonals on a hexagonal one.
        (int, int)[] axes = mode == MapMode.Hexa ? new[] { (0, 1), (2, 5), (3, 4) } : new[] { (0, 1), (2, 3) };
        int n = size.x * size.y;
        for (int tries = 0; tries < 60; tries++)
        {
            int cell = _rng.Next(n);
            if (!free[cell]) continue;
            var id = Id(cell, size.y);
            var steps = MapNeighbours.Steps(mode, id.x);
            var ends = new List<int[]>();
            foreach (var (s1, s2) in axes)
            {
                var p = id + steps[s1];
                var q = id + steps[s2];
                if (!On(p, size) || !On(q, size)) continue;
                int pi = p.x * size.y + p.y, qi = q.x * size.y + q.y;
                if (free[pi] && free[qi]) ends.Add(new[] { pi, qi });
            }
            if (ends.Count < 2) continue;
            var chosen = Pick(ends, 2);
            return (cell, chosen[0], chosen[1]);
        }
        return null;
    }

    private static bool On(Int2 p, Int2 size) => p.x >= 0 && p.y >= 0 && p.x < size.x && p.y < size.y;

    private List<T> Pick<T>(List<T> from, int count)
    {
        var copy = new List<T>(from);
        var result = new List<T>();
        for (int i = 0; i < count && copy.Count > 0; i++)
        {
            int k = _rng.Next(copy.Count);
            result.Add(copy[k]);
            copy[k] = copy[^1];
            copy.RemoveAt(copy.Count - 1);
        }
        return result;
    }

    private static Int2 Id(int index, int rows) => new(index / rows, index % rows);
}
