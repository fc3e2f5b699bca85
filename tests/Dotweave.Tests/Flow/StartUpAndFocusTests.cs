/*
 * Checks the order in which the game manager starts the others, the removal of duplicate managers,
 * and what losing and regaining focus sets off. An observer collects the name of each reported
 * manager call, and the tests compare that list with the expected one. Focus handling turns on two
 * static GameManager flags: wasLoaded gates it, and focusEnable decides whether a return reaches
 * the remote config. As that state is static, the class belongs to the shared scene collection.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Flow;

[Collection(SceneCollection.Name)]
public sealed class StartUpAndFocusTests
{
    [Fact]
    public void The_engine_starts_only_the_game_manager_which_starts_the_rest_in_order()
    {
        using var dir = new TempDir();
        var calls = new List<string>();
        using var game = FlowGame.Start(dir.Path, levels: 3, observer: calls.Add);

        // Comparing the whole list catches a missing, extra or swapped start. The saved game comes
        // first and the levels second, ahead of the level flow that uses both.
        Assert.Equal(new[]
        {
            "GameDataManager.OnStart", "LevelManager.OnStart", "AudioManager.OnStart", "BackgroundManager.OnStart",
            "GameController.OnStart", "DailyGiftManager.OnStart", "UIManager.OnStart", "FirebaseManager.OnStart",
            "IAdsManager.OnStart",
        }, calls);
        var gm = GameManager.instance!;
        Assert.True(GameManager.wasLoaded);
        Assert.True(GameManager.focusEnable);
        Assert.Equal(60, game.Host.TargetFrameRate);
        Assert.Equal(game.Clock.Now, gm.startTime);
        Assert.Same(GameDataManager.instance, gm.gameDataManager);
        Assert.Same(GameController.instance, gm.gameController);
        // Each manager ran to its end: the saved game is in, and the level flow took the catalogue.
        Assert.True(GameDataManager.instance!.wasLoaded);
        Assert.Same(LevelManager.instance, GameController.instance!.levelManager);
        Assert.Same(GameDataManager.instance, LevelManager.instance!.gameDataManager);
        Assert.False(GameController.instance.isLoadingLevel);

        // Frames later nothing starts again.
        game.Frames(30);
        Assert.Equal(9, calls.Count);
    }

    [Fact]
    public void A_second_copy_of_a_manager_removes_itself_and_the_first_stays()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 2);
        var first = GameDataManager.instance;
        var copy = new SceneObject("Copy", game.Host.Scenes.ActiveScene!);
        copy.AddComponent<GameDataManager>();
        // Both duplicates sit on one scene object, whose removal must leave the first
        // GameDataManager and GameManager alone.
        copy.AddComponent<GameManager>();
        game.Frames(1);

        Assert.True(copy.IsDestroyed);
        Assert.Same(first, GameDataManager.instance);
        Assert.False(GameManager.instance!.IsDestroyed);
    }

    [Fact]
    public void Regaining_focus_offers_an_interstitial_unless_the_game_sent_the_player_away()
    {
        using var dir = new TempDir();
        var calls = new List<string>();
        using var game = FlowGame.Start(dir.Path, levels: 2, observer: calls.Add);
        // Drops the nine start-up calls so that only focus calls are compared.
        calls.Clear();
        var saved = File.GetLastWriteTimeUtc(game.SavePath);
        var savedText = game.SavedText();

        game.Host.SetFocus(false);
        Assert.Empty(calls);
        Assert.Contains("Game Unfocus", game.Log.Lines);
        game.Host.SetFocus(true);
        Assert.Equal(new[] { "RemoteConfigController.OnFocus", "FirebaseManager.OnFocus" }, calls);
        Assert.Contains("Game Focus", game.Log.Lines);

        // The game itself leaves, e.g. for the share sheet: coming back only re-arms.
        calls.Clear();
        // The flag covers a single trip: the return skips the remote config, still reaches
        // Firebase, and sets the flag back to true.
        GameManager.focusEnable = false;
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        Assert.Equal(new[] { "FirebaseManager.OnFocus" }, calls);
        Assert.Contains("Enable Focusable", game.Log.Lines);
        Assert.True(GameManager.focusEnable);

        // The next ordinary return reaches the remote config again.
        calls.Clear();
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        Assert.Equal(new[] { "RemoteConfigController.OnFocus", "FirebaseManager.OnFocus" }, calls);

        // Losing focus saves nothing.
        Assert.Equal(savedText, game.SavedText());
        // The write time also catches a save that wrote identical text.
        Assert.Equal(saved, File.GetLastWriteTimeUtc(game.SavePath));
    }

    [Fact]
    public void Focus_events_before_start_up_change_nothing()
    {
        using var dir = new TempDir();
        using var game = FlowGame.Start(dir.Path, levels: 2);
        // The game has fully started, so clearing the flag puts it back in the state before
        // loading.
        GameManager.wasLoaded = false;
        var calls = new List<string>();
        GameManager.callObserver = calls.Add;
        // A handled return would set this to true, so finding it still false proves that the
        // events were ignored.
        GameManager.focusEnable = false;

        game.Host.SetFocus(false);
        game.Host.SetFocus(true);

        Assert.Empty(calls);
        Assert.False(GameManager.focusEnable);
        Assert.DoesNotContain("Game Unfocus", game.Log.Lines);
    }
}
