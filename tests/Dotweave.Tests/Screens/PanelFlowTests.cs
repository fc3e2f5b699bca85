/*
 * Follows the player between the home, level select and play panels and the popups over them.
 * Tests tap buttons or call the UI manager's handlers directly, then call Settle so that a
 * transition ends before the next command; a command sent earlier is refused. beforeStart sets
 * level states and stocks before the screens read them. The outcome is read back from the current
 * panel and popup, the current level index, the counters and the analytics.
 */
using Dotweave.Flow;

namespace Dotweave.Tests.Screens;

[Collection(SceneCollection.Name)]
public sealed class PanelFlowTests
{
    [Fact]
    public void Play_closes_home_at_once_loads_half_a_second_later_and_opens_play_once_home_is_hidden()
    {
        using var s = new ScreensGame();
        s.WaitForAnalytics();
        var ui = s.Ui;
        Assert.True(ui.homePanel.ActiveSelf);
        Assert.Same(ui.homePanel, ui.currentPanel);

        s.Tap(ui.homePanel, "Frame/PlayBt");
        Assert.True(ui.isSwitchingPanel);
        Assert.Equal("Close", ui.homePanel.GetComponent<Animator>()!.CurrentState);
        // 0.4 seconds stays short of the half second after which the level loads, so the play
        // panel must still be hidden.
        s.Game.Step(0.4f);
        Assert.False(ui.playPanel.ActiveSelf);
        // Never both panels at once: play shows in the frame after home is hidden, not before.
        Assert.True(s.Game.RunUntil(() => ui.playPanel.ActiveSelf || !ui.homePanel.ActiveSelf, 0.5f));
        // The run above stops at the first frame in which either panel changes, which is where an
        // overlap would show.
        Assert.False(ui.homePanel.ActiveSelf && ui.playPanel.ActiveSelf);
        Assert.True(s.Game.RunUntil(() => ui.playPanel.ActiveSelf, 0.2f));
        s.Settle();
        Assert.Same(ui.playPanel, ui.currentPanel);
        Assert.Equal("Chapter 1 - Level 1", ui.uiPlayPanel.headerTxt.text);
        Assert.True(ui.uiPlayPanel.hintBt.ActiveSelf);
        Assert.False(ui.uiPlayPanel.nextLevelBt.ActiveSelf);
        // The event's number is one-based and padded to three digits, so index 0 gives Level_001.
        // Comparing the whole list also rules out a second load.
        Assert.Equal(new[] { "Level_001" }, s.Analytics().Where(e => e.StartsWith("Level_")));
        Assert.Equal("Play", s.Analytics("screen").Last());
    }

