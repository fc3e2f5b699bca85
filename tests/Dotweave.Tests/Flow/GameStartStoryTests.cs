/*
 * Plays the game from start to save through HeadlessGame.StartInGame, with the full level
 * catalogue rather than small fixtures. One test runs it twice on the same folder to show what
 * survives quitting. The other presses play, drags through the first level's own hint paths and
 * reads the save from disk. The managers are reached through static instances, so these refer to
 * whichever game was started last.
 */
using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Flow;

/// <summary>The whole game as it ships: loading scene, game scene, the shipped catalogue.</summary>
[Collection(SceneCollection.Name)]
public sealed class GameStartStoryTests
{
    [Fact]
    public void A_first_run_writes_the_saved_game_and_quitting_keeps_what_was_played()
    {
        using var dir = new TempDir();
        // This inner scope closes the first game before a second one starts on the same folder.
        using (var game = HeadlessGame.StartInGame(dir.Path))
        {
            Assert.True(GameManager.wasLoaded);
            Assert.True(GameDataManager.instance!.wasLoaded);
            Assert.Equal(dir.Path + "/", GameDataManager.instance.dataSaveLocation);
            // Compares the exact text, so key order and spacing count too. The level list is still
            // empty in this first file.
            Assert.Equal(
                "{\"levelDatas\":[],\"dateTicks\":0,\"currentDailyGift\":0,\"wasRewardDailyGift\":false,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}",
                File.ReadAllText(dir.File(GameDataManager.FileName)));

            // Changes only the data in memory; quitting has to write it.
            GameDataManager.GetGameData()!.hints = 12;
            game.Quit();
        }

        // The next run finds the stock and the reconciled list of the whole catalogue.
        using var again = HeadlessGame.StartInGame(dir.Path);
        var data = GameDataManager.GetGameData()!;
        Assert.Equal(12, data.hints);
        // Each catalogue level has one state, although the first file listed none.
        Assert.Equal(LevelManager.instance!.levels.Count, data.levelDatas.Count);
        Assert.Empty(Directory.GetFiles(dir.Path, GameDataManager.DamagedFilePrefix + "*"));
    }

    [Fact]
    public void Solving_the_first_level_saves_it_complete_and_opens_the_second_at_once()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path);
        var flow = GameController.instance!;
        var board = GameplayController.instance!;
        Dotweave.Tests.Rewards.DailyPopupSteps.Close(game);

        UIManager.instance!.HomeOnPlayBtClk();
        // Waits until the board has its first cell and the panel change has ended, since the drags
        // below need cells in place and screen positions that have settled.
        Assert.True(game.RunUntil(() => board.GetCell(new Int2(0, 0)) != null && !UIManager.instance.isSwitchingPanel, 3f));
        Assert.Equal(0, flow.currentLevelIndex);

        // The player drags every colour along its solution.
        var level = LevelManager.instance!.GetLevel(0)!;
        // Each path is one stroke: press on its first dot, move through the rest in order, release
        // on the last.
        foreach (var path in level.map!.hint.hintColors)
        {
            var start = board.GetCell(path.dots[0])!.GetPostion();
            game.PointerDown(start.x, start.y);
            var at = start;
            foreach (var id in path.dots.Skip(1))
            {
                var to = board.GetCell(id)!.GetPostion();
                // Approaches the cell in thirds instead of one jump: from x 100 to 190 it passes
                // 130 and 160.
                for (int i = 1; i <= 3; i++)
                {
                    var p = Vec2.Lerp(at, to, i / 3f);
                    game.PointerMove(p.x, p.y);
                }
                for (int i = 0; i < 5; i++) game.PointerMove(to.x, to.y);
                at = to;
            }
            game.PointerUp(at.x, at.y);
        }

        Assert.True(flow.wasCompleted);
        // The file is read while the game is still running, so completing the level must itself
        // have saved it. On failure the parser's problem text becomes the assertion message.
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(GameDataManager.FileName)), out var saved, out var problem), problem);
        // Only the first three states are compared; the rest of the list is checked by its length.
        Assert.Equal(new[] { LevelStaged.Complete, LevelStaged.Open, LevelStaged.Lock }, saved.levelDatas.Take(3));
        Assert.Equal(LevelManager.instance.levels.Count, saved.levelDatas.Count);
    }
}
