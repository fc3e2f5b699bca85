/*
 * Checks the shipped level file as a whole, reading it once and sharing the parsed list among the
 * tests. Small predicates classify a level's nodes and board shape, and a helper cuts the list
 * into blocks of twenty, so level order in the file is what decides the chapter. The tests then
 * hold the list to its count and validity, a rising solving effort, board sizes, and the chapter
 * in which each kind of node first appears. Moving, adding or removing a level shifts the later
 * ones and can break several tests at once.
 */
using Dotweave.Content;
using Dotweave.Levels.Generating;

namespace Dotweave.Tests.Levels;

/// <summary>The catalogue the game ships: valid, and shaped as a difficulty curve.</summary>
public sealed class ShippedCatalogueTests
{
    /// <summary>
    /// The file is parsed on first use and the same Level objects go to each test, so a test must
    /// not change them.
    /// </summary>
    private static readonly Lazy<List<Level>> Shipped = new(() => LevelFile.Read(LevelCatalogue.ShippedFile));

    private static List<Level> Levels => Shipped.Value;

    private static bool Has(Level l, Func<MapDot, bool> test) => l.map!.dots.Any(test);
    private static bool Hole(MapDot d) => d.dotMode == DotMode.Hide;
    /// <summary>
    /// &amp;&amp; binds tighter than ||, so this reads as two cases. Single and teleport nodes
    /// count when their first colour index is above 0; a crossing counts when either of its two is.
    /// A crossing with indexes 0 and 3 is therefore one-colour, and one with 0 and 0 is not.
    /// </summary>
    private static bool OneColour(MapDot d) => d.dotMode is DotMode.Single or DotMode.Teleport && d.colorIndexs[0] > 0 || d.dotMode == DotMode.Multi && (d.colorIndexs[0] > 0 || d.colorIndexs[1] > 0);
    private static bool Crossing(MapDot d) => d.dotMode == DotMode.Multi;
    private static bool Teleport(MapDot d) => d.dotMode == DotMode.Teleport;
    private static bool Hexa(Level l) => l.map!.levelMode == MapMode.Hexa;
    /// <summary>
    /// Chapters count from zero here: Chapter(2) skips 40 levels and gives the 41st to the 60th.
    /// Failure messages add 1.
    /// </summary>
    private static IEnumerable<Level> Chapter(int c) => Levels.Skip(c * 20).Take(20);

    [Fact]
    public void Every_shipped_level_validates_and_carries_its_solution()
    {
        Assert.Equal(300, Levels.Count);
        Assert.Empty(LevelValidator.ValidateAll(Levels).Select(f => f.Describe("levels.json")));
        Assert.All(Levels, l => Assert.NotEmpty(l.map!.hint.hintColors));
    }

    [Fact]
    public void From_the_third_chapter_on_every_level_has_one_solution_and_the_chapters_grow_harder()
    {
        // Kept in catalogue order, so measured[i] belongs to Levels[i]; the checks below index and
        // slice it on that basis.
        var measured = Levels.Select(l => LevelDifficulty.Of(l.map!)).ToList();
        int from = CatalogueCurve.UniqueFrom;
        Assert.Equal(40, from);
        // Proven: the solver searched to the end, within its step budget, and found no second solution.
        Assert.Empty(Enumerable.Range(from, Levels.Count - from).Where(i => !measured[i].Unique).Select(i => $"level {i + 1}: {measured[i].Outcome}"));

        // The work the solver needs grows along the catalogue. Chapter against chapter the counts
        // are noisy, and they fall whenever the solver learns a new deduction, so each chapter is
        // held to the one two before it.
        const int perChapter = CatalogueCurve.LevelsPerChapter;
        // Each entry is the upper median of deductions plus branches in one chapter: sorted, the
        // element at perChapter / 2. One extreme level hardly moves it.
        var work = Enumerable.Range(from / perChapter, CatalogueCurve.Chapters - from / perChapter)
            .Select(c => measured.Skip(c * perChapter).Take(perChapter).Select(d => d.Deductions + d.Branches).Order().ElementAt(perChapter / 2)).ToList();
        // Skipping two pairs each chapter with the one two before it: medians 50, 45, 60 pass
        // because 60 > 50, though 45 is below 50. Equal medians fail.
        Assert.True(work.Skip(2).Zip(work).All(p => p.First > p.Second), "deductions and guesses, median per chapter from the third: " + string.Join(", ", work));
    }

    [Fact]
    public void Three_small_hint_lessons_open_the_game_and_boards_grow_from_4x4_to_9x9_never_taller_than_wide()
    {
        Assert.All(Levels.Take(3), l => Assert.True(l.hintEnable && l.map!.size is { x: 4, y: 4 }));
        Assert.All(Levels.Skip(3), l => Assert.False(l.hintEnable));
        Assert.All(Levels, l => Assert.InRange(l.map!.size.x, 4, 9));
        // The play screen's header and hint bar leave no room for a board taller than it is wide.
        Assert.All(Levels, l => Assert.True(l.map!.size.y <= l.map.size.x));
        Assert.Contains(Levels, l => !Hexa(l) && l.map!.size.x >= 9 && l.map.size.y >= 9);
        var area = Enumerable.Range(0, 15).Select(c => Chapter(c).Average(l => l.map!.size.x * l.map.size.y)).ToList();
        // The average area may drop by up to 8 cells from one chapter to the next: 49 to 41
        // passes, 49 to 40 fails.
        Assert.True(!area.Zip(area.Skip(1)).Any(p => p.Second < p.First - 8), "chapters shrink: " + string.Join(", ", area.Select(a => a.ToString("0"))));
    }

    [Theory]
    [InlineData("holes", 0)]
    [InlineData("one-colour nodes", 2)]
    [InlineData("hexagonal boards", 3)]
    [InlineData("crossings", 4)]
    [InlineData("teleport pairs", 5)]
    public void Each_node_kind_arrives_in_its_chapter_and_stays_in_the_mix(string kind, int firstChapter)
    {
        // Teleport pairs take the default arm, so a new kind needs its own arm or it would be
        // tested as teleports.
        Func<Level, bool> has = kind switch
        {
            "holes" => l => Has(l, Hole),
            "one-colour nodes" => l => Has(l, OneColour),
            "hexagonal boards" => Hexa,
            "crossings" => l => Has(l, Crossing),
            _ => l => Has(l, Teleport),
        };
        Assert.DoesNotContain(Levels.Take(firstChapter * 20), l => has(l));
        Assert.True(Chapter(firstChapter).Count(has) >= 5, $"chapter {firstChapter + 1} has few {kind}");
        // From the seventh chapter on, one level of the kind per chapter is enough; the five-level
        // minimum applies only to the chapter that introduces it.
        for (int c = 6; c < 15; c++)
            Assert.True(Chapter(c).Any(has), $"chapter {c + 1} has no {kind}");
    }

    [Fact]
    public void Teleport_pairs_and_crossings_come_one_pair_and_a_few_crossings_at_a_time()
    {
        Assert.All(Levels, l => Assert.Contains(l.map!.dots.Count(Teleport), new[] { 0, 2 }));
        Assert.All(Levels, l => Assert.InRange(l.map!.dots.Count(Crossing), 0, 2));
    }
}
