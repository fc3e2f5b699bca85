using Dotweave.Ads;
using Dotweave.Engine.Services.Ads;
using Dotweave.Tests.Window;

namespace Dotweave.Tests.Ads;

/// <summary>
/// The house ads drawn by the real window backend: the game runs headless at a phone-shaped size and
/// its draw list is drawn by the backend on the virtual screen and read back. The pictures are written
/// to $DOTWEAVE_SHOTS (or the temp folder) for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdWindowTests
{
    private const int W = 540, H = 960;
    private readonly WindowFixture _window;

    public HouseAdWindowTests(WindowFixture window) => _window = window;

    [WindowTheory]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void The_house_ads_are_drawn_over_the_game(string which)
    {
        Texture2D shot;
        HouseAdKind? page;
        // The window and scene collections both run alone, so the game's statics are this test's.
        {
            using var s = new AdsGame(new() { [AdSettings.LoadDelaySeconds] = "0.5" }, screen: new Int2(W, H));
            switch (which)
            {
                case "banner":
                    s.RunUntil(() => s.Network.IsBannerShown, "the banner");
                    s.Game.Step(1f);
                    break;
                case "interstitial":
                    s.WaitUntilInterstitialsCanShow();
                    s.Ui.HomeOnSettingBtClk();
                    s.Game.Step(1.2f);
                    break;
                default:
                    s.RunUntil(() => s.Ads.currentAdControllerReward != null, "a rewarded video");
                    s.Ui.OnRewardAdsBtClk(1);
                    s.Game.Step(2.2f);
                    break;
            }
            page = s.Network.OpenPage;
            // Drawn by the window backend into a target of the game's size; the shared test window keeps its own size.
            var target = new RenderTexture(W, H);
            try
            {
                _window.Platform.RenderToTarget(target, s.Game.DrawList);
                shot = _window.Platform.ReadPixels(target);
            }
            finally
            {
                _window.Platform.ReleaseTarget(target);
            }
        }
        var dir = Environment.GetEnvironmentVariable("DOTWEAVE_SHOTS") ?? Path.GetTempPath();
        File.WriteAllBytes(Path.Combine(dir, $"housead-{which}.png"), Png.Encode(shot));

        Assert.Equal((W, H), (shot.width, shot.height));
        if (which == "banner")
        {
            Assert.Null(page);
            // The strip's card colour along the bottom, its accent line at the top edge.
            Pixels.AssertColor(shot, W / 2, H - 10, 0x1D, 0x27, 0x40, what: "banner strip");
            Assert.True(Pixels.CountBright(shot, 0, H - 75, W, H) > 300, "the banner's words");
        }
        else
        {
            Assert.NotNull(page);
            // The page covers the window: its veil at the corners, the card and the painted board in the middle.
            Pixels.AssertColor(shot, 4, H - 4, 0x13, 0x1A, 0x2A, tolerance: 6, what: "veil");
            Pixels.AssertColor(shot, 150, 860, 0x13, 0x1A, 0x2A, tolerance: 6, what: "veil over the home panel");
            Pixels.AssertColor(shot, 60, 700, 0x1D, 0x27, 0x40, tolerance: 16, what: "card");
            Assert.True(Pixels.CountBright(shot, 0, 0, W, 90) > 200, "the countdown");
        }
    }
}
