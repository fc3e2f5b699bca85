using System.Diagnostics;
using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Hosting;

/// <summary>
/// Every file the game reads or writes at start, each replaced in turn by something that is not
/// a file of its own: the game reaches the home screen, says in the log what it met, leaves
/// whatever lies outside the data folder untouched, and still saves the progress at the quit.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class StartFileFailureTests
{
    private const string Progress = "{\"levelDatas\":[2,2,1],\"hints\":7,\"skips\":3}";
    private const string OutsideText = "{\"not\":\"the game's\"}";

    public static readonly string[] StartFiles =
    {
        GameServices.LogFileName, GameServices.PrefsFileName, GameSettings.FileName,
        GameDataManager.FileName, GameDataManager.BackupFileName,
        AdSettings.DefaultRemoteFile, RemoteConfigService.StateFileName, JsonLinesAnalytics.FileName,
    };

    public static TheoryData<string, string> Cases(params string[] troubles)
    {
        var data = new TheoryData<string, string>();
        foreach (var file in StartFiles)
            foreach (var trouble in troubles) data.Add(file, trouble);
        return data;
    }

    public static TheoryData<string, string> AnyUserCases => Cases("a folder", "a pipe", "a link out of the folder");

    public static TheoryData<string, string> RootCases => Cases("a device");

    [Theory]
    [MemberData(nameof(AnyUserCases))]
    public void The_game_starts_and_saves_whatever_stands_in_a_files_place(string file, string trouble) => StartWith(file, trouble);

    [RootTheory]
    [MemberData(nameof(RootCases))]
    public void The_game_starts_and_saves_with_a_device_in_a_files_place(string file, string trouble) => StartWith(file, trouble);

    private static void StartWith(string file, string trouble)
    {
        using var dir = new TempDir();
        using var outsideDir = new TempDir();
        var outside = outsideDir.File("elsewhere.json");
        File.WriteAllText(outside, OutsideText);
        var outsideTime = File.GetLastWriteTimeUtc(outside);
        File.WriteAllText(dir.File(GameDataManager.FileName), Progress);
        File.WriteAllText(dir.File(GameDataManager.BackupFileName), Progress);
        var path = dir.File(file);
        if (File.Exists(path)) File.Delete(path);
        FileTrouble.Make(trouble, path, outside);

        using var unblock = new PipeUnblocker(path, TimeSpan.FromSeconds(10));
        var sw = Stopwatch.StartNew();
        using (var game = HeadlessGame.StartInGame(dir.Path))
        {
            Assert.True(game.RunUntil(() => FirebaseManager.firebaseInitialized && UIManager.instance!.currentPanel != null, 10f), "the home screen never came");
            // A focus change reports the screen to analytics; the remote values are fetched after two seconds.
            game.Host.SetFocus(false);
            game.Host.SetFocus(true);
            game.Step(3f);
            WaitForFetch(game);
            Assert.False(unblock.Unblocked, $"the game hung on {file} for {sw.Elapsed}");

            Assert.Equal(7, GameDataManager.GetGameData()!.hints);
            GameDataManager.GetGameData()!.hints = 8;
            game.Quit();
            Assert.True(game.Log.Lines.Any(l => l.Contains(file, StringComparison.Ordinal) && l.Contains(Expected(trouble), StringComparison.Ordinal)),
                $"no line says {file} is {trouble}:\n" + string.Join("\n", game.Log.Lines.Where(l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal))));
        }

        Assert.Equal(OutsideText, File.ReadAllText(outside));
        Assert.Equal(outsideTime, File.GetLastWriteTimeUtc(outside));
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(GameDataManager.FileName)), out var saved, out var problem), problem);
        Assert.Equal(8, saved.hints);
    }

    /// <summary>The words a log line uses for the trouble.</summary>
    private static string Expected(string trouble) => trouble switch
    {
        "a link out of the folder" => "leading out of the data folder",
        _ => $"it is {trouble}",
    };

    private static void WaitForFetch(HeadlessGame game)
    {
        // The fetch reads its source on a worker; its end is posted back to the game's frames.
        RealTime.Poll(() =>
        {
            if (game.Log.Lines.Any(l => l.StartsWith("Fetch ", StringComparison.Ordinal) || l.StartsWith("Latest Fetch", StringComparison.Ordinal))) return true;
            game.RunFrames(1);
            return false;
        }, RealTime.WorkerAnswers);
    }
}
