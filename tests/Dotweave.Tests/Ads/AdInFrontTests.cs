using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;
using Dotweave.Screens;

namespace Dotweave.Tests.Ads;

/// <summary>
/// While an ad covers the game, the back key and the pointer reach the ad alone, and the game
/// stands still as it would on a phone: its countdowns wait for the ad to close.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class AdInFrontTests
{
    [Fact]
    public void The_back_key_during_an_interstitial_reaches_only_the_ad_and_the_waiting_switch_still_runs()
    {
        using var s = new AdsGame();
        s.WaitUntilInterstitialsCanShow();
        var ui = s.Ui;
        ui.HomeOnSettingBtClk();
        s.Game.RunFrames(1);
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);
        var overlay = s.Network.Overlay!;

        // While the countdown runs, Escape closes nothing, behind the ad or on it.
        s.Game.PressKey(VirtualButtons.Cancel);
        s.Game.Step(0.5f);
        Assert.False(ui.exitPopup.ActiveSelf);
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);

        // Once the close button shows, Escape closes the ad, and only the ad.
        s.RunUntil(() => overlay.CloseButton.ActiveInHierarchy, "the close button");
        s.Game.PressKey(VirtualButtons.Cancel);
        s.Game.RunFrames(1);
        Assert.Null(s.Network.OpenPage);
        s.Game.Step(1f);
        Assert.True(ui.settingPopup.ActiveSelf);
        Assert.Same(ui.settingPopup, ui.currentPopup);
        Assert.False(ui.exitPopup.ActiveSelf);

        // The settings close with the back key, and the home panel is clear again.
        s.Game.PressKey(VirtualButtons.Cancel);
        s.Game.Step(1f);
        Assert.False(ui.settingPopup.ActiveSelf);
        Assert.Null(ui.currentPopup);
    }

    [Fact]
    public void The_interstitial_hold_back_stands_still_while_an_ad_is_up()
    {
        using var s = new AdsGame(new() { [AdSettings.InterstitialCloseAfterSeconds] = "3" });
        s.WaitUntilInterstitialsCanShow();
        // The next interstitial waits two minutes after this one.
        s.Prefs.SetInt("ads_inter_time", 120);
        s.Ui.HomeOnSettingBtClk();
        s.Game.RunFrames(1);
        Assert.Equal(HouseAdKind.Interstitial, s.Network.OpenPage);
        float holdBack = s.Ads.interstitialTAdWaitTime;
        Assert.True(holdBack > 0, "no hold-back after the interstitial");
        s.Game.Step(2.5f);
        Assert.Equal(holdBack, s.Ads.interstitialTAdWaitTime);
        s.CloseAdWhenAllowed();
        s.Game.Step(1f);
        Assert.InRange(s.Ads.interstitialTAdWaitTime, holdBack - 1.1f, holdBack - 0.9f);
    }

    [Fact]
    public void The_back_key_during_the_early_claim_video_leaves_the_daily_popup_and_claim_brings_it_back()
    {
        using var dir = new TempDir();
        var start = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(dir.File(GameDataManager.FileName),
            $"{{\"levelDatas\":[],\"dateTicks\":{start.Date.Ticks},\"currentDailyGift\":1,\"wasRewardDailyGift\":true,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}}");
        using var game = HeadlessGame.StartInGame(dir.Path, new HeadlessOptions
        {
            UtcNow = start,
            Settings = new() { [AdSettings.RewardedSeconds] = "2", [AdSettings.LoadDelaySeconds] = "0.2" },
        });
        var ui = UIManager.instance!;
        var daily = ui.dailyPopup!;
        Assert.True(game.RunUntil(() => IAdsManager.instance!.currentAdControllerReward != null, 6f), "no rewarded video became ready");
        ui.OpenPopup(daily, 0, 0.6f);
        Assert.True(game.RunUntil(() => !ui.isSwitchingPanel, 2f));
        game.Tap(daily.Find("Frame/Card/EarlyClaimBt")!);
        var network = (HouseAdNetwork)game.Services.Get<IAdNetwork>();
        Assert.True(game.RunUntil(() => network.OpenPage == HouseAdKind.RewardedVideo, 1f), "the video did not open");

        // Back during the video: the video counts on, the popup behind stays.
        game.PressKey(VirtualButtons.Cancel);
        game.Step(0.5f);
        Assert.True(daily.ActiveSelf);
        Assert.Equal(HouseAdKind.RewardedVideo, network.OpenPage);
        Assert.Same(daily, ui.currentPopup);

        Assert.True(game.RunUntil(() => ui.doubleRewardPopup!.ActiveSelf, 3f), "the video did not pay");
        Assert.Same(daily, ui.lastPopup);
        game.PressKey(VirtualButtons.Cancel);
        game.RunFrames(1);
        Assert.Null(network.OpenPage);
        Assert.True(game.RunUntil(() => game.Host.IsFocused, 1f));

        // Claim on the double reward brings back the daily popup, not the double reward itself.
        Assert.True(game.RunUntil(() => ui.uiDoubleRewardPopup!.noThankTxt.text == "Claim", 8f));
        game.Tap(ui.doubleRewardPopup!.Find("Frame/Card/NoThankBt")!);
        game.Step(1f);
        Assert.False(ui.doubleRewardPopup.ActiveSelf);
        Assert.True(daily.ActiveSelf);
        Assert.Same(daily, ui.currentPopup);
    }
}
