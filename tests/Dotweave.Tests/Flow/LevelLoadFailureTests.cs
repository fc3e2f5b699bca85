using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Flow;

/// <summary>A level the board cannot build takes the player back to the level select, never to half a board.</summary>
[Collection(SceneCollection.Name)]
public sealed class LevelLoadFailureTests
{
    [Fact]
    public void A_level_load_that_throws_returns_to_the_level_select_with_a_notification()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 3);
        var ui = UIManager.instance!;
        // A record no check would pass: the board has nothing to build from.
        LevelManager.instance!.levels[1] = new Level { index = 1 };
        game.Data.levelDatas[1] = LevelStaged.Open;
        game.Frames(90);

        ui.LevelsOnPlayBtClk(1);
        game.Frames(120);

        Assert.True(ui.levelsPanel.ActiveSelf, "the level select is not shown");
        Assert.False(ui.playPanel.ActiveSelf, "the play panel opened on a board that was not built");
        Assert.True(ui.notiPopup.ActiveSelf, "no notification says why");
        Assert.Empty(GameplayController.instance!.cells);
        Assert.False(GameController.instance!.isLoadingLevel);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Error: Level 2 could not be loaded", StringComparison.Ordinal));

        // The player can go on: another level loads and plays.
        ui.CloseNotiPopup();
        ui.LevelsOnPlayBtClk(0);
        game.Frames(120);
        Assert.True(ui.playPanel.ActiveSelf);
        Assert.NotEmpty(GameplayController.instance.cells);
    }
}
