/*
 * Plays the gift through a headless game with a fixed clock, from the popup at start-up to the
 * payout and the save file. A claim runs in two steps: the daily popup's button marks the gift as
 * taken and opens the double-reward offer, and the offer then pays, once by its plain button or
 * twice after a video. The early claim puts a video before that same offer. The helpers read the
 * game's static instances, so they work only after HeadlessGame.StartInGame has run. Time moves
 * only when a test steps the game, so the order of taps and steps decides what a countdown shows.
 */
using Dotweave.Ads;
using Dotweave.Flow;
using Dotweave.Rewards;
using Dotweave.Screens;

namespace Dotweave.Tests.Rewards;

/// <summary>The daily gift as a player meets it: the popup at start-up, claiming, doubling, the early claim.</summary>
[Collection(SceneCollection.Name)]
public sealed class DailyGiftStoryTests
{
    /// <summary>
    /// A fixed UTC time keeps the roll-over predictable: the saves below are stamped with this
    /// date, so they count as today's.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    private static HeadlessOptions Options => new()
    {
        UtcNow = Start,
        // Short videos keep the stories quick; the offer's own countdown is what is under test.
        Settings = new() { [AdSettings.RewardedSeconds] = "1", [AdSettings.LoadDelaySeconds] = "0.2" },
    };

    /// <summary>
    /// Looked up again on each use, so these follow the game the current test has started instead
    /// of keeping one from an earlier test.
    /// </summary>
    private static UIManager Ui => UIManager.instance!;
    private static GameData Data => GameDataManager.instance!.gameData;
    private static UIDoubleRewardPopup Double => Ui.uiDoubleRewardPopup!;

    private static SceneObject Control(SceneObject popup, string name) =>
        popup.Find("Frame/Card/" + name) ?? throw new ArgumentException(name + " not found");

    /// <summary>A saved game on the start day with the gift at <paramref name="index"/> already taken.</summary>
    private static void WriteClaimedToday(TempDir dir, int index) =>
        File.WriteAllText(dir.File(GameDataManager.FileName),
            $"{{\"levelDatas\":[],\"dateTicks\":{Start.Date.Ticks},\"currentDailyGift\":{index},\"wasRewardDailyGift\":true,\"hints\":1,\"skips\":1,\"wasRate\":false,\"haveMusic\":true,\"haveSFX\":true}}");

    /// <summary>The mark on the home panel's Daily button.</summary>
    private static SceneObject DailyBadge(HeadlessGame game) =>
        Ui.homePanel.Find("Frame/DailyGiftBt/Badge") ?? throw new InvalidOperationException("no badge");

