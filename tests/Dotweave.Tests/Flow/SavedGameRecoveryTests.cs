/*
 * Puts an obstacle, a damaged record or a foreign record into the data folder and checks what then
 * ends up in memory, in the main file, in the backup and under the damaged-file prefix. MainFiles
 * maps a case name to the action that builds the obstacle, and MainFileNames feeds those names to
 * the theory, so a new case needs only a new dictionary entry. Recovery happens inside
 * FlowGame.Start, so the files it should meet must be in place before that call. The pipe case
 * runs mkfifo and so needs a Unix-like system.
 */
using System.Diagnostics;
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>
/// The saved game when its main file is gone or is no file at all: the backup is the player's
/// progress and survives the start and the quit save; nothing outside the data folder is touched.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class SavedGameRecoveryTests
{
    /// <summary>
    /// The 7 hints cannot be mistaken for the first run's 1, and four stored levels are fewer than
    /// the six the theory starts with, so padding shows too.
    /// </summary>
    private const string Progress = "{\"levelDatas\":[2,2,2,1],\"hints\":7,\"skips\":3}";

    /// <summary>What stands where GameData.json should be, made in the data folder before the start.</summary>
    private static readonly Dictionary<string, Action<string, string>> MainFiles = new()
    {
        ["missing"] = (_, _) => { },
        ["a folder"] = (main, _) => Directory.CreateDirectory(Path.Combine(main, "inner")),
        ["a pipe"] = (main, _) => Run("mkfifo", main),
        ["a link out of the folder"] = (main, outside) => File.CreateSymbolicLink(main, outside),
        ["a link to nothing"] = (main, _) => File.CreateSymbolicLink(main, main + ".gone"),
    };

    /// <summary>
    /// Passes names because xUnit can serialise and display strings as separate cases, which it
    /// cannot do with the delegates in MainFiles.
    /// </summary>
    public static TheoryData<string> MainFileNames => new(MainFiles.Keys);

    [Theory]
    [MemberData(nameof(MainFileNames))]
    public void A_good_backup_is_loaded_and_survives_the_quit_save(string main)
    {
        using var dir = new TempDir();
        using var outsideDir = new TempDir();
        var outside = outsideDir.File("not-the-game's.json");
        // If the link were followed, 99 hints would turn up in the game or this text would change.
        File.WriteAllText(outside, "{\"hints\":99}");
        File.WriteAllText(dir.File(GameDataManager.BackupFileName), Progress);
        MainFiles[main](dir.File(GameDataManager.FileName), outside);

        var sw = Stopwatch.StartNew();
        // Opening a pipe for reading blocks until something opens it for writing, so a start that
        // simply read the main file would hang. Unblocked, checked right after the start, turns
        // such a hang into a failed assertion.
        using var unblock = new PipeUnblocker(dir.File(GameDataManager.FileName), TimeSpan.FromSeconds(10));
        using (var game = FlowGame.Start(dir.Path, levels: 6))
        {
            Assert.False(unblock.Unblocked, $"the start hung on the main file for {sw.Elapsed}");
            Assert.Equal((7, 3), (game.Data.hints, game.Data.skips));
            // The four stored entries stay as they are and two locked ones are added for the six
            // levels.
            Assert.Equal("2,2,2,1,0,0", string.Join(",", game.Data.levelDatas.Select(s => (int)s)));
            Assert.Single(game.Log.Lines, l => l.Contains("loaded the backup", StringComparison.Ordinal));
            game.Host.Quit();
        }

        // Both files hold the progress after the quit save; the entry that was in the way is kept.
        foreach (var name in new[] { GameDataManager.FileName, GameDataManager.BackupFileName })
        {
            // File.Exists follows a symbolic link to its target, so the ReparsePoint test is what
            // shows that the link itself has been replaced by a real file.
            Assert.True(File.Exists(dir.File(name)) && !new FileInfo(dir.File(name)).Attributes.HasFlag(FileAttributes.ReparsePoint), $"{name} is not a regular file");
            Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(name)), out var data, out var problem), problem);
            Assert.Equal(7, data.hints);
        }
        Assert.Equal("{\"hints\":99}", File.ReadAllText(outside));
        // Only the missing case has nothing to set aside. The count uses file system entries
        // rather than files because the kept entry may be a folder.
        Assert.Equal(main == "missing" ? 0 : 1, Directory.GetFileSystemEntries(dir.Path, GameDataManager.DamagedFilePrefix + "*").Length);
    }

    [Fact]
    public void A_main_file_that_is_a_folder_without_a_backup_gives_a_new_game_that_saves()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File(GameDataManager.FileName));

        using var game = FlowGame.Start(dir.Path, levels: 3);
        game.Data.hints = 5;

        // A file cannot be renamed over a folder, so this save succeeds only if start-up moved the
        // folder out of the way.
        Assert.True(GameDataManager.instance!.SaveGameData());
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(game.SavePath), out var saved, out _));
        Assert.Equal(5, saved.hints);
        Assert.Contains(game.Log.Lines, l => l.Contains("(it is a folder, not a file)", StringComparison.Ordinal) && l.EndsWith("started a new game", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_main_file_with_a_damaged_backup_keeps_the_backup_aside()
    {
        using var dir = new TempDir();
        // The text breaks off inside the list, so it cannot be parsed, and there is no main file
        // to fall back on.
        File.WriteAllText(dir.File(GameDataManager.BackupFileName), "{\"levelDatas\":[2,2,");

        using var game = FlowGame.Start(dir.Path, levels: 3);
        game.Host.Quit();

        // One hint is the first-run stock: nothing was taken from the broken backup.
        Assert.Equal(1, game.Data.hints);
        var kept = Directory.GetFiles(dir.Path, GameDataManager.DamagedFilePrefix + "*");
        // The damaged text must still be there unchanged after both the start and the quit save
        // have written their own files.
        Assert.Equal("{\"levelDatas\":[2,2,", File.ReadAllText(Assert.Single(kept)));
        Assert.Contains(game.Log.Lines, l => l.Contains("GameData.json.bak could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_main_file_replaced_behind_the_game_does_not_become_the_backup()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(GameDataManager.FileName), Progress);
        using var game = FlowGame.Start(dir.Path, levels: 4);
        // After this save the main file holds 7 hints and is a record the game knows as its own.
        Assert.True(GameDataManager.instance!.SaveGameData());
        // Another copy of the game, started meanwhile on an empty record, wrote its first run.
        var firstRun = "{\"levelDatas\":[],\"dateTicks\":0,\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}";
        File.WriteAllText(game.SavePath, firstRun);

        // A save normally turns the current main file into the backup. The file now holds 1 hint
        // from elsewhere, so copying it would destroy the good backup; the 7 hints must stay
        // there.
        Assert.True(GameDataManager.instance!.SaveGameData());

        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(GameDataManager.BackupFileName)), out var backup, out _));
        Assert.Equal(7, backup.hints);
        Assert.Contains(game.Log.Lines, l => l.Contains("is not the record this game loaded or saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Checks the exit code so that a failed command stops the test here, before it runs without
    /// its obstacle.
    /// </summary>
    private static void Run(string file, string arg)
    {
        using var p = Process.Start(file, arg)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
