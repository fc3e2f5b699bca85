using System.Text.Json;
using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>A save that fails is not only logged: the crash service hears of it too.</summary>
[Collection(SceneCollection.Name)]
public sealed class FailedSaveReportTests
{
    [Fact]
    public void A_failed_save_reaches_the_crash_reports()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        // The check completes on a worker thread: wait for it in real time, not in frames.
        WorkerThreads.Settle(game);
        Assert.True(FirebaseManager.firebaseInitialized, "analytics never switched on");
        var save = Path.Combine(game.DataDir, GameDataManager.FileName);
        // A folder where the file should be: the final rename cannot replace it.
        File.Delete(save);
        Directory.CreateDirectory(save);

        Assert.False(GameDataManager.instance!.SaveGameData());

        var records = File.ReadAllLines(Path.Combine(game.DataDir, JsonLinesAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("type").GetString() == "exception")
            .ToList();
        Assert.Single(records);
        Assert.Contains("GameData.json", records[0].GetProperty("message").GetString() ?? "", StringComparison.Ordinal);
    }
}
