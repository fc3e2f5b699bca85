/*
 * Follows interstitials through the full headless game, both those that hold up a panel switch and
 * those offered when the app regains focus. A switch is parked in switchPanelAction, the ad opens
 * a frame later, and the switch runs when the ad closes or fails to show. Two pieces of state
 * decide whether an ad comes: the hold-back countdown interstitialTAdWaitTime for switches, and
 * the static GameManager.focusEnable for focus gains. Log lines are counted to prove that each
 * step happened the expected number of times.
 */
using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;

namespace Dotweave.Tests.Ads;

[Collection(SceneCollection.Name)]
public sealed class InterstitialStoryTests
{
    [Fact]
    public void A_screen_switch_waits_for_the_interstitial_and_runs_once_after_focus_comes_back()
    {
        using var s = new AdsGame();
        s.WaitUntilInterstitialsCanShow();
        var ui = s.Ui;

        ui.HomeOnSettingBtClk();
        // The press only parks the switch; the settings popup must not open until the ad is done.
        Assert.NotNull(ui.switchPanelAction);
        Assert.Equal(1, s.LogCount("Remote Show Inter"));
        s.Game.RunFrames(1);
        // The ad is up: the game lost focus on the ad's errand, and the switch still waits.
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);
        Assert.False(s.Game.Host.IsFocused);
        Assert.False(GameManager.focusEnable);
        Assert.Equal(1, s.LogCount("Game Unfocus"));
        Assert.False(ui.settingPopup.ActiveSelf);
        Assert.Contains("AD_INTERSTITIAL", s.AnalyticsEvents());

        // The close button only comes after the countdown.
        Assert.False(s.Network.Overlay!.CloseButton.ActiveSelf);
        Assert.StartsWith("Close in ", s.Network.Overlay.CountdownText);
        s.CloseAdWhenAllowed();

