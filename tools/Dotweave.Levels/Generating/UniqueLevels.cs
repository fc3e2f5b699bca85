using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// Levels with exactly one solution. A level is laid as usual; the solver then looks for a second
/// solution, and where it finds one the level is changed so that the second is ruled out and the
/// first kept, until the solver proves the first is the only one:
/// <list type="bullet">
/// <item>the first node (in board order) the two fill with different colours becomes a node that
/// admits only its colour in the first;</item>
/// <item>where the two differ only in the way one path winds, that path is cut where the two
/// part, and the rest becomes a path of a new colour starting there.</item>
/// </list>
/// A board too open for the solver to settle within its step budget is tightened the same way at
/// nodes picked by the seed. Everything runs in a fixed order and the solver is budgeted in steps,
/// not seconds, so a seed always makes the same levels on any machine.
/// </summary>
public sealed class UniqueLevels
{
    /// <summary>Changes a level may need before it is laid again from scratch.</summary>
    public const int MaxChanges = 600;

    /// <summary>Fresh layouts tried for one level before the generator gives up.</summary>
    public const int MaxLayouts = 50;

    /// <summary>Share of the board's nodes pinned at once when the solver cannot settle a board.</summary>
    public const double TightenShare = 0.03;

    /// <summary>
    /// Boards with more nodes than this start with every node pinned to its colour, and the pins
    /// the single solution does not need are then taken out again: an open board this large has
    /// so many solutions that ruling them out one pin at a time never ends.
    /// </summary>
    public const int PinAllAbove = 400;

    /// <summary>Search steps the solver gets to settle a board while pins are taken out.</summary>
    public const long DropSteps = 2_000;

    /// <summary>
    /// The clock every solver run here gets beside its step budget. The steps end a run long
    /// before it; the clock only stops one on a machine that has stalled. With the solver's own
    /// default of 30 seconds, a large board on a busy machine gave up by the clock where a quiet
    /// one finished its steps, and the same seed made another level.
    /// </summary>
    public static readonly TimeSpan Backstop = TimeSpan.FromHours(1);

    private readonly LevelGenerator _generator;
    private readonly Random _rng;
    private readonly long _solverSteps;

    /// <param name="solverSteps">Search steps the solver gets per try; a board it cannot settle
    /// within them is tightened further.</param>
    public UniqueLevels(int seed, long solverSteps = 200_000)
    {
        _rng = new Random(seed);
        _generator = new LevelGenerator(_rng);
        _solverSteps = solverSteps;
    }

    public Dictionary<string, int> Rejections => _generator.Rejections;

    public Level? Generate(GeneratorOptions options, int index = 0)
    {
        for (int layout = 0; layout < MaxLayouts; layout++)
        {
            var level = _generator.Generate(options, index);
            if (level == null) return null;
            var map = level.map!;
            // The solution every change agrees with: the layout's own, then the solver's first.
            var reference = map.hint;
            var added = map.size.x * map.size.y > PinAllAbove ? PinAll(map, reference) : [];
            for (int change = 0; change <= MaxChanges; change++)
            {
                var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
                // The generator's proofs keep to the plain orders taking turns (so do the pin trials
                // below): its step budgets were set for them, the race of orders would settle other
                // boards within them, and so the same seed goes on making the same files.
                var result = LevelSolver.SolveUnique(board, Backstop, _solverSteps, lookAhead: false);
                if (result.Outcome == LevelSolver.Unique)
                {
                    map.hint = added.Count > 0 ? DropNeedlessPins(map, added, result.Hint!) : result.Hint!;
                    return level;
                }
                if (result.Outcome == LevelSolver.GaveUp)
                {
                    if (!Tighten(map, reference)) break;
                    continue;
                }
                if (result.Outcome != LevelSolver.NotUnique) break;
                reference = result.Hint!;
                if (!Pin(map, reference, result.Second!) && !Cut(map, ref reference, result.Second!)) break;
            }
            Rejections["no single solution"] = Rejections.GetValueOrDefault("no single solution") + 1;
        }
        return null;
    }

    /// <summary>Pins every open node to its colour in <paramref name="reference"/>; returns the nodes pinned.</summary>
    private static List<int> PinAll(Map map, MapHint reference)
    {
        var colours = Colours(map, reference);
        var pinned = new List<int>();
        for (int i = 0; i < colours.Length; i++)
        {
            if (colours[i] == 0 || !IsOpenSingle(map.dots[i])) continue;
            map.dots[i] = PathLevelBuilder.Dot(DotMode.Single, colours[i]);
            pinned.Add(i);
        }
        return pinned;
    }

