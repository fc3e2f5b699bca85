using Dotweave.Content;
using Dotweave.Levels.Commands;

namespace Dotweave.Tests.Levels;

[Collection(LevelToolCollection.Name)]
public sealed class LevelCatalogueLoadTests
{
    private static List<Level> Load(string? file, out Log log)
    {
        log = new Log(null, console: false);
        return LevelCatalogue.Load(new GameOptions { DataDir = Path.GetTempPath(), LevelsFile = file }, log);
    }

    [Fact]
    public void Without_a_file_the_shipped_catalogue_loads()
    {
        var levels = Load(null, out var log);
        Assert.Equal(300, levels.Count);
        Assert.Contains(log.Lines, l => l.Contains("300 levels from") && l.Contains("levels.json"));
    }

    [Fact]
    public void A_designers_valid_file_is_played_instead()
    {
        using var dir = new TempDir();
        var path = dir.File("mine.json");
        LevelFile.Write(path, new[] { LevelFixtures.TwoColours(), LevelFixtures.AllKinds() });
        var levels = Load(path, out _);
        Assert.Equal(2, levels.Count);
        Assert.Equal(DotMode.Multi, levels[1].map!.dots[4].dotMode);
    }

    [Theory]
    [InlineData("unreadable", "cannot be read")]
    [InlineData("broken json", "line ")]
    [InlineData("invalid level", "level 1: map.dots[1].colorIndexs: must hold two entries")]
    public void A_bad_file_is_logged_with_file_level_and_field_and_the_shipped_catalogue_plays(string what, string says)
    {
        using var dir = new TempDir();
        var path = dir.File("mine.json");
        if (what == "broken json") File.WriteAllText(path, "[{\"index\": 0,\n \"map\": {\"size\": {\"x\": 2, \"y\": }}}]");
        if (what == "invalid level")
        {
            var bad = LevelFixtures.TwoColours();
            bad.map!.dots[1].colorIndexs.Add(3);
            LevelFile.Write(path, new[] { LevelFixtures.TwoColours(), bad });
        }

        var levels = Load(path, out var log);

        Assert.Equal(300, levels.Count);
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains(says));
        Assert.Contains(log.Lines, l => l.Contains($"{path} is not used; playing the shipped catalogue instead"));
    }

    /// <summary>Colour 2 has no solution and colour 1 two: what the records allow, though the shipped catalogue must not.</summary>
    private static Level Unhinted()
    {
        var level = LevelFixtures.TwoColours();
        var hints = level.map!.hint.hintColors;
        hints.RemoveAll(h => h.colorIndex == 2);
        hints.Add(new HintColor { colorIndex = 1, dots = LevelFixtures.Ids((0, 0), (1, 0)) });
        return level;
    }

    [Fact]
    public void A_colour_without_a_hint_and_a_second_hint_load_with_a_warning_each_but_fail_the_strict_check()
    {
        using var dir = new TempDir();
        var path = dir.File("mine.json");
        LevelFile.Write(path, new[] { LevelFixtures.TwoColours(), Unhinted() });

        var levels = Load(path, out var log);

        Assert.Equal(2, levels.Count);
        var warnings = log.Lines.Where(l => l.Contains("Warning: ")).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, l => l.Contains($"{path}: level 1: map.hint.hintColors[1].colorIndex: colour 1 already has a solution at hintColors[0]"));
        Assert.Contains(warnings, l => l.Contains($"{path}: level 1: map.hint.hintColors: colour 2 starts at (2, 0) but has no solution; it is never hinted"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("playing the shipped catalogue instead"));
        // The hint reads the first solution of colour 1, and colour 2 is simply never hinted.
        Assert.Equal(4, levels[1].map!.hint.GetHintColor(1)!.dots.Count);
        Assert.Null(levels[1].map!.hint.GetHintColor(2));

        Assert.Equal(ExitCodes.Ok, ValidateCommand.Run(path));
        Assert.Equal(ExitCodes.Failed, ValidateCommand.Run(path, strict: true));
        Assert.Equal(ExitCodes.Ok, ValidateCommand.Run(LevelCatalogue.ShippedFile, strict: true));
    }

    [Fact]
    public void A_warning_does_not_hide_what_would_break_the_board()
    {
        var level = Unhinted();
        // Colour 1's solution now runs on into colour 2's start.
        level.map!.hint.hintColors[0].dots.Add(new Int2(2, 0));
        var findings = LevelValidator.Validate(level, 0);
        Assert.True(LevelValidator.HasErrors(findings));
        Assert.Contains(findings, f => !f.Warning && f.Message.Contains("it is a start node"));
    }
}
