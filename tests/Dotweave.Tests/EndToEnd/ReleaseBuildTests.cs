using System.Text;
using Dotweave.Content;
using Dotweave.Flow;
using Dotweave.Scenes;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// The self-contained release build starts and draws on a machine without the .NET SDK: run with
/// a bare environment (no dotnet on the path, no DOTNET_ROOT), it shows the home panel and writes
/// its screenshot and saved game.
/// </summary>
[Trait("Category", "ReleaseBuild")]
public sealed class ReleaseBuildTests
{
    [ReleaseBuildFact]
    public void The_published_game_starts_without_the_sdk_and_draws_the_home_panel()
    {
        var folder = Environment.GetEnvironmentVariable(ReleaseBuildFactAttribute.FolderVariable)!;
        var exe = Path.Combine(folder, "Dotweave");
        Assert.True(File.Exists(exe), $"no published game at {exe}");
        using var data = new TempDir();
        var shot = data.File("shot.png");

        BareProcess.Run(exe, ["--data-dir", data.Path, "--screenshot", shot, "--after", "4"], data.Path);

        var picture = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.width, picture.height));
        // The first screen is the home panel, with the daily popup over it on a first run: either
        // way a large yellow pill (Play or Claim), and dark corners (the panel, or the veil over it).
        int yellow = 0;
        var y = ScreenColors.Yellow;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            int r = picture.Pixels[i], g = picture.Pixels[i + 1], b = picture.Pixels[i + 2];
            if (Math.Abs(r - y.r * 255) < 20 && Math.Abs(g - y.g * 255) < 20 && Math.Abs(b - y.b * 255) < 20) yellow++;
        }
        Assert.True(yellow > 10_000, $"only {yellow} pixels of the buttons' yellow");
        foreach (var (cx, cy) in new[] { (5, 5), (534, 5), (5, 954), (534, 954) })
        {
            var c = Window.Pixels.At(picture, cx, cy);
            Assert.True(c.r + c.g + c.b < 180, $"corner ({cx},{cy}) is ({c.r},{c.g},{c.b}), not the dark screen");
        }
        Assert.True(File.Exists(data.File(GameDataManager.FileName)), "no saved game after the first run");
    }

    /// <summary>
    /// The native build reads and writes the files players already have, byte for byte as the JIT
    /// build does: a saved game, preferences, settings and a level file with comments and a
    /// trailing comma, all made before it started.
    /// </summary>
    [ReleaseBuildFact]
    public void The_published_game_reads_and_writes_the_files_players_already_have()
    {
        var folder = Environment.GetEnvironmentVariable(ReleaseBuildFactAttribute.FolderVariable)!;
        using var data = new TempDir();
        var saved = new GameData { dateTicks = 638000000000000000, hints = 7, skips = 3, haveMusic = false, haveSFX = true };
        for (int i = 0; i < 300; i++) saved.levelDatas.Add(i < 2 ? LevelStaged.Complete : LevelStaged.Lock);
        File.WriteAllBytes(data.File(GameDataManager.FileName), GameDataJson.Serialize(saved));
        File.WriteAllText(data.File(GameServices.PrefsFileName), "{\n  \"ads_inter_time\": 45,\n  \"rate_frequence\": \"5,9\",\n  \"note\": \"caf\\u00E9 <1>\"\n}");
        File.WriteAllText(data.File(GameSettings.FileName), "{\"ads.fill\": 0, \"game.targetFrameRate\": 30}");
        // The remote values the game mirrors into the preferences, so it writes them.
        File.WriteAllText(data.File("remote_config.json"), "{\"ads_inter_time\": 60}");
        var levels = data.File("my-levels.json");
        File.WriteAllText(levels, "// a designer's file\n" + LevelFile.ToJson(LevelFile.Read(LevelCatalogue.ShippedFile).Take(3).ToList()).TrimEnd().TrimEnd(']').TrimEnd() + ",\n]\n");

        BareProcess.Run(Path.Combine(folder, "Dotweave"), ["--data-dir", data.Path, "--levels", levels, "--after", "7"], data.Path);

        var log = File.ReadAllText(data.File(GameServices.LogFileName));
        Assert.Contains($"Levels: 3 levels from {levels}", log);
        // The saved game was read (its hints and progress kept) and written in the same format.
        var written = File.ReadAllBytes(data.File(GameDataManager.FileName));
        Assert.True(GameDataJson.TryParse(written, out var back, out var problem), problem);
        Assert.Equal((7, 3, false), (back.hints, back.skips, back.haveMusic));
        Assert.Equal(LevelStaged.Complete, back.levelDatas[1]);
        Assert.Equal(Encoding.UTF8.GetString(GameDataJson.Serialize(back)), Encoding.UTF8.GetString(written));
        // Preferences: read, kept, and written as the JIT build writes the same values.
        var prefsFile = data.File(GameServices.PrefsFileName);
        var prefsText = File.ReadAllText(prefsFile);
        var copy = data.File("prefs-copy.json");
        File.Copy(prefsFile, copy);
        var prefs = new JsonPreferences(copy);
        Assert.Equal((60, "caf\u00E9 <1>"), (prefs.GetInt("ads_inter_time"), prefs.GetString("note")));
        prefs.Save();
        Assert.Equal(File.ReadAllText(copy), prefsText);
    }
}
