using System.Diagnostics;
using System.Globalization;
using Dotweave.Levels.Generating;
using Dotweave.Levels.Solving;

namespace Dotweave.Bench;

/// <summary>
/// A third maker of boards with one solution, in the classic two-endpoint form people draw: few
/// long winding paths, each colour's start at one end and a node that admits only that colour at
/// the other. It grows a cover of the board by paths that never touch themselves (no two nodes of
/// one path are neighbours unless they follow each other on it): every node starts as a path of
/// its own; a path's end joins the end of a neighbouring path where the joined path keeps that
/// property, and otherwise takes over the stretch of the neighbouring path from the node it
/// touches to one of that path's ends, so the ends wander until they meet ends they can join.
/// Such a cover is the only one its nodes allow once every node is pinned to its colour. The
/// solver is asked first with the ends alone; while it finds a second solution, the first node the
/// two fill differently is pinned. Where it cannot settle the board within its step budget, every
/// inner node is pinned and the pins come out again in groups, each group only if the solver still
/// proves the board within the budget: the inner pins left are what the solver needs.
/// <c>Dotweave.Bench classic OUT.json WIDTH HEIGHT COLOURS SEED COUNT</c> writes such a file.
/// </summary>
public static class ClassicBoards
{
    /// <summary>
    /// Search steps the solver gets to settle a board while pins are added and taken out. The
    /// budget in steps decides, not the clock (its limits only stop a runaway), so a seed makes the
    /// same boards on any machine with the same solver.
    /// </summary>
    public const long SolverSteps = 20_000;

    public static int Run(string[] args)
    {
        if (args.Length < 6)
        {
            Console.Error.WriteLine("usage: Dotweave.Bench classic OUT.json WIDTH HEIGHT COLOURS SEED COUNT [--steps N] [--hexa] [--ends-only]");
            return 2;
        }
        var numbers = args[1..6].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
        var (width, height, colours, seed, count) = (numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
        long steps = SolverSteps;
        bool endsOnly = false;
        var mode = MapMode.Square;
        for (int i = 6; i < args.Length; i++)
        {
            if (args[i] == "--steps" && i + 1 < args.Length) steps = long.Parse(args[++i], CultureInfo.InvariantCulture);
            // The covers with their ends alone, unproven: puzzles for a solver to settle, not bench boards.
            else if (args[i] == "--ends-only") endsOnly = true;
            else if (args[i] == "--hexa") mode = MapMode.Hexa;
            else
            {
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
            }
        }
        var levels = new List<Level>();
        for (int i = 0; levels.Count < count && i < 50 * count; i++)
        {
            var clock = Stopwatch.StartNew();
            var level = Make(mode, width, height, colours, seed * 1000 + i, endsOnly ? 0 : steps, levels.Count);
            if (level == null) continue;
            levels.Add(level);
            LevelFile.Write(args[0], levels);
            var lengths = level.map!.hint.hintColors.Select(p => p.dots.Count).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {levels.Count - 1} (seed {seed * 1000 + i}): {lengths.Count} colours, {UniqueLevels.InnerPins(level.map)} inner pins, paths {lengths.Average():0.0} long on average, {lengths.Max()} at most, made in {clock.Elapsed.TotalSeconds:0.0} s"));
        }
        return levels.Count == count ? 0 : 1;
    }

    /// <summary>
    /// <c>Dotweave.Bench classic-report FILE...</c>: for every board, its size, colours, inner pins,
    /// path lengths and what the solver takes to prove it has one solution (time, steps, guesses).
    /// </summary>
    public static int Report(string[] args)
    {
        // --pins: also take each inner pin out alone and say what the solver then finds.
        bool pins = args.Contains("--pins");
        var files = args.Where(a => a != "--pins").ToList();
        Console.WriteLine("file\tlevel\tsize\tcolours\tinner pins\tmean path\tlongest\tms\tsteps\tguesses\toutcome");
        bool all = true;
        foreach (var file in files)
        {
            var levels = LevelFile.Read(file);
            for (int i = 0; i < levels.Count; i++)
            {
                var map = levels[i].map!;
                var lengths = map.hint.hintColors.Select(p => p.dots.Count).ToList();
                var result = LevelSolver.SolveUnique(Nodes(map), TimeSpan.FromSeconds(60));
                all &= result.Outcome == LevelSolver.Unique;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Path.GetFileName(file)}\t{i}\t{map.size.x}x{map.size.y}\t{lengths.Count}\t{UniqueLevels.InnerPins(map)}\t{lengths.Average():0.0}\t{lengths.Max()}\t{result.Elapsed.TotalMilliseconds:0.0}\t{result.Nodes}\t{result.Branches}\t{result.Outcome}"));
                if (pins) Console.WriteLine("  each inner pin taken out alone: " + string.Join(", ", PinOutcomes(map).GroupBy(o => o).Select(g => $"{g.Count()} {g.Key}")));
            }
        }
        return all ? 0 : 1;
    }