    [Fact]
    public void Commands_are_refused_while_a_transition_runs()
    {
        using var s = new ScreensGame();
        var ui = s.Ui;
        ui.HomeOnLevelsBtClk();
        Assert.True(ui.isSwitchingPanel);
        // No time is stepped after the first command, so these two arrive during its transition.
        // Settling afterwards shows that they were dropped, not queued for later.
        ui.HomeOnSettingBtClk();
        ui.HomeOnPlayBtClk();
        s.Settle();
        Assert.Same(ui.levelsPanel, ui.currentPanel);
        Assert.Null(ui.currentPopup);
        Assert.False(ui.settingPopup.ActiveSelf);
        Assert.False(ui.playPanel.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_does_nothing_and_minus_one_plays_the_current_level()
    {
        using var s = new ScreensGame(beforeStart: d => d.levelDatas[1] = LevelStaged.Open);
        var ui = s.Ui;
        ui.HomeOnLevelsBtClk();
        s.Settle();
        // Only indices 0 and 1 are open, so 5 is locked. The refusal shows at once as a transition
        // that never starts, which is why nothing is settled here.
        ui.LevelsOnPlayBtClk(5);
        Assert.False(ui.isSwitchingPanel);
        Assert.Same(ui.levelsPanel, ui.currentPanel);

        Assert.Equal(1, GameDataManager.currentLevelIndex);
        // The current level is index 1, the highest open one, so -1 leads to Level 2.
        ui.LevelsOnPlayBtClk(-1);
        s.Settle();
        Assert.Same(ui.playPanel, ui.currentPanel);
        Assert.Equal("Chapter 1 - Level 2", ui.uiPlayPanel.headerTxt.text);
    }

    [Fact]
    public void Back_from_play_leads_to_the_level_select_and_back_from_there_home_offers_the_highest_open_level()
    {
        using var s = new ScreensGame(beforeStart: d => { d.levelDatas[0] = LevelStaged.Complete; d.levelDatas[1] = LevelStaged.Open; });
        var ui = s.Ui;
        s.PlayLevel(0);
        // Playing a finished level makes it the current one even though index 1 is open. Returning
        // all the way home moves the current level to the highest open one again.
        Assert.Equal(0, GameDataManager.currentLevelIndex);
        ui.PlayOnBackBtClk();
        s.Settle();
        Assert.Same(ui.levelsPanel, ui.currentPanel);
        Assert.False(ui.playPanel.ActiveSelf);

        ui.LevelsOnBackBtClk();
        s.Settle();
        Assert.Same(ui.homePanel, ui.currentPanel);
        Assert.Equal(1, GameDataManager.currentLevelIndex);
        Assert.Equal("Chapter 1 - Level 2", ui.uiHomePanel.tapText.text);
    }

    [Fact]
    public void The_play_panel_names_chapter_and_level_and_swaps_its_buttons_when_solved()
    {
        using var s = new ScreensGame(beforeStart: d => { for (int i = 0; i <= 45 && i < d.levelDatas.Count; i++) d.levelDatas[i] = LevelStaged.Open; });
        var ui = s.Ui;
        // With 20 levels to a chapter, index 44 gives 44 / 20 = 2 and 44 % 20 = 4, shown one-based
        // as Chapter 3 - Level 5.
        s.PlayLevel(44);
        Assert.Equal("Chapter 3 - Level 5", ui.uiPlayPanel.headerTxt.text);
        // Called on its own with the board unsolved, so just the panel's reaction to completion is
        // under test.
        ui.OnComplete(false);
        var play = ui.uiPlayPanel;
        Assert.False(play.hintBt.ActiveSelf);
        Assert.False(play.skipBt.ActiveSelf);
        Assert.True(play.captureBt.ActiveSelf);
        Assert.True(play.nextLevelBt.ActiveSelf);
        Assert.Contains("Completed", play.anim!.TriggerLog);

        // Restart loads the same level in place with the "Next" animation and the playing buttons.
        ui.PlayOnRestartBtClk();
        // Nothing is settled first: a restart swaps the buttons back at once, since it runs no
        // panel transition.
        Assert.True(play.hintBt.ActiveSelf);
        Assert.False(play.nextLevelBt.ActiveSelf);
        Assert.Equal("Next", play.anim.TriggerLog[^1]);
        Assert.Same(ui.playPanel, ui.currentPanel);
    }

    [Fact]
    public void Next_level_and_skip_on_the_last_level_open_the_coming_popup_whose_close_returns_home()
    {
        // With three levels, index 2 is the last one, so there is no next level to load.
        using var s = new ScreensGame(levels: 3, beforeStart: d => d.levelDatas[2] = LevelStaged.Open);
        var ui = s.Ui;
        s.PlayLevel(2);
        ui.OnComplete(false);
        s.Settle();
        ui.PlayOnNextLevelBtClk();
        s.Settle();
        Assert.Same(ui.comingPopup, ui.currentPopup);
        ui.CloseComingPopup();
        s.Settle();
        Assert.Same(ui.homePanel, ui.currentPanel);
        Assert.False(ui.comingPopup.ActiveSelf);

        s.PlayLevel(2);
        // The skip is spent even though no level follows: the stock falls by one and the counter
        // shows it, while the coming popup opens.
        int skips = s.Data.skips;
        ui.PlayOnSkipBtClk();
        Assert.Equal(skips - 1, s.Data.skips);
        s.Settle();
        Assert.Same(ui.comingPopup, ui.currentPopup);
        Assert.Equal((skips - 1).ToString(), ui.uiPlayPanel.skipCountTxt.text);
    }

    [Fact]
    public void Skip_loads_the_next_level_in_place_and_with_no_skips_opens_the_stuck_popup()
    {
        using var s = new ScreensGame(beforeStart: d => d.skips = 1);
        s.WaitForAnalytics();
        var ui = s.Ui;
        s.PlayLevel(0);
        ui.PlayOnSkipBtClk();
        Assert.Equal(1, GameDataManager.currentLevelIndex);
        Assert.Equal("Chapter 1 - Level 2", ui.uiPlayPanel.headerTxt.text);
        Assert.Equal("Next", ui.uiPlayPanel.anim!.TriggerLog[^1]);
        Assert.Equal("0", ui.uiPlayPanel.skipCountTxt.text);

        // The only skip went on the first press, so this one opens the stuck popup and leaves the
        // level index at 1.
        ui.PlayOnSkipBtClk();
        s.Settle();
        Assert.Same(ui.stuckSkipPopup, ui.currentPopup);
        Assert.Equal(1, GameDataManager.currentLevelIndex);
        Assert.Contains("Popup_Skip_Show", s.Analytics());
        // The event names the level that was left, one-based: 001 for index 0.
        Assert.Contains("Level_Skip_001", s.Analytics());
    }

    [Fact]
    public void Hint_with_none_opens_the_stuck_popup_and_with_two_spends_one()
    {
        using var s = new ScreensGame(beforeStart: d => d.hints = 0);
        s.WaitForAnalytics();
        var ui = s.Ui;
        s.PlayLevel(0);
        ui.PlayOnHintBtClk();
        s.Settle();
        Assert.Same(ui.stuckHintPopup, ui.currentPopup);
        // Counted, not just looked for, because one press must log the popup once.
        Assert.Equal(1, s.Analytics().Count(e => e == "Popup_Hint_Show"));
        ui.CloseCurrentPopup();
        s.Settle();

        // The stock is changed in the live data without telling the panel, so the press has to
        // read it afresh, spend one and rewrite the counter.
        s.Data.hints = 2;
        ui.PlayOnHintBtClk();
        Assert.Equal(1, s.Data.hints);
        Assert.Equal("1", ui.uiPlayPanel.hintCountTxt.text);
        Assert.True(ui.uiPlayPanel.hintBt.ActiveSelf);

        // Once solved, hint and skip are refused.
        ui.OnComplete(false);
        // OnComplete was called without a solved board, so the controller's flag is set by hand to
        // put the game in the solved state that refuses both commands.
        GameController.instance!.wasCompleted = true;
        ui.PlayOnHintBtClk();
        ui.PlayOnSkipBtClk();
        Assert.Equal(1, s.Data.hints);
        // The sum is 1 while the index is still 0, which shows that the skip did not move on to
        // the next level.
        Assert.Equal(1, GameDataManager.currentLevelIndex + 1);
    }

    [Fact]
    public void Hint_is_refused_while_a_hint_shows_on_a_shipped_level()
    {
        // All levels are opened because the one to play is searched for below and may sit anywhere
        // in the list.
        using var s = new ScreensGame(levels: -1, beforeStart: d =>
        {
            d.hints = 2;
            for (int i = 0; i < d.levelDatas.Count; i++) d.levelDatas[i] = LevelStaged.Open;
        });
        var ui = s.Ui;
        // A level that does not show its hint from the start (the lessons do).
        int level = LevelManager.instance!.levels.FindIndex(l => !l.hintEnable && l.map?.hint.hintColors.Count > 0);
        // FindIndex gives -1 when no level qualifies, so a change to the levels is reported here
        // and not by a confusing failure later. A level whose map is null never qualifies, since
        // null compared with 0 is false.
        Assert.True(level >= 0);
        s.PlayLevel(level);
        Assert.False(Dotweave.Board.GameplayHint.instance!.isHint);
        ui.PlayOnHintBtClk();
        Assert.Equal(1, s.Data.hints);
        Assert.True(Dotweave.Board.GameplayHint.instance!.isHint);
        // One hint is still in stock, so this refusal comes from the hint on show and not from an
        // empty stock.
        ui.PlayOnHintBtClk();
        Assert.Equal(1, s.Data.hints);
        Assert.Equal("1", ui.uiPlayPanel.hintCountTxt.text);
    }
}
