using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

/// <summary>The whole game as it ships: loading scene, game scene, the shipped catalogue.</summary>
[Collection(SceneCollection.Name)]
public sealed class GameStartStoryTests
{
    [Fact]
    public void A_first_run_writes_the_saved_game_and_quitting_keeps_what_was_played()
    {
        using var dir = new TempDir();
        using (var game = HeadlessGame.StartInGame(dir.Path))
        {
            Assert.True(GameManager.wasLoaded);
            Assert.True(GameDataManager.instance!.wasLoaded);
            Assert.Equal(dir.Path + "/", GameDataManager.instance.dataSaveLocation);
            Assert.Equal(
                "{\"levelDatas\":[],\"dateTicks\":0,\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}",
                File.ReadAllText(dir.File(GameDataManager.FileName)));

            GameDataManager.GetGameData()!.hints = 12;
            game.Quit();
        }

        // The next run finds the stock and the reconciled list of the whole catalogue.
        using var again = HeadlessGame.StartInGame(dir.Path);
        var data = GameDataManager.GetGameData()!;
        Assert.Equal(12, data.hints);
        Assert.Equal(LevelManager.instance!.levels.Count, data.levelDatas.Count);
        Assert.Empty(Directory.GetFiles(dir.Path, GameDataManager.DamagedFilePrefix + "*"));
    }
}
