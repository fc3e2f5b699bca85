/*
 * Pins how a stored game is read, fitted to the number of levels and written back, down to the
 * exact text of the file. The tests may first write a save into a temporary folder, then start a
 * FlowGame with a chosen level count and compare its data and file text with the expected values.
 * Record builds those texts. Start-up puts Today into memory without saving it, so the file keeps
 * its earlier ticks until the next SaveGameData, after which the expected text carries Today.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

[Collection(SceneCollection.Name)]
public sealed class SavedGameTests
{
    /// <summary>
    /// Equals Record with an empty list and its default values, which is why the theory's null case
    /// can compare the first-run file with Record of an empty string.
    /// </summary>
    private const string FirstRunLine =
        "{\"levelDatas\":[],\"dateTicks\":0,\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}";

    /// <summary>The start-up day of <see cref="FlowGame"/>: the daily gift stores it in memory at every start.</summary>
    private static readonly long Today = new DateTime(2026, 3, 14, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>
    /// Whole strings are compared, so the key order and spacing here must match the serialiser's.
    /// The defaults are the first-run stock, and doubled braces produce single ones.
    /// </summary>
    private static string Record(string levels, int hints = 1, int skips = 1, long ticks = 0) =>
        $"{{\"levelDatas\":[{levels}],\"dateTicks\":{ticks},\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":{hints},\"skips\":{skips},\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}}";

    /// <summary>
    /// The list is cut or padded with locked entries to the level count. If nothing is open the
    /// first level opens, and if all stored levels are complete the first added one does: 2,2,2
    /// with five levels becomes 2,2,2,1,0. A stored lock after a complete level stays, so 2,0
    /// becomes 2,0,0,0. The current index is the last entry that is not locked.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "1,0,0", 0)]
    [InlineData("2,2,1", 5, "2,2,1,0,0", 2)]
    [InlineData("2,2,2", 5, "2,2,2,1,0", 3)]
    [InlineData("2,1,0,0,0", 2, "2,1", 1)]
    [InlineData("0,0", 2, "1,0", 0)]
    [InlineData("2", 1, "2", 0)]
    [InlineData("2,2,2", 3, "2,2,2", 2)]
    [InlineData("2,0", 4, "2,0,0,0", 0)]
    [InlineData("", 2, "1,0", 0)]
    public void Stored_progress_is_reconciled_with_the_catalogue(string? stored, int levels, string expected, int current)
    {
        using var dir = new TempDir();
        // Null leaves the folder empty, so start-up writes the first-run record itself; an empty
        // string is a stored record with no levels.
        if (stored != null) File.WriteAllText(dir.File(GameDataManager.FileName), Record(stored));
        using var game = FlowGame.Start(dir.Path, levels);

        Assert.Equal(expected, string.Join(",", game.Data.levelDatas.Select(s => (int)s)));
        Assert.Equal(current, GameDataManager.currentLevelIndex);
        // Reconciling does not save: the file still holds what was there before start-up.
        Assert.Equal(Record(stored ?? ""), game.SavedText());
    }

    [Fact]
    public void First_run_writes_the_quoted_line_exactly_and_the_reconciled_list_waits_for_the_next_save()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 3);

        Assert.Equal(FirstRunLine, game.SavedText());
        var bytes = File.ReadAllBytes(game.SavePath);
        // 0xEF would be the first byte of a UTF-8 byte-order mark, and the closing brace as last
        // byte rules out a trailing newline.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal((byte)'}', bytes[^1]);

        Assert.True(GameDataManager.instance!.SaveGameData());
        Assert.Equal(Record("1,0,0", ticks: Today), game.SavedText());
        // The save before it is kept beside the file.
        Assert.Equal(FirstRunLine, File.ReadAllText(Path.Combine(game.DataDir, GameDataManager.BackupFileName)));
        // Saving again with nothing changed must give the same text.
        Assert.True(GameDataManager.instance.SaveGameData());
        Assert.Equal(Record("1,0,0", ticks: Today), game.SavedText());
    }

    /// <summary>
    /// The columns are file text, levels, hints, skips, ticks and haveSFX. Levels are given after
    /// fitting to two levels, so an empty object shows 1,0, and in 2,7,-1 the 7 becomes locked and
    /// the third entry is cut.
    /// </summary>
    public static TheoryData<string, string, int, int, long, bool> ReadableFiles => new()
    {
        // keys in another order, with keys the game does not know
        { "{\"haveSFX\":false,\"skips\":4,\"extra\":{\"a\":[1,2,{\"b\":null}]},\"hints\":7,\"levelDatas\":[2,1],\"dateTicks\":638000000000000000,\"haveMusic\":true,\"currentDailyGift\":3,\"wasRewardDailyGift\":true,\"wasRate\":true,\"more\":\"x\"}",
          "2,1", 7, 4, 638000000000000000, false },
        // missing keys read as zero, false and an empty list
        { "{\"hints\":2}", "1,0", 2, 0, 0, false },
        { "{}", "1,0", 0, 0, 0, false },
        // whitespace and a byte-order mark written by a text editor
        { "\uFEFF{ \"levelDatas\" : [ 2 , 2 ] ,\n \"hints\" : 3 , \"haveSFX\" : true }\n", "2,2", 3, 0, 0, true },
        // values the game never writes: unknown level states read as locked, negative stocks as empty
        { "{\"levelDatas\":[2,7,-1],\"hints\":-3,\"skips\":-1}", "2,0", 0, 0, 0, false },
        // a key given twice: the last one counts
        { "{\"levelDatas\":[1,1],\"hints\":1,\"levelDatas\":[2,1],\"hints\":5}", "2,1", 5, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void A_file_is_read_by_key_name(string text, string levels, int hints, int skips, long ticks, bool sfx)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameDataManager.FileName), text);
        // What was read, before the daily gift's roll-over moves its fields on to today.
        GameData? read = null;
        using var game = FlowGame.Start(dir.Path, levels: 2, observer: name =>
        {
            // Start-up reports this name before the daily gift changes its fields. Serialising and
            // parsing makes a separate object, so later changes to the live record do not reach
            // it.
            if (name == "DailyGiftManager.OnStart") read = GameDataJson.TryParse(GameDataJson.Serialize(GameDataManager.instance!.gameData), out var copy, out _) ? copy : null;
        });

        var d = read!;
        Assert.Equal(levels, string.Join(",", d.levelDatas.Select(s => (int)s)));
        Assert.Equal((hints, skips, ticks, sfx), (d.hints, d.skips, d.dateTicks, d.haveSFX));
        // Odd but readable files must not be set aside as damaged.
        Assert.Empty(Directory.GetFiles(game.DataDir, GameDataManager.DamagedFilePrefix + "*"));
        // Only the first row begins with this key, and it alone sets the remaining fields to
        // values worth checking.
        if (text.StartsWith("{\"haveSFX\"", StringComparison.Ordinal))
            Assert.Equal((3, true, true, true), (d.currentDailyGift, d.wasRewardDailyGift, d.wasRate, d.haveMusic));
    }

    [Fact]
    public void Asking_for_a_level_past_the_list_answers_locked_and_says_so()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 4);

        Assert.Equal(LevelStaged.Open, GameDataManager.GetLevelData(0));
        // Index 3 is the last entry and really is locked, so nothing is logged. Index 4 equals the
        // count and gets the same answer, but with a log line.
        Assert.Equal(LevelStaged.Lock, GameDataManager.GetLevelData(3));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("LevelIndex >= levelDatas.Count"));
        Assert.Equal(LevelStaged.Lock, GameDataManager.GetLevelData(4));
        Assert.Contains("LevelIndex >= levelDatas.Count", game.Log.Lines);
    }

    [Fact]
    public void A_failed_save_reports_false_and_the_next_one_can_succeed()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 2);
        var manager = GameDataManager.instance!;
        // A folder where the file should be: the final rename cannot replace it.
        File.Delete(game.SavePath);
        Directory.CreateDirectory(game.SavePath);

        Assert.False(manager.SaveGameData());
        // The flag must be down again even after a failure, because the same manager saves once
        // more below.
        Assert.False(manager.isSaving);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Error: GameData.json could not be saved", StringComparison.Ordinal));
        // A failed save must not leave its partly finished work beside the save file.
        Assert.Empty(Directory.GetFiles(game.DataDir, ".GameData.json.*"));

        Directory.Delete(game.SavePath);
        manager.gameData.hints = 9;
        Assert.True(manager.SaveGameData());
        Assert.Equal(Record("1,0", hints: 9, ticks: Today), game.SavedText());
    }

    [Fact]
    public void An_empty_catalogue_leaves_stored_progress_alone()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameDataManager.FileName), Record("2,2,1"));
        using var game = FlowGame.Start(dir.Path, levels: 0);

        // Cutting to a catalogue of zero levels would wipe all progress, so the three entries must
        // survive both the start and the next save.
        Assert.Equal(3, game.Data.levelDatas.Count);
        Assert.True(GameDataManager.instance!.SaveGameData());
        Assert.Equal(Record("2,2,1", ticks: Today), game.SavedText());
    }
}
