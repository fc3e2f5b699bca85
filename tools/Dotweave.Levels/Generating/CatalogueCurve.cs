using Dotweave.Levels.Solving;
using Dotweave.Puzzle;

namespace Dotweave.Levels.Generating;

/// <summary>
/// The shipped catalogue's difficulty curve: chapters of twenty levels, boards growing from 4x4
/// to 9x9, holes early, one-colour nodes from the third chapter, hexagonal boards from the
/// fourth, crossings from the fifth, a teleport pair from the sixth, and everything mixed later.
/// Boards stay at most 9 columns wide so they read on a portrait phone.
/// </summary>
public static class CatalogueCurve
{
    public const int LevelsPerChapter = 20;
    public const int Chapters = 15;

    /// <summary>Search steps the solver may take to confirm a shipped level.</summary>
    public const long SolverBudget = 60_000;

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
        for (int i = levels.Count; i < count; i++)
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
                if (!PathSearch.Solve(level.map!, maxNodes: SolverBudget).Solved)
                {
                    level = null;
                    if (tries > 50) throw new InvalidOperationException($"level {i}: the solver confirmed none of 50 boards");
                }
            }
            level.typeIndex = i / LevelsPerChapter;
            levels.Add(level);
            progress?.Invoke(levels.Count);
        }
        return levels;
    }
}
