/*
 * Generates boards from fixed seeds and checks that they repeat, follow their options and are
 * valid. Make serialises whole runs so that two can be compared as text, while the shape tests
 * pass each level to AssertAsAsked, which replays it through LevelValidator and then counts its
 * nodes and path lengths. Rejections, read after Generate, tells how many layouts were thrown away
 * on the way.
 */
using Dotweave.Content;
using Dotweave.Levels.Generating;

namespace Dotweave.Tests.Levels;

public sealed class LevelGeneratorTests
{
    /// <summary>
    /// Starts a new generator on each call, so two calls with one seed begin from the same state. A
    /// level that was given up throws, or two failed runs could compare as equal.
    /// </summary>
    private static string Make(int seed, GeneratorOptions options, int count = 5)
    {
        var generator = new LevelGenerator(seed);
        var levels = Enumerable.Range(0, count).Select(i => generator.Generate(options, i) ?? throw new InvalidOperationException("gave up")).ToList();
        return LevelFile.ToJson(levels);
    }

    [Fact]
    public void The_same_seed_makes_the_same_file_and_another_seed_another()
    {
        // Mixes holes, crossings, teleports and partly fixed ends, so a choice that does not
        // follow from the seed in one of those steps can show as a difference.
        var options = new GeneratorOptions { Width = 7, Height = 7, Colours = 5, Holes = 2, FixedEnds = 0.5, Multi = 1, Teleport = true };
        Assert.Equal(Make(42, options), Make(42, options));
        Assert.NotEqual(Make(42, options), Make(43, options));
        // Far enough to make the first chapter of levels with one solution, which are made side by side.
        Assert.Equal(LevelFile.ToJson(CatalogueCurve.Build(5, count: 45)), LevelFile.ToJson(CatalogueCurve.Build(5, count: 45)));

        // 600 nodes, to cover the separate way of laying large boards as well.
        var large = new GeneratorOptions { Width = 30, Height = 20, Colours = 24, Holes = 4, FixedEnds = 1, Multi = 1, Teleport = true };
        Assert.Equal(Make(42, large, 2), Make(42, large, 2));
        Assert.NotEqual(Make(42, large, 2), Make(43, large, 2));
    }

    [Fact]
    public void The_catalogue_seed_still_makes_the_shipped_open_chapters()
    {
        // Large boards are laid another way; the boards the catalogue uses must not feel it. The
        // levels with one solution after these are made by asking the solver, so they come out
        // the same only as long as its search does; a better solver does not oblige a new catalogue.
        var shipped = LevelFile.Read(LevelCatalogue.ShippedFile).Take(CatalogueCurve.UniqueFrom).ToList();
        // The count comes from the levels just read, so both sides have the same length. A change
        // to the order or number of random draws for these boards makes the texts differ.
        Assert.Equal(LevelFile.ToJson(shipped), LevelFile.ToJson(CatalogueCurve.Build(1, count: shipped.Count)));
    }

