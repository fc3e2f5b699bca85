using Dotweave.Board;
using Dotweave.Content;

namespace Dotweave.Tests.Levels;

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
}