    /// <summary>
    /// Takes out each pin <see cref="PinAll"/> set, in an order the seed picks, unless the level then
    /// has a second solution or one the solver cannot settle within <see cref="DropSteps"/>. The
    /// paths' far ends stay pinned. Returns the one solution, which taking out pins never changes.
    /// </summary>
    private MapHint DropNeedlessPins(Map map, List<int> added, MapHint solution)
    {
        int h = map.size.y;
        var ends = solution.hintColors.Select(p => p.dots[^1].x * h + p.dots[^1].y).ToHashSet();
        var order = added.Where(i => !ends.Contains(i)).ToList();
        for (int i = order.Count - 1; i > 0; i--)
        {
            int j = _rng.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        DropNeedlessPins(map, order, DropSteps);
        return solution;
    }

    /// <summary>
    /// Takes out the one-colour pins at <paramref name="order"/>'s nodes, one after the other, each
    /// unless the board then has a second solution or one the solver cannot settle within
    /// <paramref name="maxSteps"/>. A board with one solution keeps it: taking out a pin only lets
    /// more through. <paramref name="tried"/> hears how many nodes have been tried so far.
    /// </summary>
    public static void DropNeedlessPins(Map map, IReadOnlyList<int> order, long maxSteps, TimeSpan? timeLimit = null, Action<int>? tried = null)
    {
        for (int k = 0; k < order.Count; k++)
        {
            int node = order[k];
            var pin = map.dots[node];
            if (pin.dotMode == DotMode.Single && pin.colorIndexs[0] != 0)
            {
                map.dots[node] = PathLevelBuilder.Dot(DotMode.Single);
                var board = new Map { levelMode = map.levelMode, size = map.size, dots = map.dots };
                if (LevelSolver.SolveUnique(board, timeLimit ?? Backstop, maxSteps, lookAhead: false).Outcome != LevelSolver.Unique) map.dots[node] = pin;
            }
            tried?.Invoke(k + 1);
        }
    }

    private bool Tighten(Map map, MapHint reference)
    {
        int take = Math.Max(1, (int)(map.size.x * map.size.y * TightenShare));
        var colours = Colours(map, reference);
        var open = Enumerable.Range(0, colours.Length).Where(i => colours[i] != 0 && IsOpenSingle(map.dots[i])).ToList();
        if (open.Count == 0) return false;
        for (int k = 0; k < take && open.Count > 0; k++)
        {
            int j = _rng.Next(open.Count);
            map.dots[open[j]] = PathLevelBuilder.Dot(DotMode.Single, colours[open[j]]);
            open.RemoveAt(j);
        }
        return true;
    }

    /// <summary>Pins the first node the two solutions colour differently; false when there is none to pin.</summary>
    private static bool Pin(Map map, MapHint first, MapHint second)
    {
        var a = Colours(map, first);
        var b = Colours(map, second);
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i] || a[i] == 0 || !IsOpenSingle(map.dots[i])) continue;
            map.dots[i] = PathLevelBuilder.Dot(DotMode.Single, a[i]);
            return true;
        }
        return false;
    }

    /// <summary>Cuts the first path (in colour order) whose two versions part, where they part.</summary>
    private static bool Cut(Map map, ref MapHint reference, MapHint second)
    {
        foreach (var path in reference.hintColors.OrderBy(p => p.colorIndex))
        {
            var other = second.GetHintColor(path.colorIndex);
            int j = 1;
            while (other != null && j < path.dots.Count && j < other.dots.Count && path.dots[j] == other.dots[j]) j++;
            if (other != null && j >= path.dots.Count && j >= other.dots.Count) continue;
            // The second solution's path leaves the node at j-1 another way: cutting at j makes
            // that node the far end of this colour, which the second does not end on.
            if (path.dots.Count >= 4 && CutAt(map, ref reference, path.colorIndex, Math.Clamp(j, 2, path.dots.Count - 2))) return true;
        }
        return false;
    }

    /// <summary>
    /// Splits a path: the part from node <paramref name="at"/> on becomes a new colour starting
    /// there, and the node before it, now this colour's far end, admits only this colour.
    /// </summary>
    private static bool CutAt(Map map, ref MapHint reference, int colour, int at)
    {
        var path = reference.GetHintColor(colour);
        if (path == null || at < 2 || at > path.dots.Count - 2) return false;
        int h = map.size.y;
        int Index(Int2 id) => id.x * h + id.y;
        var tail = path.dots.GetRange(at, path.dots.Count - at);
        // Crossings and teleports keep what they admit; a cut through them is not worth the care.
        if (tail.Any(id => map.dots[Index(id)].dotMode != DotMode.Single) || map.dots[Index(path.dots[at - 1])].dotMode != DotMode.Single) return false;
        int fresh = reference.hintColors.Max(p => p.colorIndex) + 1;
        map.dots[Index(tail[0])] = PathLevelBuilder.Dot(DotMode.Start, fresh);
        foreach (var id in tail.Skip(1))
            if (map.dots[Index(id)].colorIndexs[0] == colour) map.dots[Index(id)] = PathLevelBuilder.Dot(DotMode.Single, fresh);
        map.dots[Index(path.dots[at - 1])] = PathLevelBuilder.Dot(DotMode.Single, colour);
        var next = new MapHint();
        foreach (var p in reference.hintColors)
            next.hintColors.Add(p.colorIndex == colour
                ? new HintColor { colorIndex = colour, dots = p.dots.GetRange(0, at) }
                : p);
        next.hintColors.Add(new HintColor { colorIndex = fresh, dots = tail });
        reference = next;
        return true;
    }

    private static bool IsOpenSingle(MapDot dot) => dot.dotMode == DotMode.Single && dot.colorIndexs[0] == 0;

    /// <summary>The colour each ordinary node is filled with; 0 for the rest and for crossings.</summary>
    /// <summary>The colour each position of the board has in <paramref name="hint"/>, 0 where no path passes.</summary>
    public static int[] Colours(Map map, MapHint hint)
    {
        var colours = new int[map.size.x * map.size.y];
        foreach (var path in hint.hintColors)
            foreach (Int2 id in path.dots)
                colours[id.x * map.size.y + id.y] = path.colorIndex;
        return colours;
    }

    /// <summary>Nodes pinned to a colour inside the paths: one-colour nodes that are not a path's far end.</summary>
    public static int InnerPins(Map map)
    {
        var ends = map.hint.hintColors.Select(p => p.dots[^1]).ToHashSet();
        int pins = 0;
        for (int i = 0; i < map.dots.Count; i++)
            if (map.dots[i].dotMode == DotMode.Single && map.dots[i].colorIndexs[0] != 0 && !ends.Contains(new Int2(i / map.size.y, i % map.size.y))) pins++;
        return pins;
    }
}