    private static List<string> PinOutcomes(Map map)
    {
        var ends = map.hint.hintColors.Select(p => p.dots[^1]).ToHashSet();
        var outcomes = new List<string>();
        for (int i = 0; i < map.dots.Count; i++)
        {
            var dot = map.dots[i];
            if (dot.dotMode != DotMode.Single || dot.colorIndexs[0] == 0 || ends.Contains(new Int2(i / map.size.y, i % map.size.y))) continue;
            map.dots[i] = PathLevelBuilder.Dot(DotMode.Single);
            outcomes.Add(LevelSolver.SolveUnique(Nodes(map), TimeSpan.FromSeconds(60), 200_000).Outcome);
            map.dots[i] = dot;
        }
        return outcomes;
    }

    /// <summary>
    /// One board from one seed, or null when no cover of so few paths came out or the solver could
    /// not prove one. With <paramref name="steps"/> 0 the board keeps its ends alone, unproven.
    /// </summary>
    public static Level? Make(MapMode mode, int width, int height, int colours, int seed, long steps = SolverSteps, int index = 0)
    {
        var rng = new Random(seed);
        var size = new Int2(width, height);
        var cover = Cover(mode, size, colours, rng);
        if (cover == null) return null;
        var paths = new Dictionary<int, List<Int2>>();
        var kinds = new Dictionary<Int2, MapDot>();
        for (int c = 0; c < cover.Count; c++)
        {
            var ids = cover[c].Select(i => new Int2(i / height, i % height)).ToList();
            if (rng.Next(2) == 0) ids.Reverse();
            paths[c + 1] = ids;
            kinds[ids[^1]] = PathLevelBuilder.Dot(DotMode.Single, c + 1);
        }
        var level = PathLevelBuilder.Build(mode, size, paths, kinds, index: index);
        var map = level.map!;
        var solution = map.hint;
        if (steps == 0) return level;
        var colourOf = UniqueLevels.Colours(map, solution);
        // While the solver finds a second solution within its budget, the first node (in board
        // order) that it fills differently is pinned to its colour in ours: a pin the board needs.
        var needed = new List<int>();
        while (true)
        {
            var result = LevelSolver.SolveUnique(Nodes(map), TimeSpan.FromMinutes(10), steps);
            if (result.Outcome == LevelSolver.Unique)
            {
                map.hint = result.Hint!;
                return level;
            }
            if (result.Outcome != LevelSolver.NotUnique) break;
            var other = UniqueLevels.Colours(map, result.Hint!).SequenceEqual(colourOf) ? result.Second! : result.Hint!;
            var differs = UniqueLevels.Colours(map, other);
            int pin = Enumerable.Range(0, colourOf.Length).FirstOrDefault(i => differs[i] != colourOf[i] && map.dots[i].dotMode == DotMode.Single && map.dots[i].colorIndexs[0] == 0, -1);
            if (pin < 0) break;
            map.dots[pin] = PathLevelBuilder.Dot(DotMode.Single, colourOf[pin]);
            needed.Add(pin);
        }
        // Too open for the solver to settle: every inner node is pinned, which leaves this one
        // solution, and the pins come out again in groups, in an order drawn from the seed, each
        // group only if the solver still proves the board; the pins found needed above come last.
        var inner = new List<int>();
        foreach (var path in solution.hintColors)
            foreach (var id in path.dots.Skip(1).SkipLast(1))
            {
                int i = id.x * height + id.y;
                if (map.dots[i].colorIndexs[0] != 0) continue;
                map.dots[i] = PathLevelBuilder.Dot(DotMode.Single, path.colorIndex);
                inner.Add(i);
            }
        for (int i = inner.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (inner[i], inner[j]) = (inner[j], inner[i]);
        }
        Console.Error.WriteLine($"  {needed.Count} pins needed before the solver gave up");
        inner.AddRange(needed);
        DropInGroups(map, inner, steps);
        var proof = LevelSolver.SolveUnique(Nodes(map), TimeSpan.FromMinutes(10), steps);
        if (proof.Outcome != LevelSolver.Unique) return null;
        map.hint = proof.Hint!;
        return level;
    }

