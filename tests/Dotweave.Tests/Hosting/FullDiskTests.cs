using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Hosting;

/// <summary>
/// The data folder on a small mount of the test's own, full or read-only: the game starts,
/// plays and quits without a throw, says what it could not write, and what it had stays whole.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class FullDiskTests
{
    private const string Progress = "{\"levelDatas\":[2,2,1],\"hints\":7,\"skips\":3}";

    [RootFact]
    public void On_a_full_disk_the_game_plays_and_what_it_had_stays_whole()
    {
        using var mount = new SmallMount();
        var dir = mount.Folder("data");
        File.WriteAllText(Path.Combine(dir, GameDataManager.FileName), Progress);
        File.WriteAllText(Path.Combine(dir, GameDataManager.BackupFileName), Progress);
        mount.Fill();

        using (var game = HeadlessGame.StartInGame(dir))
        {
            Assert.True(game.RunUntil(() => UIManager.instance!.currentPanel != null, 10f), "the home screen never came");
            Assert.Equal(7, GameDataManager.GetGameData()!.hints);
            GameDataManager.GetGameData()!.hints = 9;
            game.Step(3f);
            game.Quit();
            Assert.Contains(game.Log.Lines, l => l.Contains("the log file could not be written", StringComparison.Ordinal));
            Assert.Contains(game.Log.Lines, l => l.StartsWith("Error: GameData.json could not be saved", StringComparison.Ordinal));
        }

        foreach (var name in new[] { GameDataManager.FileName, GameDataManager.BackupFileName })
        {
            Assert.True(GameDataJson.TryParse(File.ReadAllBytes(Path.Combine(dir, name)), out var kept, out var problem), $"{name}: {problem}");
            Assert.Equal(7, kept.hints);
        }
    }

    [RootFact]
    public void A_damaged_save_on_a_full_disk_is_renamed_aside_and_the_backup_loads_after()
    {
        using var mount = new SmallMount();
        var dir = mount.Folder("data");
        var damaged = "{\"levelDatas\":[2,";
        File.WriteAllText(Path.Combine(dir, GameDataManager.FileName), damaged);
        File.WriteAllText(Path.Combine(dir, GameDataManager.BackupFileName), Progress);
        mount.Fill();

        using (var game = HeadlessGame.StartInGame(dir))
        {
            Assert.Equal(7, GameDataManager.GetGameData()!.hints);
            Assert.Contains(game.Log.Lines, l => l.Contains("and loaded the backup, but writing GameData.json failed", StringComparison.Ordinal));
            game.Quit();
        }
        var kept = Assert.Single(Directory.GetFiles(dir, GameDataManager.DamagedFilePrefix + "*"));
        Assert.Equal(damaged, File.ReadAllText(kept));

        mount.Free();
        using var after = HeadlessGame.StartInGame(dir);
        Assert.Equal(7, GameDataManager.GetGameData()!.hints);
    }

    [RootFact]
    public void In_a_read_only_folder_the_game_plays_on_and_says_nothing_will_be_saved()
    {
        using var mount = new SmallMount();
        var dir = mount.Folder("data");
        File.WriteAllText(Path.Combine(dir, GameDataManager.FileName), Progress);
        var prefs = Path.Combine(dir, GameServices.PrefsFileName);
        File.WriteAllText(prefs, "{\"ads_inter_time\":");
        mount.MakeReadOnly();

        using (var game = HeadlessGame.StartInGame(dir))
        {
            Assert.True(game.RunUntil(() => UIManager.instance!.currentPanel != null, 10f), "the home screen never came");
            Assert.Equal(7, GameDataManager.GetGameData()!.hints);
            game.Step(3f);
            game.Quit();
            Assert.Contains(game.Log.Lines, l => l.Contains("cannot be written", StringComparison.Ordinal) && l.EndsWith("nothing will be saved this run", StringComparison.Ordinal));
            // No copy was made, and the line says so rather than claiming one.
            Assert.Contains(game.Log.Lines, l => l.Contains("prefs.json", StringComparison.Ordinal) && l.Contains("could not be kept aside", StringComparison.Ordinal) && l.Contains("stays as it is", StringComparison.Ordinal));
            Assert.DoesNotContain(game.Log.Lines, l => l.Contains("kept aside as", StringComparison.Ordinal));
        }
        Assert.Equal("{\"ads_inter_time\":", File.ReadAllText(prefs));
    }

    /// <summary>A tmpfs of a few hundred kilobytes, mounted for one test and unmounted after it.</summary>
    private sealed class SmallMount : IDisposable
    {
        private readonly string _path = Path.Combine(Path.GetTempPath(), "dotweave-mount-" + Guid.NewGuid().ToString("N"));
        private string? _filler;

        public SmallMount()
        {
            Directory.CreateDirectory(_path);
            FileTrouble.Run("mount", "-t", "tmpfs", "-o", "size=512k,mode=0755", "tmpfs", _path);
        }

        public string Folder(string name) => Directory.CreateDirectory(Path.Combine(_path, name)).FullName;

        /// <summary>Writes a filler file until the mount has no byte left.</summary>
        public void Fill()
        {
            _filler = Path.Combine(_path, "filler");
            using var fs = new FileStream(_filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            var block = new byte[4096];
            try
            {
                while (true) fs.Write(block);
            }
            catch (IOException)
            {
                // Full.
            }
            // Also the last partial block, so not even a short line fits.
            try
            {
                while (true) fs.Write(block, 0, 1);
            }
            catch (IOException)
            {
            }
        }

        public void Free()
        {
            if (_filler != null) File.Delete(_filler);
        }

        public void MakeReadOnly() => FileTrouble.Run("mount", "-o", "remount,ro", _path);

        public void Dispose()
        {
            try
            {
                FileTrouble.Run("umount", "-l", _path);
                Directory.Delete(_path);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException)
            {
            }
        }
    }
}
