/*
 * Breaks valid levels one rule at a time and checks that LevelValidator answers with exactly one
 * finding, at the right field. Cases pairs each name with a function that makes the broken level,
 * mostly by passing a fresh fixture through With; CaseNames feeds the names to the theory, which
 * looks the rest up again. ReturnToCrossing supplies the boards for a path that meets one crossing
 * twice. The cases rely on the unbroken fixtures being valid, which the first test proves.
 */
using Dotweave.Levels.Generating;
using static Dotweave.Tests.Levels.LevelFixtures;

namespace Dotweave.Tests.Levels;

public sealed class LevelValidatorTests
{
    [Fact]
    public void The_fixtures_are_valid_so_each_case_below_breaks_one_rule_only()
    {
        // If a fixture were invalid by itself, its fault would mix with the one a case adds, so
        // look at this test first when many cases fail together.
        Assert.Empty(LevelValidator.Validate(TwoColours(), 0));
        Assert.Empty(LevelValidator.Validate(AllKinds(), 0));
        Assert.Empty(LevelValidator.Validate(ReturnToCrossing(atOnce: false), 0));
    }

    /// <summary>One malformed level per rule: what it breaks, the field the finding names, words the finding says.</summary>
    private static readonly Dictionary<string, (Func<Level> make, string field, string says)> Cases = new()
    {
        ["no map"] = (() => With(TwoColours(), l => l.map = null), "map", "missing"),
        ["unknown geometry"] = (() => With(TwoColours(), l => l.map!.levelMode = (MapMode)7), "map.levelMode", "is 7"),
        ["empty size"] = (() => With(TwoColours(), l => l.map!.size = new Int2(0, 2)), "map.size", "0x2"),
        ["more entries than nodes"] = (() => With(TwoColours(), l => l.map!.dots.Add(PathLevelBuilder.Dot(DotMode.Hide))), "map.dots", "holds at most 6"),
        ["unknown node kind"] = (() => With(TwoColours(), l => l.map!.dots[1].dotMode = (DotMode)9), "map.dots[1].dotMode", "is 9"),
        ["three colour entries"] = (() => With(TwoColours(), l => l.map!.dots[1].colorIndexs.Add(0)), "map.dots[1].colorIndexs", "holds 3"),
        ["negative colour"] = (() => With(TwoColours(), l => l.map!.dots[1].colorIndexs[1] = -2), "map.dots[1].colorIndexs[1]", "is -2"),
        ["start without colour"] = (() => With(TwoColours(), l => l.map!.dots[0].colorIndexs[0] = 0), "map.dots[0].colorIndexs[0]", "path colour of 1 or more"),
        ["two starts of one colour"] = (() => With(TwoColours(), l => l.map!.dots[2] = PathLevelBuilder.Dot(DotMode.Start, 1)), "map.dots[2]", "already starts at (0, 0)"),
        ["a lone teleport"] = (() => With(AllKinds(), l => l.map!.dots[8] = PathLevelBuilder.Dot(DotMode.Single)), "map.dots", "1 teleport nodes"),
        ["no start at all"] = (() => With(TwoColours(), l => { l.map!.dots[0] = PathLevelBuilder.Dot(DotMode.Single); l.map.dots[4] = PathLevelBuilder.Dot(DotMode.Single); }), "map.dots", "no start node"),
        ["nothing to fill"] = (() => PathLevelBuilder.Build(MapMode.Square, new Int2(1, 1), new Dictionary<int, List<Int2>> { [1] = Ids((0, 0)) }, new Dictionary<Int2, MapDot>()), "map.dots", "no node to fill"),
        ["admits a colour nobody draws"] = (() => With(TwoColours(), l => l.map!.dots[1].colorIndexs[0] = 5), "map.dots[1].colorIndexs[0]", "colour 5, which has no start"),
        ["teleports admit different colours"] = (() => With(AllKinds(), l => l.map!.dots[8].colorIndexs[0] = 1), "map.dots[8].colorIndexs[0]", "admit different colours"),
        ["no solution"] = (() => With(TwoColours(), l => l.map!.hint.hintColors = null!), "map.hint.hintColors", "missing"),
        ["solution of a colour without start"] = (() => With(TwoColours(), l => l.map!.hint.hintColors.Add(new HintColor { colorIndex = 7, dots = Ids((1, 1)) })), "map.hint.hintColors[2].colorIndex", "no start node"),
        ["two solutions of one colour"] = (() => With(TwoColours(), l => l.map!.hint.hintColors.Add(new HintColor { colorIndex = 1, dots = Ids((0, 0)) })), "map.hint.hintColors[2].colorIndex", "already has a solution at hintColors[0]"),
        ["empty solution path"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[1].dots.Clear()), "map.hint.hintColors[1].dots", "empty"),
        ["path not from its start"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[1].dots[0] = new Int2(2, 1)), "map.hint.hintColors[1].dots[0]", "starts at (2, 0)"),
        ["step off the board"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[1].dots[1] = new Int2(3, 0)), "map.hint.hintColors[1].dots[1]", "off the 3x2 board"),
        ["step to a non-neighbour"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[0].dots[1] = new Int2(1, 1)), "map.hint.hintColors[0].dots[1]", "not a neighbour of (0, 0)"),
        ["node of another colour"] = (() => With(TwoColours(), l => l.map!.dots[1].colorIndexs[0] = 2), "map.hint.hintColors[0].dots[1]", "admits only colour 2"),
        ["step into a hole"] = (() => With(TwoColours(), l => l.map!.dots[3] = PathLevelBuilder.Dot(DotMode.Hide)), "map.hint.hintColors[0].dots[2]", "hidden position"),
        ["paths cross on a plain node"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[1].dots[1] = new Int2(1, 0)), "map.hint.hintColors[1].dots[1]", "already filled by colour 1"),
        ["teleport without its partner next"] = (() => With(AllKinds(), l => l.map!.hint.hintColors[1].dots.RemoveAt(4)), "map.hint.hintColors[1].dots[4]", "comes out at its partner (2, 2)"),
        ["crossing taken in the wrong order"] = (() => With(AllKinds(), l => l.map!.dots[4].colorIndexs[0] = 1), "map.hint.hintColors[0].dots[2]", "first path must be colour 1"),
        ["back onto a crossing at once"] = (() => ReturnToCrossing(atOnce: true), "map.hint.hintColors[0].dots[3]", "step back"),
        ["a node left empty"] = (() => With(TwoColours(), l => l.map!.hint.hintColors[1].dots.RemoveAt(1)), "map.hint", "leaves 1 node unfilled: (2, 1)"),
    };

    /// <summary>
    /// Only the names are handed to the theory, so a new entry in Cases becomes a test without
    /// further work, and the runner shows it by its name.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    /// <summary>
    /// Node fields use entry x * rows + y, while solution fields use the position in hintColors,
    /// which follows the start nodes in board order. In AllKinds colour 2 starts at entry 0 and
    /// colour 1 at entry 3, so hintColors[0] is colour 2 and hintColors[1] is colour 1. That is why
    /// the wrong crossing order is found at hintColors[0].dots[2], where colour 2 reaches (1, 1)
    /// before colour 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_broken_rule_gives_exactly_its_own_finding(string name)
    {
        // The level is made here and not in the table, so a change made by one case cannot reach
        // another.
        var (make, field, says) = Cases[name];
        // A number other than 0 shows that the validator passes on the level it was given.
        var findings = LevelValidator.Validate(make(), 4);
        // Follow-on faults must stay silent. When colour 2 is sent to (1, 0) it collides with
        // colour 1 and also leaves (2, 1) empty, but only the collision may be reported.
        var finding = Assert.Single(findings);
        Assert.Equal(4, finding.Level);
        // The field must match exactly, while for the message a few telling words are enough, so
        // its wording can change around them.
        Assert.Equal(field, finding.Field);
        Assert.Contains(says, finding.Message);
    }

    [Fact]
    public void A_path_may_pass_a_crossing_twice_but_not_straight_back()
    {
        var level = ReturnToCrossing(atOnce: false);
        Assert.Empty(LevelValidator.Validate(level, 0));
        // Proves that the board really tests a second pass: (1, 1) stands at positions 2 and 6 of
        // the path, with four other nodes between.
        Assert.Equal(2, level.map!.hint.hintColors[0].dots.Count(id => id == new Int2(1, 1)));
    }

    [Fact]
    public void Findings_name_the_file_the_level_and_the_field()
    {
        // Describe joins file, level, field and message with a colon and a space.
        var finding = new LevelFinding(12, "map.dots[3].dotMode", "is 9");
        Assert.Equal("my.json: level 12: map.dots[3].dotMode: is 9", finding.Describe("my.json"));
        // An empty list concerns no single level, so the text says "file" where the level number
        // and field would stand.
        Assert.Equal("my.json: file: holds no levels; the game needs at least one", Assert.Single(LevelValidator.ValidateAll(new List<Level>())).Describe("my.json"));
    }

    /// <summary>
    /// A 3x3 board whose only path runs through the crossing in the middle twice. With
    /// <paramref name="atOnce"/> it goes in, out to (1, 2) and straight back, which a drag reads as
    /// a step back; otherwise it comes back around the top-right corner.
    /// </summary>
    private static Level ReturnToCrossing(bool atOnce)
    {
        // The short path returns to (1, 1) at position 3, which is the entry the finding must
        // name. The long one has nine entries over eight nodes and visits only the crossing twice.
        var path = atOnce
            ? Ids((1, 0), (1, 1), (1, 2), (1, 1))
            : Ids((0, 0), (0, 1), (1, 1), (1, 2), (2, 2), (2, 1), (1, 1), (1, 0), (2, 0));
        var kinds = new Dictionary<Int2, MapDot> { [new Int2(1, 1)] = PathLevelBuilder.Dot(DotMode.Multi) };
        var size = new Int2(3, 3);
        // Nodes off the path become holes, or the validator would have unfilled nodes to report.
        // The short path uses the middle column only, so the six nodes beside it are hidden; the
        // long path misses just (0, 2).
        if (atOnce)
            foreach (var (x, y) in new[] { (0, 0), (0, 1), (0, 2), (2, 0), (2, 1), (2, 2) }) kinds[new Int2(x, y)] = PathLevelBuilder.Dot(DotMode.Hide);
        else
            kinds[new Int2(0, 2)] = PathLevelBuilder.Dot(DotMode.Hide);
        // The path is colour 1's solution as well as the source of its start node, and kinds sets
        // the nodes that are not plain.
        return PathLevelBuilder.Build(MapMode.Square, size, new Dictionary<int, List<Int2>> { [1] = path }, kinds);
    }

    /// <summary>
    /// Changes the level in place and returns the same object, so that a case fits in one
    /// expression. Give it a freshly built level, as the change stays.
    /// </summary>
    private static Level With(Level level, Action<Level> change)
    {
        change(level);
        return level;
    }
}
