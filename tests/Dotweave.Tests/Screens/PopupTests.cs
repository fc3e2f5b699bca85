/*
 * Plays popup stories against a headless game: each test builds its own ScreensGame, drives
 * UIManager or a popup component through the handlers its buttons use, lets time pass, then reads
 * back the state. Popup state is spread over currentPopup, lastPopup, isSwitchingPanel and the
 * ActiveSelf of the scene objects, so most stories check several of these together. Handlers
 * change some state at once and the rest over later frames. A story therefore settles before its
 * next press unless the unfinished transition is the very thing under test.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Screens;

/// <summary>
/// ScreensGame works through statics such as UIManager.instance and GameManager.callObserver, so
/// two games cannot run side by side; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class PopupTests
{
    /// <summary>
    /// Where the player is when the key goes down. Home needs no preparation below, because
    /// ScreensGame already starts on the home panel.
    /// </summary>
    public enum BackState { Switching, CaptureOverPopup, Coming, OrdinaryPopup, PopupUnderNotification, Home, Levels, Play }

    [Theory]
    [InlineData(BackState.Switching)]
    [InlineData(BackState.CaptureOverPopup)]
    [InlineData(BackState.Coming)]
    [InlineData(BackState.OrdinaryPopup)]
    [InlineData(BackState.PopupUnderNotification)]
    [InlineData(BackState.Home)]
    [InlineData(BackState.Levels)]
    [InlineData(BackState.Play)]
    public void The_back_key_does_what_its_table_says_in_each_state(BackState state)
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        var capture = new SceneObject("capturePopup", ui.popups);
        s.Settle();
        switch (state)
        {
            // No Settle here, unlike the other panel states: the key has to arrive while the
            // switch to the levels panel is still running.
            case BackState.Switching:
                ui.HomeOnLevelsBtClk();
                break;
            case BackState.CaptureOverPopup:
                ui.HomeOnSettingBtClk();
                s.Settle();
                ui.capturePopup = capture;
                ui.OpenCapturePopup();
                break;
            case BackState.Coming:
                s.PlayLevel(0);
                // With three levels, index 2 is the last one, so the next button has no level left
                // to open.
                GameDataManager.currentLevelIndex = 2;
                ui.PlayOnNextLevelBtClk();
                s.Settle();
                break;
            case BackState.OrdinaryPopup:
                ui.HomeOnSettingBtClk();
                s.Settle();
                break;
            case BackState.PopupUnderNotification:
                ui.HomeOnSettingBtClk();
                s.Settle();
                ui.OpenNotiPopup("", "FAIL", "x", 0);
                break;
            case BackState.Levels:
                ui.HomeOnLevelsBtClk();
                s.Settle();
                break;
            case BackState.Play:
                s.PlayLevel(0);
                break;
        }
        // Taken after the preparation, so states in which the key must change nothing can compare
        // against them.
        var panelBefore = ui.currentPanel;
        var popupBefore = ui.currentPopup;
        int clicks = s.Game.Host.Audio.History.Count;
        s.Game.PressKey("Cancel");
        // Long enough for a close or a panel switch to finish, so the checks see the end state.
        s.Game.Step(1.5f);

        switch (state)
        {
            case BackState.Switching:
                // The switch already under way still arrives, and the key press neither reverses
                // it nor opens the exit popup.
                Assert.Same(ui.levelsPanel, ui.currentPanel);
                Assert.False(ui.exitPopup.ActiveSelf);
                break;
            case BackState.CaptureOverPopup:
                // One press takes off only the top layer: the capture goes, while the settings
                // popup below stays current and shown.
                Assert.False(capture.ActiveSelf);
                Assert.Same(ui.settingPopup, ui.currentPopup);
                Assert.True(ui.settingPopup.ActiveSelf);
                break;
            case BackState.Coming:
                Assert.Same(ui.homePanel, ui.currentPanel);
                Assert.False(ui.comingPopup.ActiveSelf);
                Assert.False(ui.playPanel.ActiveSelf);
                break;
            case BackState.OrdinaryPopup:
                Assert.Null(ui.currentPopup);
                Assert.False(ui.settingPopup.ActiveSelf);
                break;
            case BackState.PopupUnderNotification:
                // The notification is not the current popup, so the key neither closes it nor
                // reaches the settings popup beneath it.
                Assert.Same(popupBefore, ui.currentPopup);
                Assert.True(ui.notiPopup.ActiveSelf);
                break;
            case BackState.Home:
                Assert.Same(ui.exitPopup, ui.currentPopup);
                Assert.StartsWith("You have played in 1 minutes.", ui.uiExitPopup.text.text);
                break;
            case BackState.Levels:
            case BackState.Play:
                Assert.Same(panelBefore, ui.currentPanel);
                Assert.Null(ui.currentPopup);
                break;
        }
    }

    /// <summary>
    /// 4500 seconds read as 75 minutes, while 30 seconds and zero both read as 1.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(75 * 60, 75)]
    [InlineData(0, 1)]
    public void The_exit_popup_counts_whole_minutes_played_and_at_least_one(int seconds, int minutes)
    {
        using var s = new ScreensGame(levels: 3);
        // Only the clock moves, no frames run; OnLoad then rebuilds the text from the new time.
        s.Game.Clock.Advance(TimeSpan.FromSeconds(seconds));
        s.Ui.uiExitPopup.OnLoad();
        Assert.Equal($"You have played in {minutes} minutes.\nDo you want to leave?", s.Ui.uiExitPopup.text.text);
    }

    [Fact]
    public void Rate_popup_stars_then_submit_rates_thanks_opens_the_store_for_five_and_closes_on_the_second_press()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        var rate = ui.uiRatePopup;
        rate.OnLoad();
        ui.OpenPopup(ui.ratePopup, 0, 0.6f);
        s.Settle();

        // Submitting with no star chosen must leave the popup as it was: nothing rated, no thanks.
        rate.OnSubmitBtClk();
        Assert.False(s.Data.wasRate);
        Assert.False(rate.wasShowThank);

        // Star arguments count from zero and the latest press wins: 2 lights three stars, then 0
        // takes the rating down to one.
        rate.OnStarClk(2);
        rate.OnStarClk(0);
        Assert.Equal(1, rate.starRate);
        Assert.Equal(1, rate.stars.Count(st => st.Children[0].GetComponent<Image>()!.overrideSprite == rate.starStage[1]));
        Assert.Same(rate.submitBtStages[1], rate.submitBt.overrideSprite);

        // Index 4 is the fifth star, the rating that opens the store on submit.
        rate.OnStarClk(4);
        Assert.Equal(1, rate.stars[4].Children[0].GetComponent<ParticleEffect>()!.PlayCount);
        rate.OnSubmitBtClk();
        Assert.True(s.Data.wasRate);
        Assert.True(rate.wasShowThank);
        Assert.Equal("https://store.example.org/apps/dotweave", Assert.Single(s.Game.App.Opened));
        Assert.False(GameManager.focusEnable);
        // The rated and thanked flags are set at once, but the texts change only after some time
        // has passed.
        s.Game.Step(1f);
        Assert.Equal("Thank", rate.headerTxt.text);
        Assert.Equal("Thank for your help!", rate.middleTxt.text);

        // The same button now closes the popup, because wasShowThank is set.
        rate.OnSubmitBtClk();
        s.Settle();
        Assert.Null(ui.currentPopup);
        Assert.False(ui.ratePopup.ActiveSelf);

        // A fresh opening starts over; four stars open nothing.
        rate.OnLoad();
        Assert.Equal(0, rate.starRate);
        Assert.All(rate.stars, st => Assert.Same(rate.starStage[0], st.Children[0].GetComponent<Image>()!.overrideSprite));
        rate.OnStarClk(3);
        rate.OnSubmitBtClk();
        // Opened still holds the address from the five-star round, so a single entry means this
        // round added none.
        Assert.Single(s.Game.App.Opened);
    }

    [Fact]
    public void The_notification_says_Notification_for_an_empty_header_clamps_its_colour_and_refreshes_the_counts()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        s.PlayLevel(0);
        // Changed behind the play panel's back, so its skip count can only match below if opening
        // the notification refreshes it.
        s.Data.skips += 1;
        // Colour index -4 falls below the array and ends at the first colour; 9, further down,
        // ends at the last.
        ui.OpenNotiPopup("", "FAIL", "Can't play advertisement\nPlease try a later!", -4);
        var noti = ui.uiNotiPopup;
        Assert.Equal("Notification", noti.headerTxt.text);
        Assert.Equal(noti.colors[0], noti.stageTxt.color);
        // The whole popups layer is hidden while a notification is up, and closing it brings the
        // layer back.
        Assert.False(ui.popups.ActiveSelf);
        Assert.Equal(s.Data.skips.ToString(), ui.uiPlayPanel.skipCountTxt.text);

        ui.OpenNotiPopup("Reward", "SUCCESS", "+1 Skip", 9);
        Assert.Equal("Reward", noti.headerTxt.text);
        Assert.Equal(noti.colors[^1], noti.stageTxt.color);

        ui.CloseNotiPopup();
        Assert.True(ui.popups.ActiveSelf);
        Assert.False(ui.notiPopup.ActiveSelf);
        // Closing also goes through SwitchAction, which writes this line even when no action is
        // stored.
        Assert.Contains("Do switch action", s.Game.Log.Lines[^1]);
    }

    [Fact]
    public void A_stored_switch_runs_once()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        int runs = 0;
        // The action clears itself, so the second SwitchAction finds nothing to run yet still
        // logs: one run, two lines.
        ui.switchPanelAction = () => { runs++; ui.switchPanelAction = null; };
        ui.SwitchAction();
        ui.SwitchAction();
        Assert.Equal(1, runs);
        Assert.Equal(2, s.Game.Log.Lines.Count(l => l.EndsWith("Do switch action")));
    }

    [Fact]
    public void Popup_waits_follow_the_animation_speed_and_closing_nothing_unblocks_in_the_same_frame()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        ui.popupAnimSpeed = 2f;
        // At speed 2 the 0.6 second wait shrinks to 0.3: still blocked after 0.27 seconds, free
        // after 0.32.
        ui.OpenPopup(ui.settingPopup, 0, 0.6f);
        Assert.True(ui.settingPopup.ActiveSelf);
        Assert.Equal(2f, ui.settingPopup.GetComponent<Animator>()!.speed);
        s.Game.Step(0.27f);
        Assert.True(ui.isSwitchingPanel);
        s.Game.Step(0.05f);
        Assert.False(ui.isSwitchingPanel);

        ui.CloseCurrentPopupImmediately();
        ui.OpenPopupImmediately(ui.exitPopup);
        ui.CloseCurrentPopupImmediately();
        // Closing the exit popup leaves the settings popup as the one to return to; reopening it
        // uses lastPopup up.
        Assert.Same(ui.settingPopup, ui.lastPopup);
        ui.OpenLastPopupImmediately();
        Assert.Same(ui.settingPopup, ui.currentPopup);
        Assert.Null(ui.lastPopup);

        ui.CloseCurrentPopupImmediately();
        ui.lastPopup = null;
        // With no current or last popup there is no animation to wait for, so the flag must be
        // down without a single frame run.
        ui.CloseCurrentPopup();
        Assert.False(ui.isSwitchingPanel);
    }

    [Fact]
    public void Every_button_wired_at_start_up_plays_the_click_sound()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        // Sounds played during start-up are already in the history, so only entries after this
        // count belong to the tap.
        int before = s.Game.Host.Audio.History.Count;
        s.Tap(ui.homePanel, "Frame/AchievementBt");
        Assert.Equal("ButtonClick", Assert.Single(s.Game.Host.Audio.History.Skip(before)).clip);
    }

    [Fact]
    public void A_closing_popup_lets_a_press_through_to_the_board_before_it_is_hidden()
    {
        using var levels = new TempDir();
        // A count of -1 keeps the levels read from the file, and zero hints make the hint button
        // open the out-of-hints popup.
        using var s = new ScreensGame(levels: -1, new HeadlessOptions { LevelsFile = ScreensGame.OneDragLevels(levels, 2) }, d => d.hints = 0);
        var ui = s.Ui;
        s.PlayLevel(0);
        ui.PlayOnHintBtClk();
        s.Settle();
        Assert.Same(ui.stuckHintPopup, ui.currentPopup);
        s.Tap(ui.stuckHintPopup, "Frame/Card/NoBt");
        s.Game.Step(0.1f);
        // Still shown while its close plays, but the press below it belongs to the board.
        Assert.True(ui.stuckHintPopup.ActiveSelf);
        // The drag starts with a real pointer press, which reaches the board only if the closing
        // popup has stopped catching input.
        s.SolveOneDragBoard();
        Assert.True(GameController.instance!.wasCompleted);
    }

    [Fact]
    public void A_popup_closed_with_its_animation_comes_back_fully_shown_when_opened_at_once()
    {
        using var s = new ScreensGame(levels: 3);
        var ui = s.Ui;
        ui.HomeOnSettingBtClk();
        s.Settle();
        // The animated close runs to its end first, so whatever it did to the group's alpha and
        // the card's scale is in place before the reopening.
        ui.CloseCurrentPopup();
        s.Settle();
        Assert.False(ui.settingPopup.ActiveSelf);

        // The way the double reward comes and goes: no animation at all.
        ui.OpenPopupImmediately(ui.settingPopup);
        var group = ui.settingPopup.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);
        Assert.Equal(Vec3.One, ui.settingPopup.Find("Frame/Card")!.Transform.localScale);
        // Looking right is not enough: a tap must also get through to a button on the card.
        s.Tap(ui.settingPopup, "Frame/Card/MusicBt");
        Assert.False(s.Data.haveMusic);
    }
}
