/*
 * Follows a rewarded video from the button press to the payout, and checks the cases in which
 * nothing may be paid. The full path runs through AdsGame: the button opens the video on the house
 * ad network, the rewarded event adds a hint or a skip, shows the notification, logs and saves,
 * and closing the page gives focus back. The last two tests skip the video and set the ad
 * manager's fields directly.
 */
using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;

namespace Dotweave.Tests.Ads;

[Collection(SceneCollection.Name)]
public sealed class RewardedVideoStoryTests
{
    [Theory]
    [InlineData(1, "+1 Hint", "Popup_Hint_Free")]
    [InlineData(2, "+1 Skip", "Popup_Skip_Free")]
    public void A_watched_video_pays_once_tells_the_player_logs_and_saves(int index, string text, string eventName)
    {
        using var s = new AdsGame();
        // A press before a video is loaded would be refused, and the event log is checked later,
        // so both the ad and analytics must be ready first.
        s.RunUntil(() => s.Ads.currentAdControllerReward != null && FirebaseManager.firebaseInitialized, "a rewarded video");
        int hints = s.Data.hints, skips = s.Data.skips;
        // With the old save gone, the file read further down can only have been written by the
        // payout.
        File.Delete(s.SavedGamePath);

        s.Ui.OnRewardAdsBtClk(index);
        s.Game.RunFrames(1);
        Assert.Equal(HouseAdKind.RewardedVideo, s.Network.OpenPage);
        Assert.False(GameManager.focusEnable);
        Assert.False(s.Game.Host.IsFocused);
        // Nothing is paid while the video plays.
        s.Game.Step(2f);
        Assert.Equal(hints, s.Data.hints);
        Assert.StartsWith("Reward in ", s.Network.Overlay!.CountdownText);

        // It pays on its rewarded event, before the player closes it.
        s.RunUntil(() => s.Network.Overlay.CloseButton.ActiveInHierarchy, "the end of the video");
        // Index 1 raises only the hints and index 2 only the skips; checking both counters catches
        // a reward paid into the wrong one.
        Assert.Equal(hints + (index == 1 ? 1 : 0), s.Data.hints);
        Assert.Equal(skips + (index == 2 ? 1 : 0), s.Data.skips);
        var noti = s.Ui.uiNotiPopup;
        Assert.Equal("Reward", noti.headerTxt.text);
        Assert.Equal("SUCCESS", noti.stageTxt.text);
        Assert.Equal(text, noti.text.text);
        Assert.Contains(eventName, s.AnalyticsEvents());
        var saved = GameDataJson.SerializeToString(s.Data);
        Assert.Equal(saved, File.ReadAllText(s.SavedGamePath));

        // The counters and the event are checked once more after closing, since the close event
        // must not pay a second time.
        s.CloseAdWhenAllowed();
        Assert.True(s.Game.Host.IsFocused);
        Assert.True(GameManager.focusEnable);
        Assert.Equal(hints + (index == 1 ? 1 : 0), s.Data.hints);
        Assert.Single(s.AnalyticsEvents(), e => e == eventName);
    }

    /// <summary>
    /// The first case has no video to offer, so the request itself fails; the second has one that
    /// fails when shown. They differ in the text the player sees, and both leave focus enabled.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.RewardedFill, "0", "Notification", "FAIL", "Can't play advertisement\nPlease try a later!")]
    [InlineData(AdSettings.RewardedFailShow, "true", "Notification", "FAILED", "the video could not be played")]
    public void A_video_that_cannot_play_tells_the_player_and_pays_nothing(string setting, string value, string header, string stage, string text)
    {
        using var s = new AdsGame(new() { [setting] = value });
        s.Game.Step(2f);
        int hints = s.Data.hints;

        s.Ui.OnRewardAdsBtClk(1);
        s.Game.RunFrames(2);

        Assert.True(s.Ui.notiPopup.ActiveSelf);
        Assert.Equal(header, s.Ui.uiNotiPopup.headerTxt.text);
        Assert.Equal(stage, s.Ui.uiNotiPopup.stageTxt.text);
        Assert.Equal(text, s.Ui.uiNotiPopup.text.text);
        Assert.Null(s.Network.OpenPage);
        Assert.Equal(hints, s.Data.hints);
        Assert.True(GameManager.focusEnable);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(7, true)]
    public void A_payout_without_a_known_reward_pays_nothing_and_saves_only_for_a_real_index(int rewardIndex, bool saves)
    {
        using var s = new AdsGame();
        int hints = s.Data.hints, skips = s.Data.skips;
        File.Delete(s.SavedGamePath);

        // OnReward pays by rewardIndex alone. With -1 it neither pays nor saves; 7 matches no
        // reward, so the counters stay, yet the game is still saved.
        s.Ads.rewardIndex = rewardIndex;
        s.Ads.OnReward();

        Assert.Equal(saves, File.Exists(s.SavedGamePath));
        Assert.Equal((hints, skips), (s.Data.hints, s.Data.skips));
        Assert.False(s.Ui.notiPopup.ActiveSelf);
    }

    [Fact]
    public void A_video_asked_for_before_the_ads_started_is_refused_and_keeps_its_reward_index()
    {
        using var s = new AdsGame();
        s.Ads.wasLoaded = false;
        s.Ads.rewardIndex = 2;
        // The refusal must come before the index is overwritten, so the 2 from the earlier request
        // survives a request for 1.
        Assert.False(s.Ads.ShowReward(1));
        Assert.Equal(2, s.Ads.rewardIndex);
    }
}
