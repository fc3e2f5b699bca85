/*
 * Plays whole games on a temporary data folder and checks which level progress, hints and skips
 * reach the save file, and at what moment. The tests start a FlowGame, drive it through
 * GameController or a host quit, then parse the file from disk and compare it with the expected
 * state. Level lists are compared as joined state numbers: 0 is locked, 1 open, 2 complete.
 * Managers are reached through static instances, so they can be read only after FlowGame.Start.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>
/// Manager instances are static and shared by the whole process; xUnit runs the tests of one
/// collection one after another, so two games do not overwrite each other's managers.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class LevelFlowTests
{
    private static string Levels(GameData d) => string.Join(",", d.levelDatas.Select(s => (int)s));

    private static GameData ReadSaved(FlowGame game)
    {
        // The parser's problem text is the assertion message, so an unreadable file says why it
        // was refused.
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(game.SavePath), out var d, out var problem), problem);
        return d;
    }

    [Fact]
    public void Quitting_after_start_up_saves_the_stock_and_progress_once()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 3);
        // Start-up has already written a first-run file; the single quit save must turn exactly
        // this text into the backup.
        var firstRun = game.SavedText();
        game.Data.hints = 6;
        game.Data.skips = 0;
        game.Data.levelDatas[1] = LevelStaged.Open;

        game.Host.Quit();

        var saved = ReadSaved(game);
        Assert.Equal(("1,1,0", 6, 0), (Levels(saved), saved.hints, saved.skips));
        // One save: the backup is the file from before the quit, not a copy of the quit save.
        Assert.Equal(firstRun, File.ReadAllText(Path.Combine(game.DataDir, GameDataManager.BackupFileName)));
    }

    [Fact]
    public void Quitting_before_the_saved_game_loaded_leaves_the_file_alone()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 3);
        var before = game.SavedText();
        // The quit save depends on this flag, so with it cleared the 40 hints set below must stay
        // in memory.
        GameDataManager.instance!.wasLoaded = false;
        game.Data.hints = 40;

        game.Host.Quit();

        Assert.Equal(before, game.SavedText());
    }

    [Fact]
    public void Completing_a_level_saves_at_once_with_it_complete_and_the_next_open()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 3);
        var flow = GameController.instance!;

        // An index of -1 means the saved current level, which is 0 here because a fresh game has
        // only its first level open.
        flow.LoadLevel(-1);
        Assert.Equal((0, 0), (flow.currentLevelIndex, GameDataManager.currentLevelIndex));
        Assert.False(flow.isLoadingLevel);
        Assert.False(flow.wasCompleted);
        flow.OnComplete();

        Assert.True(flow.wasCompleted);
        Assert.Equal("2,1,0", Levels(ReadSaved(game)));

        // Next level, from the saved current level once the home panel resets it.
        GameDataManager.instance!.SetHighestLevelIndex();
        flow.LoadLevel(-1);
        // The list is 2,1,0 by now, so the highest level that is not locked is index 1.
        Assert.Equal(1, flow.currentLevelIndex);
        Assert.False(flow.wasCompleted);
        flow.OnComplete();
        Assert.Equal("2,2,1", Levels(ReadSaved(game)));
    }

    [Fact]
    public void Completing_the_last_level_marks_it_and_opens_nothing()
    {
        using var dir = new TempDir();
        // With 2,2,1 stored, index 2 is both the current level and the last of three.
        File.WriteAllText(Path.Combine(dir.Path, GameDataManager.FileName), "{\"levelDatas\":[2,2,1],\"hints\":1,\"skips\":1}");
        using var game = FlowGame.Start(dir.Path, levels: 3);
        var flow = GameController.instance!;

        flow.LoadLevel(-1);
        Assert.Equal(2, flow.currentLevelIndex);
        flow.OnComplete();

        Assert.Equal("2,2,2", Levels(ReadSaved(game)));
        // Completing index 2 must not append an entry for an index 3 that the catalogue lacks.
        Assert.Equal(3, game.Data.levelDatas.Count);
    }

    [Fact]
    public void A_spent_hint_or_skip_reaches_the_file_only_with_the_next_save()
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, GameDataManager.FileName), "{\"levelDatas\":[1,0,0],\"hints\":3,\"skips\":2}");
        using var game = FlowGame.Start(dir.Path, levels: 3);
        var flow = GameController.instance!;
        flow.LoadLevel(0);

        flow.UseHint();
        flow.UseSkip();

        Assert.Equal((2, 1), (game.Data.hints, game.Data.skips));
        Assert.True(flow.wasCompleted);
        var onDisk = ReadSaved(game);
        // Memory went from 3 hints and 2 skips to 2 and 1, but the file keeps the old stock:
        // UseSkip sets wasCompleted without writing, unlike OnComplete.
        Assert.Equal(("1,0,0", 3, 2), (Levels(onDisk), onDisk.hints, onDisk.skips));

        game.Host.Quit();
        onDisk = ReadSaved(game);
        // The skipped level stays open; the next one opened.
        Assert.Equal(("1,1,0", 2, 1), (Levels(onDisk), onDisk.hints, onDisk.skips));
    }

    /// <summary>
    /// The number is the index plus one, and three digits are a minimum: 0 gives 001, while 1233
    /// gives 1234 uncut.
    /// </summary>
    [Theory]
    [InlineData("Level_{0:000}", 0, "Level_001")]
    [InlineData("Level_{0:000}", 99, "Level_100")]
    [InlineData("Level_{0:000}", 1233, "Level_1234")]
    [InlineData("Level_Hint_{0:000}", 9, "Level_Hint_010")]
    [InlineData("Level_Skip_{0:000}", 41, "Level_Skip_042")]
    public void Level_events_carry_the_one_based_number_with_at_least_three_digits(string format, int index, string expected)
    {
        Assert.Equal(expected, GameController.LevelEvent(format, index));
    }
}
