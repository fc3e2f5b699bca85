using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// The shipped catalogue's difficulty curve: chapters of twenty levels, boards growing from 4x4
/// to 9x9, holes early, one-colour nodes from the third chapter, hexagonal boards from the
/// fourth, crossings from the fifth, a teleport pair from the sixth, and everything mixed later.
/// Boards stay at most 9 columns wide so they read on a portrait phone. From the third chapter on
/// every level has exactly one solution, and the difficulty, counted in the guesses the solver
/// needs to prove it, rises chapter by chapter and within each chapter.
/// </summary>
public static class CatalogueCurve
{
    public const int LevelsPerChapter = 20;
    public const int Chapters = 15;

    /// <summary>Search steps the solver may take to confirm a shipped level.</summary>
    public const long SolverBudget = 60_000;

    /// <summary>From the third chapter on every level has exactly one solution; the first two teach and stay open.</summary>
    public const int UniqueFrom = 2 * LevelsPerChapter;

    /// <summary>From this chapter (counted from 0) on the curve asks for the same boards and the same mix every time.</summary>
    private const int SameShapeFrom = 11;

    /// <summary>The game's palette holds nine path colours.</summary>
    public const int MaxPathColours = 9;

    /// <summary>Levels made for each place, unless one comes near enough the curve's aim sooner.</summary>
    private const int Candidates = 6;

    /// <summary>Levels made for one place at most, counting those thrown away (no single solution, too many colours, a path too short).</summary>
    private const int MaxUniqueTries = 120;

    /// <summary>Within this factor of the aimed guesses (as a log distance) a level is kept at once.</summary>
    private static readonly double CloseEnough = Math.Log(1.5);

    /// <summary>
    /// A level needing more guesses than this is a trial-and-error slog rather than a puzzle, and
    /// would slow the check that proves every shipped level unique.
    /// </summary>
    private const long MaxBranches = 5_000;

    private const double FirstTarget = 2, LastTarget = 1_000;

    /// <summary>Search steps for each try at taking a pin out.</summary>
    private const long UniqueSteps = 200_000;

    public static GeneratorOptions For(int index, Random rng)
    {
        int chapter = index / LevelsPerChapter;
        double t = (index % LevelsPerChapter) / (double)(LevelsPerChapter - 1);
        bool late = chapter >= 6;

        var (w, h) = SquareSize(chapter, t);
        bool hexa = chapter >= 3 && (chapter == 3 ? index % 2 == 1 : rng.NextDouble() < 0.35);
        var mode = hexa ? MapMode.Hexa : MapMode.Square;
        if (hexa)
        {
            // Hexagonal columns stand closer together than square ones and rows further apart, so
            // the same screen takes fewer rows.
            w = Math.Clamp(w, 6, 8);
            h = w - 2;
        }

        int area = w * h;
        double pathLength = 4.5 + Math.Min(chapter, 10) * 0.45 + t;
        int holes = chapter == 0 ? (t < 0.35 ? 0 : 1 + (int)(t * 1.5)) : rng.Next(0, 2 + Math.Min(chapter, 6) / 2);
        int colours = Math.Clamp((int)Math.Round((area - holes) / pathLength), 2, 12);

        double fixedEnds = chapter switch
        {
            < 2 => 0,
            2 => 1,
            _ => late ? 0.35 + rng.NextDouble() * 0.5 : 0.6,
        };
        int fixedInner = chapter >= 2 ? rng.Next(0, 1 + Math.Min(chapter, 6) / 2) : 0;
        int multi = chapter == 4 ? 1 + (t > 0.5 ? 1 : 0) : chapter > 4 && rng.NextDouble() < (late ? 0.45 : 0.3) ? 1 + rng.Next(2) : 0;
        bool teleport = chapter == 5 || (chapter > 5 && rng.NextDouble() < 0.4);
        colours = Math.Max(colours, multi * 2 + (teleport ? 1 : 0) + 1);

        return new GeneratorOptions
        {
            Width = w,
            Height = h,
            Mode = mode,
            Colours = colours,
            Holes = holes,
            FixedEnds = fixedEnds,
            FixedInner = fixedInner,
            Multi = multi,
            Teleport = teleport,
            MaxLengthRatio = chapter < 3 ? 3 : 4,
        };
    }

    private static (int w, int h) SquareSize(int chapter, double t)
    {
        // Width and height reached at the start and at the end of each chapter.
        // Never taller than wide: the play screen's header and hint bar take the height a taller
        // board would need.
        (int w, int h)[] from = { (4, 4), (5, 4), (5, 5), (6, 5), (6, 6), (6, 6), (7, 6), (7, 7), (8, 7), (8, 8), (9, 8), (9, 9), (9, 9), (9, 9), (9, 9) };
        (int w, int h)[] to = { (5, 5), (6, 6), (6, 6), (6, 6), (7, 7), (7, 7), (7, 7), (8, 8), (8, 8), (9, 9), (9, 9), (9, 9), (9, 9), (9, 9), (9, 9) };
        var a = from[chapter];
        var b = to[chapter];
        int cw = a.w + (int)Math.Floor((b.w - a.w) * t + 0.34);
        return (cw, Math.Min(cw, a.h + (int)Math.Floor((b.h - a.h) * t + 0.67)));
    }