        Assert.True(s.Game.Host.IsFocused);
        // Since focusEnable was false, this focus gain only sets it again and is not logged as an
        // ordinary Game Focus.
        Assert.Equal(1, s.LogCount("Enable Focusable"));
        Assert.Equal(0, s.LogCount("Game Focus"));
        Assert.Equal(1, s.LogCount("Do switch action"));
        Assert.Null(ui.switchPanelAction);
        // One second covers the popup's opening and also the half-second load delay set by
        // AdsGame, so the next interstitial is ready too.
        s.Game.Step(1f);
        Assert.True(ui.settingPopup.ActiveSelf);
        Assert.Null(s.Network.OpenPage);
        // The next interstitial is on its way, and the stored switch did not run again.
        Assert.True(s.Network.IsInterstitialReady());
        Assert.Equal(1, s.LogCount("Do switch action"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_lets_the_switch_run_at_once()
    {
        using var s = new AdsGame(new() { [AdSettings.InterstitialFailShow] = "true" });
        s.WaitUntilInterstitialsCanShow();

        s.Ui.HomeOnSettingBtClk();
        // The switch is parked before the outcome is known; the failure arrives in the next frame
        // and releases it.
        Assert.NotNull(s.Ui.switchPanelAction);
        s.Game.RunFrames(1);

        Assert.Equal(1, s.LogCount("Do switch action"));
        Assert.Equal(1, s.LogCount("Interstitial Show Failed: "));
        Assert.Null(s.Ui.switchPanelAction);
        Assert.Null(s.Network.OpenPage);
        Assert.True(s.Game.Host.IsFocused);
        Assert.True(GameManager.focusEnable);
        s.Game.Step(1f);
        Assert.True(s.Ui.settingPopup.ActiveSelf);
    }

    [Fact]
    public void The_stored_hold_back_keeps_the_next_interstitial_away_until_it_has_run_out()
    {
        // The stored value of 30 seconds is applied at start-up, and ads_focus at 0 keeps focus
        // interstitials out of this story.
        using var s = new AdsGame(storedPrefs: new() { ["ads_inter_time"] = 30, ["ads_focus"] = 0, ["rate_frequence"] = "10,25" });
        Assert.Equal(1, s.LogCount("Set intersitial time: 30"));
        s.WaitUntilInterstitialsCanShow();
        // Within the start-up hold-back nothing is shown.
        Assert.False(s.SwitchToSettings());
        Assert.Equal(1, s.LogCount("Remote Wait to show Inter next time"));

        // Ends the start-up hold-back by hand, so the next press brings an ad without waiting.
        s.Ads.interstitialTAdWaitTime = 0;
        // True means only that the switch is parked; the ad needs the following frame to open.
        Assert.True(s.SwitchToSettings());
        s.Game.RunFrames(1);
        s.CloseAdWhenAllowed();
        s.Game.Step(1f);
        // The released switch has opened the settings, which must be closed so that the next press
        // starts from the home panel.
        s.Ui.CloseCurrentPopup();
        s.Game.Step(1f);
        // Showing the ad set the hold-back to 30 again, and about two seconds have been stepped
        // since it closed, leaving about 28.
        Assert.InRange(s.Ads.interstitialTAdWaitTime, 20f, 30f);

        s.Game.Step(15f);
        // About 13 seconds are left, so the ad is refused. The refused call itself runs two more
        // seconds while it opens and closes the popup.
        Assert.False(s.SwitchToSettings());
        Assert.Equal(2, s.LogCount("Remote Wait to show Inter next time"));

        // About 11 seconds were left, so these 15 run the hold-back out.
        s.Game.Step(15f);
        Assert.True(s.SwitchToSettings());
    }

    /// <summary>
    /// focusEnable works once per errand: an ad or the share sheet clears it before focus is lost,
    /// and the next focus gain sets it again without offering an ad. Only a focus gain that finds
    /// it set offers one.
    /// </summary>
    [Fact]
    public void A_focus_interstitial_shows_on_an_ordinary_return_but_not_after_a_rewarded_video_or_the_share_sheet()
    {
        using var s = new AdsGame(storedPrefs: new() { ["ads_inter_time"] = 60, ["ads_focus"] = 1, ["rate_frequence"] = "10,25" });
        s.WaitUntilInterstitialsCanShow();
        float holdBack = s.Ads.interstitialTAdWaitTime;

        // An ordinary return: the interstitial starts at the end of that frame, and leaves the hold-back alone.
        s.Game.SetFocus(false);
        s.Game.SetFocus(true);
        Assert.Equal(1, s.LogCount("Focus inter: True"));
        // The return has only been noted so far; the request is logged in the next frame and the
        // page opens in the one after.
        Assert.Null(s.Network.OpenPage);
        s.Game.RunFrames(1);
        Assert.Equal(1, s.LogCount("Show Interstitial"));
        s.Game.RunFrames(1);
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);
        Assert.True(s.Ads.interstitialTAdWaitTime > holdBack - 1f);
        s.CloseAdWhenAllowed();
        // With no switch waiting, closing it only writes the switch line.
        Assert.Equal(1, s.LogCount("Do switch action"));
        // The shorter text matches both True and False, so a count of one shows that closing the
        // ad was not taken for another return.
        Assert.Equal(1, s.LogCount("Focus inter: "));

        // Back from a rewarded video: focus only re-arms.
        s.RunUntil(() => s.Ads.currentAdControllerReward != null, "a rewarded video");
        s.Ui.OnRewardAdsBtClk(1);
        s.Game.RunFrames(1);
        Assert.Equal(HouseAdKind.RewardedVideo, s.Network.OpenPage);
        s.CloseAdWhenAllowed();
        s.Game.Step(0.5f);
        Assert.Equal(1, s.LogCount("Focus inter: "));
        Assert.Equal(1, s.LogCount("Show Interstitial"));
        s.Ui.CloseNotiPopup();

        // Back from the share sheet, which clears the flag before it leaves.
        GameManager.focusEnable = false;
        s.Game.SetFocus(false);
        s.Game.SetFocus(true);
        s.Game.Step(0.5f);
        Assert.Equal(1, s.LogCount("Focus inter: "));
        Assert.Null(s.Network.OpenPage);

        // A later ordinary return offers one again.
        s.RunUntil(() => s.Network.IsInterstitialReady(), "the next interstitial");
        s.Game.SetFocus(false);
        s.Game.SetFocus(true);
        s.Game.RunFrames(2);
        Assert.Equal(2, s.LogCount("Focus inter: True"));
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);
    }
}