    /// <summary>
    /// Both are needed: without a ready video the reward buttons have nothing to play, and the
    /// stories also look for analytics lines in the log. Call it before a claim, because an open
    /// offer counts down while the game runs.
    /// </summary>
    private static void WaitForVideoAndAnalytics(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => IAdsManager.instance!.currentAdControllerReward != null && FirebaseManager.firebaseInitialized, 6f),
            "no rewarded video became ready");

    [Fact]
    public void First_start_opens_the_popup_half_a_second_after_home_and_refuses_commands_until_it_is_open()
    {
        using var dir = new TempDir();
        float homeShownAt = -1;
        // Set before the game starts, otherwise the call that shows the home panel would be missed
        // and the time would stay at -1.
        GameManager.callObserver = name =>
        {
            if (name == "UIManager.OnStart") homeShownAt = GameHost.Current!.Time.time;
        };
        using var game = HeadlessGame.StartInGame(dir.Path, Options);
        var daily = Ui.dailyPopup!;

        Assert.True(Ui.homePanel.ActiveSelf);
        // The home panel is visible but still switching, so the press on Levels that follows must
        // be ignored; the check that the levels panel is inactive comes at the end.
        Assert.True(Ui.isSwitchingPanel);
        Ui.HomeOnLevelsBtClk();
        Assert.True(game.RunUntil(() => daily.ActiveSelf, 2f));
        // The delay is half a second, with 0.02 s of slack because time advances in whole frames.
        Assert.InRange(game.Host.Time.time - homeShownAt, 0.5f - 0.02f, 0.5f + 0.02f);
        // The popup is active here but may still be opening, so this press must be refused as
        // well.
        Ui.HomeOnSettingBtClk();
        Assert.True(game.RunUntil(() => !Ui.isSwitchingPanel, 2f));
        Assert.Same(Ui.homePanel, Ui.currentPanel);
        Assert.Same(daily, Ui.currentPopup);
        Assert.False(Ui.levelsPanel.ActiveSelf);
        Assert.False(Ui.settingPopup.ActiveSelf);

        var buttons = Ui.uiDailyPopup!.uiDailyGiftBts;
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6" }, buttons.Select(b => b.dayTxt.text));
        Assert.True(Control(daily, "ClaimBt").ActiveSelf);
        Assert.False(Control(daily, "EarlyClaimBt").ActiveSelf);
        // The roll-over stores midnight of the current date, not the moment of the start.
        Assert.Equal(Start.Date.Ticks, Data.dateTicks);
        Assert.Equal(0, Data.currentDailyGift);
    }

    [Fact]
    public void Claiming_pays_once_after_the_offer_runs_out_and_the_daily_popup_shows_the_bubble()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path, Options);
        // WaitForOpen returns the close button at Frame/Card/CloseBt, so three parents up is the
        // popup itself.
        var daily = DailyPopupSteps.WaitForOpen(game).Parent!.Parent!.Parent!;
        var first = Ui.uiDailyPopup!.uiDailyGiftBts[0];
        Assert.True(DailyBadge(game).ActiveSelf, "the badge is missing while today's gift waits");
        Assert.True(first.currentDayImg.SceneObject.ActiveSelf);
        Assert.False(first.haveClaimedImg.SceneObject.ActiveSelf);
        Assert.Equal(Dotweave.Scenes.ScreenColors.Yellow, first.dayTxt.color);
        // Kept to show at the end that the plain payment has not written the file.
        string savedBefore = File.ReadAllText(dir.File(GameDataManager.FileName));

        // Another day's button does nothing.
        game.Tap(Ui.uiDailyPopup.uiDailyGiftBts[2].SceneObject);
        Assert.False(Data.wasRewardDailyGift);
        Assert.False(Ui.doubleRewardPopup!.ActiveSelf);

        // Claiming marks the gift as taken but pays nothing yet. The daily popup makes way for the
        // offer and is remembered as the last popup, so that it can come back afterwards.
        game.Tap(Control(daily, "ClaimBt"));
        var popup = Ui.doubleRewardPopup!;
        Assert.True(popup.ActiveSelf);
        Assert.False(daily.ActiveSelf);
        Assert.Same(daily, Ui.lastPopup);
        Assert.True(Data.wasRewardDailyGift);
        // The badge follows the claim only on the next frame.
        game.RunFrames(1);
        Assert.False(DailyBadge(game).ActiveSelf, "the badge stayed after the claim");
        Assert.Equal(("+1 Hint", "Do you want to claim more reward?", "No, Thank"), (Double.infoTxt.text, Double.text.text, Double.noThankTxt.text));
        Assert.True(Double.x2Bt.ActiveSelf);

        // Half the bar is left after 2.5 s, so the offer lasts about five seconds; the next 2.6 s
        // carry it past the end.
        game.Step(2.5f);
        Assert.InRange(Double.slider.fillAmount, 0.45f, 0.55f);
        Assert.True(Double.x2Bt.ActiveSelf);
        game.Step(2.6f);
        Assert.False(Double.x2Bt.ActiveSelf);
        Assert.Equal(0, Double.slider.fillAmount);
        Assert.Equal(("Claim your reward now!", "Claim"), (Double.text.text, Double.noThankTxt.text));
        Assert.Same(Double.noThankSprs[1], Double.noThankImg.sprite);

        // Read after the offer has run out, so the next check shows that only the button pays, and
        // pays one hint.
        int hints = Data.hints;
        game.Tap(Control(popup, "NoThankBt"));
        Assert.Equal(hints + 1, Data.hints);
        Assert.False(popup.ActiveSelf);
        Assert.True(daily.ActiveSelf);
        Assert.Same(daily, Ui.currentPopup);
        Assert.Equal("+1 Hint", Ui.uiDailyPopup.rewardTxt.text);
        Assert.Contains("DoReward", Ui.uiDailyPopup.rewardTxt.GetComponent<Animator>()!.TriggerLog);
        Assert.True(first.haveClaimedImg.SceneObject.ActiveSelf);
        Assert.False(Control(daily, "ClaimBt").ActiveSelf);
        Assert.True(Control(daily, "EarlyClaimBt").ActiveSelf);

        // A second claim, from either popup, pays nothing; a single payment waits for the next save.
        Double.OnClaimBtClk();
        DailyGiftManager.instance!.OnClaimBtClk(-1);
        Assert.Equal(hints + 1, Data.hints);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(savedBefore, File.ReadAllText(dir.File(GameDataManager.FileName)));
    }

    [Fact]
    public void Doubling_through_a_video_pays_twice_logs_it_and_saves_while_the_offer_waits_for_the_video()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path, Options);
        var daily = DailyPopupSteps.WaitForOpen(game).Parent!.Parent!.Parent!;
        // Done before the claim because the wait may take up to six seconds, longer than the offer
        // stays open.
        WaitForVideoAndAnalytics(game);
        game.Tap(Control(daily, "ClaimBt"));
        int hints = Data.hints;

        game.Tap(Double.x2Bt);
        // The doubling video is requested under index 3, the early claim below under index 0; the
        // index tells the payout which reward was earned.
        Assert.Equal(3, IAdsManager.instance!.rewardIndex);
        Assert.True(game.RunUntil(() => !game.Host.IsFocused, 1f), "the video did not open");
        // Losing focus means the video is open. The bar must then stand still, or the offer could
        // run out while the player watches.
        float fill = Double.slider.fillAmount;
        game.Step(0.5f);
        Assert.Equal(fill, Double.slider.fillAmount);

        Assert.True(game.RunUntil(() => Double.wasClaimed, 3f), "the video did not pay");
        Assert.Equal(hints + 2, Data.hints);
        Assert.Equal("+2 Hints", Double.infoTxt.text);
        Assert.Equal("+2 Hints", Ui.uiDailyPopup!.rewardTxt.text);
        Assert.Equal("+2 Hints", UIToast.Current);
        Assert.True(daily.ActiveSelf);
        Assert.Contains("DailyGift_Double", game.Log.Lines);
        Assert.Contains("DailyGift_Checkin_0", game.Log.Lines);
        // Unlike the plain claim, the doubled payment is on disk at once. The parser's problem
        // text becomes the failure message.
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(GameDataManager.FileName)), out var saved, out var problem), problem);
        Assert.Equal((hints + 2, true, 0), (saved.hints, saved.wasRewardDailyGift, saved.currentDailyGift));

        // The payout of a second video changes the texts only.
        DailyGiftManager.instance!.OnClaimX2();
        Assert.Equal(hints + 2, Data.hints);
    }

    [Fact]
    public void The_early_claim_after_the_last_day_wraps_to_the_first_gift_and_saves_before_paying()
    {
        using var dir = new TempDir();
        // Index 5 is the last of the six gifts, and the file starts with one hint and one skip.
        WriteClaimedToday(dir, 5);
        using var game = HeadlessGame.StartInGame(dir.Path, Options);
        var daily = Ui.dailyPopup!;
        // One second is past the half-second delay of the start-up popup, so its absence means
        // today's gift is known to be taken.
        game.Step(1f);
        Assert.False(daily.ActiveSelf);
        Assert.False(DailyBadge(game).ActiveSelf, "the badge shows though today's gift is taken");
        WaitForVideoAndAnalytics(game);

        // The popup does not open by itself on this day, so the test opens it and waits until
        // commands are accepted.
        Ui.OpenPopup(daily, 0, 0.6f);
        Assert.True(game.RunUntil(() => !Ui.isSwitchingPanel, 2f));
        Assert.False(Control(daily, "ClaimBt").ActiveSelf);
        game.Tap(Control(daily, "EarlyClaimBt"));
        Assert.Equal(0, IAdsManager.instance!.rewardIndex);
        Assert.True(game.RunUntil(() => Ui.doubleRewardPopup!.ActiveSelf, 3f), "the video did not pay");

        // The index wraps from 5 to 0 and the claim stays marked, so the early gift cannot be
        // claimed again by the normal button.
        Assert.Equal((0, true), (Data.currentDailyGift, Data.wasRewardDailyGift));
        Assert.Contains("DailyGift_Early_0", game.Log.Lines);
        Assert.True(GameDataJson.TryParse(File.ReadAllBytes(dir.File(GameDataManager.FileName)), out var saved, out var problem), problem);
        // The file already has the new index but still one hint: the claim is saved before the
        // offer pays it.
        Assert.Equal((0, true, 1), (saved.currentDailyGift, saved.wasRewardDailyGift, saved.hints));
        Assert.Equal("+1 Hint", Double.infoTxt.text);

        // The offer stands still behind the ad page; back in focus it runs down as usual, and the
        // plain claim pays the early gift.
        game.Step(2f);
        Assert.Equal(1, Double.slider.fillAmount);
        var overlay = game.Scene.FindAll<Dotweave.Engine.Services.Ads.HouseAdOverlay>(includeInactive: false).Single();
        game.Tap(overlay.CloseButton);
        Assert.True(game.RunUntil(() => game.Host.IsFocused, 1f), "closing the ad page did not bring the game back");
        // The button text changes to "Claim" when the countdown ends; eight seconds leave room for
        // the full five.
        Assert.True(game.RunUntil(() => Double.noThankTxt.text == "Claim", 8f));
        game.Tap(Control(Ui.doubleRewardPopup!, "NoThankBt"));
        // One hint from the file plus one from the early gift, with no doubling.
        Assert.Equal(2, Data.hints);
        Assert.True(Ui.uiDailyPopup!.uiDailyGiftBts[0].currentDayImg.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_gift_of_an_unknown_type_closes_and_shows_the_bubble_without_paying()
    {
        using var dir = new TempDir();
        using var game = HeadlessGame.StartInGame(dir.Path, Options);
        DailyPopupSteps.WaitForOpen(game);
        // Both counts are set, so a payment that went by the counts instead of the type would show
        // up in the totals.
        var odd = new DailyGift { type = (DailyGiftType)7, hints = 2, skips = 1 };
        (int, int) before = (Data.hints, Data.skips);

        Ui.OpenDoubleReward(odd);
        Double.OnClaimBtClk();

        Assert.Equal(before, (Data.hints, Data.skips));
        Assert.False(Ui.doubleRewardPopup!.ActiveSelf);
        Assert.Same(Ui.dailyPopup, Ui.currentPopup);
        // The bubble is built from the counts whatever the type. Its plural follows the skips, so
        // one skip gives "+2 Hint".
        Assert.Equal("+2 Hint\n+1 Skip", Ui.uiDailyPopup!.rewardTxt.text);
    }
}
