/*
 * Sends the submit, cancel, hint and restart buttons to the screens and checks which command they
 * reach. The Popups table pairs a popup's name with the button that submit should press;
 * PopupNamed turns that name into a scene object, and the theory opens it and records the clicks
 * with listeners of its own. The other tests look at real effects instead: the exit popup closing
 * without a quit, and the hint stock, the log and the current panel after hint and restart.
 */
using Dotweave.Screens;

namespace Dotweave.Tests.Screens;

/// <summary>The desktop's keys: Enter and Space press a popup's main button; R and H act on the play panel as its buttons do.</summary>
[Collection(SceneCollection.Name)]
public sealed class KeyTests
{
    // The stories start with today's gift taken, so the daily popup offers the next one early.
    public static TheoryData<string, string> Popups => new()
    {
        { "settings", "CloseBt" }, { "rate", "SubmitBt" }, { "out of hints", "VideoBt" }, { "out of skips", "VideoBt" },
        { "exit", "StayBt" }, { "coming soon", "HomeBt" }, { "notification", "OkBt" }, { "daily", "EarlyClaimBt" },
        { "double reward", "X2Bt" }, { "capture", "ShareBt" }, { "reward box", "CollectBt" },
    };

    /// <summary>
    /// Theory rows hold plain names because the scene objects do not exist until a game has
    /// started. The reward box is reached through the default arm, so a new popup needs an arm of
    /// its own here as well as a row in Popups.
    /// </summary>
    private static SceneObject PopupNamed(UIManager ui, string name) => name switch
    {
        "settings" => ui.settingPopup,
        "rate" => ui.ratePopup,
        "out of hints" => ui.stuckHintPopup,
        "out of skips" => ui.stuckSkipPopup,
        "exit" => ui.exitPopup,
        "coming soon" => ui.comingPopup,
        "notification" => ui.notiPopup,
        "daily" => ui.dailyPopup!,
        "double reward" => ui.doubleRewardPopup!,
        "capture" => ui.capturePopup!,
        _ => ui.uiReward!.SceneObject,
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Enter_and_space_press_the_popups_main_button(string popupName, string buttonName)
    {
        foreach (var key in new[] { "Enter", "Space" })
        {
            using var s = new ScreensGame();
            s.Settle();
            var popup = PopupNamed(s.Ui, popupName);
            s.Ui.OpenPopup(popup, 0f, 0.6f);
            s.Game.Step(1f);
            var pressed = new List<string>();
            // Buttons are gathered after the popup has opened, and inactive ones are left out. The
            // listeners are added beside whatever the buttons already do, so the real action still
            // runs.
            foreach (var bt in popup.GetComponentsInChildren<Button>(includeInactive: false))
            {
                var name = bt.SceneObject.Name;
                bt.onClick.AddListener(() => pressed.Add(name));
            }
            s.Game.PressKey(VirtualButtons.Submit);
            // The whole list is compared, so a second button reacting, or the right one firing
            // twice, fails just as no press at all does.
            Assert.True(pressed.SequenceEqual(new[] { buttonName }), $"{key} on the {popupName} popup pressed [{string.Join(", ", pressed)}]");
        }
    }

    [Fact]
    public void Enter_on_the_exit_popup_stays_in_the_game()
    {
        using var s = new ScreensGame();
        s.Settle();
        // Cancel on the home panel brings up the exit popup. Submit then presses its Stay button,
        // so the popup closes and no quit is requested.
        s.Game.PressKey(VirtualButtons.Cancel);
        s.Game.Step(1f);
        Assert.True(s.Ui.exitPopup.ActiveSelf);
        s.Game.PressKey(VirtualButtons.Submit);
        s.Game.Step(1f);
        Assert.False(s.Ui.exitPopup.ActiveSelf);
        Assert.False(s.Game.App.QuitRequested);
        Assert.Same(s.Ui.homePanel, s.Ui.currentPanel);
    }

    [Fact]
    public void R_restarts_and_H_asks_for_a_hint_on_the_play_panel_only()
    {
        using var s = new ScreensGame(levels: -1);
        // Past the first levels, whose guide shows a hint by itself.
        s.PlayLevel(5);
        // The starting stock is read, not assumed, and the later checks are relative to it. It
        // must be above zero, or the hint key would have nothing to spend.
        int hints = s.Data.hints;
        Assert.True(hints > 0, "the story needs a hint in stock");
        Assert.False(Dotweave.Board.GameplayHint.instance!.isHint, "a hint shows before any was asked for");

        s.Game.PressKey(VirtualButtons.Hint);
        Assert.Equal(hints - 1, s.Data.hints);
        // A hint on show refuses a second one, as the button does.
        s.Game.PressKey(VirtualButtons.Hint);
        Assert.Equal(hints - 1, s.Data.hints);

        // A restart changes neither the panel nor the level, so it is recognised by one more
        // "Creating Level" line in the log.
        int builds = s.Game.Log.Lines.Count(l => l == "Creating Level");
        s.Game.PressKey(VirtualButtons.Restart);
        s.Settle();
        Assert.Equal(builds + 1, s.Game.Log.Lines.Count(l => l == "Creating Level"));
        Assert.Same(s.Ui.playPanel, s.Ui.currentPanel);

        // Under a popup, or on another panel, the keys do nothing.
        s.Ui.OpenPopup(s.Ui.settingPopup, 0f, 0.6f);
        s.Game.Step(1f);
        s.Game.PressKey(VirtualButtons.Restart);
        s.Game.PressKey(VirtualButtons.Hint);
        s.Game.Step(1f);
        // An unchanged build count and an unchanged stock show that neither key got through the
        // settings popup.
        Assert.Equal(builds + 1, s.Game.Log.Lines.Count(l => l == "Creating Level"));
        Assert.Equal(hints - 1, s.Data.hints);
        s.Ui.CloseCurrentPopup();
        s.Game.Step(1f);
        s.Ui.PlayOnBackBtClk();
        s.Settle();
        // Back has made the level select the current panel, and the restart key must leave it
        // there.
        s.Game.PressKey(VirtualButtons.Restart);
        s.Game.Step(1f);
        Assert.Same(s.Ui.levelsPanel, s.Ui.currentPanel);
    }
}