    /// <summary>
    /// Takes out the pins at <paramref name="order"/>'s nodes, a group at a time, each group only if
    /// the board is still proven to have one solution within <paramref name="maxSteps"/>. A group
    /// that came out makes the next one twice as large; one that had to stay is tried again in
    /// halves, down to single pins, which then stay.
    /// </summary>
    public static void DropInGroups(Map map, List<int> order, long maxSteps)
    {
        var clock = Stopwatch.StartNew();
        int at = 0, size = 8, solves = 0;
        while (at < order.Count)
        {
            int take = Math.Min(size, order.Count - at);
            var kept = new MapDot[take];
            for (int k = 0; k < take; k++)
            {
                kept[k] = map.dots[order[at + k]];
                map.dots[order[at + k]] = PathLevelBuilder.Dot(DotMode.Single);
            }
            if (++solves % 25 == 0) Console.Error.WriteLine($"  {at}/{order.Count} pins tried, {solves} solves, {clock.Elapsed.TotalSeconds:0} s");
            if (LevelSolver.SolveUnique(Nodes(map), TimeSpan.FromMinutes(10), maxSteps).Outcome == LevelSolver.Unique)
            {
                at += take;
                size *= 2;
                continue;
            }
            for (int k = 0; k < take; k++) map.dots[order[at + k]] = kept[k];
            if (take == 1) at++;
            size = Math.Max(1, take / 2);
        }
        Console.Error.WriteLine($"  {order.Count} pins tried in {solves} solves, {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static Map Nodes(Map map) => new() { levelMode = map.levelMode, size = map.size, dots = map.dots };

    /// <summary>
    /// A cover of the board by at most <paramref name="colours"/> paths of three nodes or more, none
    /// touching itself; null when the ends stop meeting before there are so few.
    /// </summary>
    public static List<List<int>>? Cover(MapMode mode, Int2 size, int colours, Random rng)
    {
        int n = size.x * size.y;
        var around = MapNeighbours.IndexTable(mode, size);
        var paths = new List<List<int>?>(n);
        var pathOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            paths.Add([i]);
            pathOf[i] = i;
        }
        int alive = n;
        bool IsEnd(List<int> path, int node) => path[0] == node || path[^1] == node;
        // Joining a's end u to b's end v keeps the joined path clear of itself when no node of one
        // touches a node of the other anywhere but at u and v.
        bool CanJoin(int a, int u, int b, int v)
        {
            var (small, other) = paths[a]!.Count <= paths[b]!.Count ? (a, b) : (b, a);
            foreach (int p in paths[small]!)
                foreach (int q in around[p])
                    if (pathOf[q] == other && !((p == u && q == v) || (p == v && q == u))) return false;
            return true;
        }
        long tries = 0, limit = 4000L * n;
        while ((alive > colours || paths.Any(p => p != null && p.Count < 3)) && tries++ < limit)
        {
            int u = rng.Next(n);
            int a = pathOf[u];
            var pa = paths[a]!;
            if (!IsEnd(pa, u)) continue;
            var next = around[u];
            int v = next[rng.Next(next.Length)];
            int b = pathOf[v];
            if (a == b) continue;
            var pb = paths[b]!;
            // The stretch of b from v to one of its ends goes over to a's end u: all of b when v is
            // an end (the two paths join), else the part on a side drawn at random, and what is
            // left of b stays a path of its own.
            int at = pb.IndexOf(v);
            bool joins = alive > colours && IsEnd(pb, v) && CanJoin(a, u, b, v);
            if (!joins && pb.Count > 1)
            {
                if (at == 0 || (at != pb.Count - 1 && rng.Next(2) == 0))
                {
                    pb.Reverse();
                    at = pb.Count - 1 - at;
                }
                // pb[at..] moves over, pb[..at] stays: the moving stretch must not touch a elsewhere.
                bool clear = true;
                for (int k = at; k < pb.Count && clear; k++)
                    foreach (int q in around[pb[k]])
                        if (pathOf[q] == a && !(k == at && q == u)) { clear = false; break; }
                if (!clear) continue;
                if (pa[^1] != u) pa.Reverse();
                for (int k = at; k < pb.Count; k++)
                {
                    pathOf[pb[k]] = a;
                    pa.Add(pb[k]);
                }
                pb.RemoveRange(at, pb.Count - at);
                continue;
            }
            if (!joins) continue;
            if (pa[^1] != u) pa.Reverse();
            if (pb[0] != v) pb.Reverse();
            foreach (int q in pb) pathOf[q] = a;
            pa.AddRange(pb);
            paths[b] = null;
            alive--;
        }
        Console.Error.WriteLine($"  cover: {alive} paths after {tries} tries, shortest {paths.Where(p => p != null).Min(p => p!.Count)}");
        if (alive > colours || paths.Any(p => p != null && p.Count < 3)) return null;
        return paths.OfType<List<int>>().ToList();
    }
}
