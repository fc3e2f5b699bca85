/*
 * Follows the banner through the full headless game: when it is requested, how requests repeat
 * until one is shown, and what a tap on it does to focus. Time moves only as the tests step the
 * game, so the step lengths are chosen to land just before or just after an attempt.
 */
using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Flow;

namespace Dotweave.Tests.Ads;

[Collection(SceneCollection.Name)]
public sealed class BannerStoryTests
{
    [Fact]
    public void The_banner_is_asked_for_five_seconds_after_start_and_every_ten_seconds_until_it_is_up()
    {
        // A slow network: the banner only arrives after 12 seconds.
        using var s = new AdsGame(new() { [AdSettings.LoadDelaySeconds] = "12" });
        Assert.Equal(1, s.LogCount("ShowBanner after 5 second"));
        // Ends at 4.8 s, just short of the first attempt.
        s.Game.Step(4.8f);
        Assert.True(s.Ads.showBanner);
        Assert.Equal(0, s.LogCount("Display Banner"));

        // The attempt at 5 s finds none and waits another 10 s.
        s.Game.Step(0.4f);
        // At 5.2 s about 0.2 s of the new ten-second wait has gone, leaving roughly 9.8.
        Assert.InRange(s.Ads.bannerAdWaitTime, 9.5f, 10f);
        s.Game.Step(9.4f);
        // At 14.6 s the banner has been loaded since 12 s, but it is not shown until the next
        // attempt at 15 s.
        Assert.False(s.Network.IsBannerShown);

        s.Game.Step(0.6f);
        Assert.Equal(1, s.LogCount("Display Banner"));
        Assert.True(s.Network.IsBannerShown);
        Assert.False(s.Ads.showBanner);

        // Once it is up it is never asked for again.
        s.Game.Step(30f);
        Assert.Equal(1, s.LogCount("Display Banner"));
    }

    [Fact]
    public void A_network_without_banners_is_asked_again_every_ten_seconds()
    {
        using var s = new AdsGame(new() { [AdSettings.BannerFill] = "0" });
        s.Game.Step(4.9f);
        // Failures logged before the first attempt are the base, so only the later ones are
        // counted.
        int failed = s.LogCount("Banner Load Failed: ");
        // Ends at 35.7 s, just late enough for the answer to the attempt at 35 s.
        s.Game.Step(30.8f);
        // Attempts at 5, 15, 25 and 35 s each ask for a banner again; each answer comes half a second later.
        Assert.Equal(failed + 4, s.LogCount("Banner Load Failed: "));
        Assert.False(s.Network.IsBannerShown);
        Assert.True(s.Ads.showBanner);
        Assert.Null(s.Ads.currentAdControllerBanner);
    }

    [Fact]
    public void The_banner_takes_the_pointer_and_its_page_does_not_count_as_a_return_to_the_app()
    {
        // With ads_focus at 1 a return to the app can bring an interstitial, so its absence below
        // is due to the banner's page and not to the setting.
        using var s = new AdsGame(storedPrefs: new() { ["ads_inter_time"] = 60, ["ads_focus"] = 1, ["rate_frequence"] = "10,25" });
        s.RunUntil(() => s.Network.IsBannerShown && RemoteConfigController.instance!.wasLoaded, "the banner");

        s.Game.Tap(s.Network.Overlay!.BannerObject);
        Assert.Equal(HouseAdKind.BannerLanding, s.Network.OpenPage);
        Assert.False(s.Game.Host.IsFocused);
        // The cleared flag makes the next focus gain set it again instead of offering an
        // interstitial.
        Assert.False(GameManager.focusEnable);

        s.CloseAdWhenAllowed();
        Assert.True(s.Game.Host.IsFocused);
        Assert.Equal(1, s.LogCount("Enable Focusable"));
        Assert.Equal(0, s.LogCount("Focus inter: "));
        // Leaves time for an interstitial started by the focus gain to appear, if there were one.
        s.Game.Step(0.5f);
        Assert.Null(s.Network.OpenPage);
    }
}
