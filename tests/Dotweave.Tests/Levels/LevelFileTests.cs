/*
 * Writes fixture levels to a temporary folder, reads them back and compares both the JSON text and
 * single fields. Text that does not parse goes straight to LevelFile.Parse, and a missing path to
 * LevelFile.Read. Both must fail with a LevelFileException that callers can show to the user.
 */
namespace Dotweave.Tests.Levels;

public sealed class LevelFileTests
{
    [Fact]
    public void Writing_and_reading_keeps_every_field_in_column_order()
    {
        using var dir = new TempDir();
        var level = LevelFixtures.AllKinds();
        level.index = 7;
        level.typeIndex = 3;
        level.hintEnable = true;
        var path = dir.File("out/levels.json");
        LevelFile.Write(path, new[] { level, LevelFixtures.TwoColours() });

        var back = LevelFile.Read(path);
        Assert.Equal(2, back.Count);
        Assert.Equal(LevelFile.ToJson(new[] { level, LevelFixtures.TwoColours() }), LevelFile.ToJson(back));
        var map = back[0].map!;
        // These values differ from the defaults of int and bool, so a field lost on the way shows
        // here even if ToJson left it out on both sides above.
        Assert.Equal((7, 3, true), (back[0].index, back[0].typeIndex, back[0].hintEnable));
        // Node (x, y) is entry x * rows + y: the crossing at (1, 1) of a 3-row board is entry 4.
        Assert.Equal(DotMode.Multi, map.dots[4].dotMode);
        Assert.Equal(DotMode.Teleport, map.GetMapDot(new Int2(2, 2))!.dotMode);
        // Colour 1 runs (1, 0), (1, 1), (1, 2), (0, 2), (2, 2), (2, 1), so its entry 4 is where it
        // leaves the teleport pair.
        Assert.Equal(new Int2(2, 2), map.hint.GetHintColor(1)!.dots[4]);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_file_uses_the_level_records_own_field_names()
    {
        var json = LevelFile.ToJson(new[] { LevelFixtures.TwoColours() });
        // The quotes and colon make each match a whole name: "colorIndex" is not satisfied by
        // "colorIndexs".
        foreach (var name in new[] { "index", "type", "typeIndex", "hintEnable", "map", "levelMode", "size", "dots", "dotMode", "colorIndexs", "hint", "hintColors", "colorIndex", "x", "y" })
            Assert.Contains($"\"{name}\":", json);
    }

    /// <summary>
    /// The level is the position in the array, or -1 when the root is no array. An empty field or
    /// text accepts anything, as every string starts with and contains it.
    /// </summary>
    [Theory]
    [InlineData("""[{"map": {"levelMode": 0, "size": {"x": 2, "y": 1}, "dots": [{"dotMode": "one"}]}}]""", 0, "map.dots[0].dotMode", "wrong kind")]
    [InlineData("""[{"index": 0}, {"map": {"levelMode": 0, "size": {"x": 2, "y": 1}, "dots": [{"dotMod": 1}]}}]""", 1, "map.dots[0].dotMod", "")]
    [InlineData("""[{"index": 0}, null]""", 1, "", "is null")]
    [InlineData("""{"index": 0}""", -1, "", "")]
    [InlineData("""[{"index": 0""", 0, "", "line 1")]
    public void A_file_that_does_not_parse_names_the_level_and_the_field(string json, int level, string field, string says)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(json, "bad.json"));
        Assert.Equal("bad.json", e.File);
        Assert.Equal(level, e.Finding.Level);
        Assert.StartsWith(field, e.Finding.Field);
        Assert.Contains(says, e.Finding.Message);
        Assert.StartsWith("bad.json: ", e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_not_thrown_as_an_io_error()
    {
        using var dir = new TempDir();
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Read(dir.File("none.json")));
        Assert.Contains("cannot be read", e.Message);
    }
}