    /// <summary>The whole shipped catalogue from one seed.</summary>
    /// <param name="count">How many levels to make; a shorter run makes the same first levels.</param>
    public static List<Level> Build(int seed, Action<int>? progress = null, int count = LevelsPerChapter * Chapters)
    {
        var rng = new Random(seed);
        var levels = new List<Level>(LessonLevels.All());
        progress?.Invoke(levels.Count);
        var generator = new LevelGenerator(rng);
        for (int i = levels.Count; i < Math.Min(count, UniqueFrom); i++)
        {
            Level? level = null;
            for (int tries = 0; level == null; tries++)
            {
                var options = For(i, rng);
                level = generator.Generate(options, i)
                    ?? throw new InvalidOperationException($"level {i}: no level fits {options}");
                // Ship only what the solver can confirm from the nodes alone, so a designer who
                // edits a shipped level can always have it re-solved. The budget is in search steps,
                // not time, so the same seed gives the same catalogue on any machine.
                if (!PathSearch.Solve(level.map!, maxNodes: SolverBudget, timeLimit: UniqueLevels.Backstop).Solved)
                {
                    level = null;
                    if (tries > 50) throw new InvalidOperationException($"level {i}: the solver confirmed none of 50 boards");
                }
            }
            level.typeIndex = i / LevelsPerChapter;
            levels.Add(level);
            progress?.Invoke(levels.Count);
        }
        if (count > UniqueFrom) levels.AddRange(BuildUnique(rng, count, progress));
        return levels;
    }

