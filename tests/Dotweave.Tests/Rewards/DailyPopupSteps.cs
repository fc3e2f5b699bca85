using Dotweave.Screens;

namespace Dotweave.Tests.Rewards;

/// <summary>
/// A first start opens the daily popup over the home panel. Stories about something else close it
/// the way a player does, with its close button.
/// </summary>
public static class DailyPopupSteps
{
    /// <summary>Waits until the start-up daily popup has finished opening and returns its close button.</summary>
    public static SceneObject WaitForOpen(HeadlessGame game)
    {
        var ui = UIManager.instance!;
        Assert.True(game.RunUntil(() => ui.currentPopup == ui.dailyPopup && ui.dailyPopup != null && !ui.isSwitchingPanel, 3f),
            "the daily popup did not open at start-up");
        return ui.dailyPopup!.Find("Frame/Card/CloseBt") ?? throw new InvalidOperationException("the daily popup has no close button");
    }

    /// <summary>Closes the start-up daily popup and waits until the home panel takes commands again.</summary>
    public static void Close(HeadlessGame game)
    {
        var ui = UIManager.instance!;
        game.Tap(WaitForOpen(game));
        Assert.True(game.RunUntil(() => !ui.dailyPopup!.ActiveSelf && !ui.isSwitchingPanel, 3f), "the daily popup did not close");
    }
}