    public static TheoryData<string, GeneratorOptions> Shapes() => new()
    {
        { "square with holes", new GeneratorOptions { Width = 6, Height = 6, Colours = 4, Holes = 3 } },
        { "classic two ends", new GeneratorOptions { Width = 8, Height = 8, Colours = 7, FixedEnds = 1 } },
        { "hexagonal", new GeneratorOptions { Width = 6, Height = 7, Mode = MapMode.Hexa, Colours = 5, FixedInner = 2 } },
        { "crossings", new GeneratorOptions { Width = 7, Height = 7, Colours = 6, Multi = 2 } },
        { "teleport", new GeneratorOptions { Width = 6, Height = 7, Colours = 5, Teleport = true } },
        { "hexagonal mix", new GeneratorOptions { Width = 7, Height = 8, Mode = MapMode.Hexa, Colours = 7, Holes = 2, Multi = 1, Teleport = true, FixedEnds = 0.5 } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_levels_are_valid_have_what_was_asked_for_and_are_not_dull(string shape, GeneratorOptions o)
    {
        // One generator makes all eight levels, so the later ones also test it after earlier use.
        var generator = new LevelGenerator(7);
        for (int i = 0; i < 8; i++)
            AssertAsAsked(shape, o, generator.Generate(o, i), i);
    }

    /// <summary>
    /// Average path lengths differ widely here: 2500 nodes give about 28 per path with 90 colours
    /// and about 21 with 120.
    /// </summary>
    public static TheoryData<string, GeneratorOptions> LargeShapes() => new()
    {
        { "classic 50x50, 90 colours", new GeneratorOptions { Width = 50, Height = 50, Colours = 90, FixedEnds = 1, MaxLengthRatio = 8 } },
        { "classic 50x50, 120 colours", new GeneratorOptions { Width = 50, Height = 50, Colours = 120, FixedEnds = 1, MaxLengthRatio = 8 } },
        { "classic hexagonal 30x30", new GeneratorOptions { Width = 30, Height = 30, Mode = MapMode.Hexa, Colours = 40, FixedEnds = 1, MaxLengthRatio = 8 } },
        { "large mix", new GeneratorOptions { Width = 24, Height = 16, Mode = MapMode.Hexa, Colours = 20, Holes = 6, Multi = 2, Teleport = true, FixedEnds = 0.5, FixedInner = 3 } },
    };

    [Theory]
    [MemberData(nameof(LargeShapes))]
    public void Large_boards_come_out_for_every_seed_within_a_few_layouts(string shape, GeneratorOptions o)
    {
        // A new generator for each seed keeps its Rejections apart from those of the other seeds.
        for (int seed = 1; seed <= 5; seed++)
        {
            var generator = new LevelGenerator(seed);
            AssertAsAsked($"{shape}, seed {seed}", o, generator.Generate(o, seed), seed);
            // At most four layouts may be rejected for one board. The message lists the reasons
            // with their counts.
            Assert.True(generator.Rejections.Values.Sum() < 5, $"{shape}, seed {seed}: {string.Join(", ", generator.Rejections)}");
        }
    }

    /// <summary>
    /// Checks for null first, as the rest reads the map. The index only numbers the validator's
    /// findings.
    /// </summary>
    private static void AssertAsAsked(string shape, GeneratorOptions o, Level? level, int i)
    {
        Assert.True(level != null, $"{shape}: gave up");
        var map = level!.map!;
        Assert.Empty(LevelValidator.Validate(level, i));
        Assert.Equal((o.Mode, o.Width, o.Height), (map.levelMode, map.size.x, map.size.y));
        Assert.Equal(o.Colours, map.dots.Count(d => d.dotMode == DotMode.Start));
        Assert.Equal(o.Holes, map.dots.Count(d => d.dotMode == DotMode.Hide));
        Assert.Equal(o.Multi, map.dots.Count(d => d.dotMode == DotMode.Multi));
        Assert.Equal(o.Teleport ? 2 : 0, map.dots.Count(d => d.dotMode == DotMode.Teleport));
        // Only when all ends are fixed can each path be held to this: its last node must name the
        // path's own colour. A share such as 0.5 is not counted here.
        if (o.FixedEnds >= 1)
            foreach (var h in map.hint.hintColors)
                Assert.Equal(h.colorIndex, map.GetMapDot(h.dots[^1])!.colorIndexs[0]);

        // Lengths count path entries, so a crossing counts once for each pass through it. With a
        // ratio of 8 and a shortest path of 4, the longest may have 32.
        var lengths = map.hint.hintColors.Select(h => h.dots.Count).ToList();
        Assert.True(lengths.Min() >= o.MinPathLength && lengths.Max() <= lengths.Min() * o.MaxLengthRatio, $"{shape}: lengths {string.Join(",", lengths)}");
        // A path that keeps one x or one y throughout is dull. A single-node path fails too, as it
        // keeps both.
        Assert.All(map.hint.hintColors, h => Assert.False(h.dots.All(d => d.x == h.dots[0].x) || h.dots.All(d => d.y == h.dots[0].y), $"{shape}: colour {h.colorIndex} is a straight line"));
    }

    [Fact]
    public void A_board_too_small_for_its_colours_gives_up_and_says_why()
    {
        var generator = new LevelGenerator(1);
        // Nine nodes for five colours is under two nodes per path on average.
        Assert.Null(generator.Generate(new GeneratorOptions { Width = 3, Height = 3, Colours = 5 }));
        // Each attempt must be counted under exactly one reason, so the sum also proves that the
        // generator used all its attempts before giving up.
        Assert.True(generator.Rejections.Values.Sum() == LevelGenerator.MaxAttempts);
    }
}