    /// <summary>
    /// The levels from <see cref="UniqueFrom"/> on, each with exactly one solution. Every level is
    /// made from a seed of its own, drawn in order, so they are made side by side and still come
    /// out the same on any machine. Whole chapters are made even for a shorter run, since each
    /// chapter is put in order of difficulty once all of it is there.
    /// </summary>
    private static List<Level> BuildUnique(Random rng, int count, Action<int>? progress)
    {
        int end = Math.Min(LevelsPerChapter * Chapters, (count + LevelsPerChapter - 1) / LevelsPerChapter * LevelsPerChapter);
        var seeds = Enumerable.Range(UniqueFrom, end - UniqueFrom).Select(_ => rng.Next()).ToArray();
        var made = new (Level Level, LevelDifficulty Difficulty)[seeds.Length];
        int done = UniqueFrom;
        var gate = new object();
        try
        {
            // The late places take longest: handed out one at a time from the last, they keep every
            // core busy to the end instead of leaving one to finish a run of the hardest alone.
            var latestFirst = Partitioner.Create(Enumerable.Range(0, seeds.Length).Reverse(), EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(latestFirst, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
            {
                made[k] = MakeUnique(UniqueFrom + k, seeds[k]);
                lock (gate) progress?.Invoke(Math.Min(++done, count));
            });
        }
        catch (AggregateException e) when (e.InnerException is InvalidOperationException failed)
        {
            ExceptionDispatchInfo.Throw(failed);
        }
        var chapters = made.Chunk(LevelsPerChapter).Select(c => c.ToList()).ToList();
        RiseAcrossLastChapters(chapters);
        var levels = new List<Level>();
        foreach (var chapter in chapters)
        {
            // Within a chapter the levels come in the order the solver found them hard; a stable
            // sort keeps the curve's order (smaller boards first) among levels measured the same.
            foreach (var (level, _) in chapter.OrderBy(m => m.Difficulty.Order))
            {
                level.index = UniqueFrom + levels.Count;
                level.typeIndex = level.index / LevelsPerChapter;
                levels.Add(level);
            }
        }
        return levels.Take(count - UniqueFrom).ToList();
    }

    /// <summary>
    /// The last chapters are all made to one shape (the largest boards, the same mix of nodes), so
    /// they rise only as far as the levels picked for them happen to. Where one needs no more work
    /// than the one before (by its middle level), the harder of two like levels (same geometry,
    /// same teleport pair and crossings) in the earlier chapter trades places with the easier in
    /// the later one, so each chapter keeps its mix and the medians rise.
    /// </summary>
    private static void RiseAcrossLastChapters(List<List<(Level Level, LevelDifficulty Difficulty)>> chapters)
    {
        int first = SameShapeFrom - UniqueFrom / LevelsPerChapter;
        if (first < 0 || chapters.Count - first < 2 || chapters.Any(c => c.Count < LevelsPerChapter)) return;
        static (long, long) Median(List<(Level Level, LevelDifficulty Difficulty)> c) => c.Select(m => m.Difficulty.Order).Order().ElementAt(c.Count / 2);
        static (MapMode, int, int) Like(Level l) => (l.map!.levelMode, l.map.dots.Count(d => d.dotMode == DotMode.Teleport), l.map.dots.Count(d => d.dotMode == DotMode.Multi));
        for (int round = 0; round < 20 * LevelsPerChapter; round++)
        {
            int c = Enumerable.Range(first, chapters.Count - first - 1).FirstOrDefault(k => Median(chapters[k]).CompareTo(Median(chapters[k + 1])) >= 0, -1);
            if (c < 0) return;
            // The trade that moves the two the most: the hardest of the earlier chapter for the
            // easiest like it in the later one.
            var trade = chapters[c].SelectMany((a, i) => chapters[c + 1].Select((b, j) => (i, j, a, b)))
                .Where(p => Like(p.a.Level) == Like(p.b.Level) && p.a.Difficulty.Order.CompareTo(p.b.Difficulty.Order) > 0)
                .OrderByDescending(p => p.a.Difficulty.Order).ThenBy(p => p.b.Difficulty.Order).ThenBy(p => p.i).ThenBy(p => p.j)
                .FirstOrDefault();
            if (trade.a.Level == null) return;
            (chapters[c][trade.i], chapters[c + 1][trade.j]) = (trade.b, trade.a);
        }
    }

    /// <summary>
    /// One level with exactly one solution: a few are made for the curve's place and the one whose
    /// difficulty comes nearest the curve's aim there is kept.
    /// </summary>
    private static (Level, LevelDifficulty) MakeUnique(int index, int seed)
    {
        var rng = new Random(seed);
        var options = For(index, rng);
        int fewest = Math.Max(2, options.Colours - 2);
        var unique = new UniqueLevels(rng.Next());
        double aim = Math.Log(1 + TargetBranches(index));
        (Level Level, LevelDifficulty Difficulty)? best = null;
        double bestMiss = double.MaxValue;
        for (int tries = 0, kept = 0; tries < MaxUniqueTries && kept < Candidates && bestMiss > CloseEnough; tries++)
        {
            var level = unique.Generate(options, index);
            if (level == null) continue;
            if (level.map!.hint.hintColors.Count > MaxPathColours)
            {
                // Cutting a path in two adds a colour, and past the palette two paths would look
                // alike: lay the next try with a colour fewer, but not so few that the board turns
                // into a few long snakes the curve did not ask for.
                options = options with { Colours = Math.Max(fewest, options.Colours - 1) };
                continue;
            }
            // Cutting a path, or the one solution where a far end is free, can leave a path of a
            // node or two: a dot that needs no drag is no part of a puzzle.
            if (level.map.hint.hintColors.Any(p => p.dots.Count < options.MinPathLength)) continue;
            DropNeedlessPins(level.map, rng);
            var difficulty = LevelDifficulty.Of(level.map);
            if (!difficulty.Unique || difficulty.Branches > MaxBranches) continue;
            kept++;
            double miss = Math.Abs(Math.Log(1 + difficulty.Branches) - aim);
            if (miss < bestMiss)
            {
                bestMiss = miss;
                best = (level, difficulty);
            }
        }
        return best ?? throw new InvalidOperationException($"level {index}: no level with one solution fits {options}");
    }

    /// <summary>
    /// Making a level unique pins more nodes to one colour than it needs: each pin is taken out
    /// again, in an order the seed picks, unless the level then has a second solution. Far ends
    /// stay: a path's pinned far end is the curve's own choice. What is left is a puzzle with as
    /// few givens as it can have, and its one solution is the one it had, since taking out a pin
    /// only lets more through.
    /// </summary>
    private static void DropNeedlessPins(Map map, Random rng)
    {
        int h = map.size.y;
        var ends = map.hint.hintColors.Select(p => p.dots[^1].x * h + p.dots[^1].y).ToHashSet();
        var pins = Enumerable.Range(0, map.dots.Count)
            .Where(k => map.dots[k].dotMode == DotMode.Single && map.dots[k].colorIndexs[0] > 0 && !ends.Contains(k))
            .OrderBy(_ => rng.Next())
            .ToList();
        UniqueLevels.DropNeedlessPins(map, pins, UniqueSteps, TimeSpan.FromMinutes(10));
    }

    /// <summary>
    /// The curve's aim for the guesses a level needs: from a couple in the third chapter to some
    /// fifteen hundred at the end, growing by the same factor level by level, so the late chapters
    /// still rise once the boards have reached their largest.
    /// </summary>
    private static double TargetBranches(int index)
    {
        double along = (index - UniqueFrom) / (double)(LevelsPerChapter * Chapters - 1 - UniqueFrom);
        return FirstTarget * Math.Pow(LastTarget / FirstTarget, along);
    }
}
