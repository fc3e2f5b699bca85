/*
 * Checks how the stored rate_frequence text decides on which levels the rating prompt may show,
 * and which defaults RemoteConfigController.OnStart collects. Each case writes preferences into a
 * MiniAdsHost first and then calls the controller, because the results depend on what is stored at
 * that moment.
 */
using Dotweave.Ads;
using Dotweave.Flow;

namespace Dotweave.Tests.Ads;

[Collection(SceneCollection.Name)]
public sealed class RemoteConfigRulesTests
{
    [Theory]
    [InlineData("10,25", 10, true, 10, 25)]
    [InlineData("10,25", 25, true, 10, 25)]
    [InlineData("10,25", 11, false, 10, 25)]
    [InlineData("7", 7, true, 7, -1)]
    [InlineData("7", 8, false, 7, -1)]
    [InlineData("  10 ,  25 ", 25, true, 10, 25)]
    [InlineData("10;25", 10, false, -1, -1)]
    [InlineData("", 1, false, -1, -1)]
    [InlineData("3,x,9", 3, true, 3, -1)]
    public void The_rate_levels_come_from_the_first_two_numbers_of_the_stored_text(string stored, int levelNumber, bool offered, int first, int second)
    {
        using var h = new MiniAdsHost();
        h.Services.Prefs.SetString("rate_frequence", stored);
        // currentLevelIndex counts from zero while the stored text holds level numbers from one,
        // so level 10 is index 9.
        GameDataManager.currentLevelIndex = levelNumber - 1;

        // A number that is absent or unreadable reads as -1. In "3,x,9" the 9 does not move up to
        // replace the x, so the second level stays -1.
        Assert.Equal(first, RemoteConfigController.GetIntValue("rate_frequence", 0));
        Assert.Equal(second, RemoteConfigController.GetIntValue("rate_frequence", 1));
        Assert.Equal(offered, h.Remote.CanShowRate());
        Assert.Contains($"Rate fe: {first}, {second}", h.Log.Lines);
    }

    [Fact]
    public void Defaults_come_from_an_earlier_run_when_there_is_one_and_from_the_game_otherwise()
    {
        // The inner block disposes the first host before the second one is created, so the two
        // never live at the same time.
        using (var fresh = new MiniAdsHost())
        {
            fresh.Remote.OnStart();
            Assert.Equal(new object[] { 60, 0, "10,25" }, fresh.Remote.defaults.Values.ToArray());
            Assert.Equal(new[] { "ads_inter_time", "ads_focus", "rate_frequence" }, fresh.Remote.defaults.Keys.ToArray());
            Assert.False(fresh.Remote.wasLoaded);
        }
        using var earlier = new MiniAdsHost();
        earlier.Services.Prefs.SetInt("ads_inter_time", 45);
        earlier.Services.Prefs.SetString("rate_frequence", "4,9");
        earlier.Remote.OnStart();
        // A key the earlier run did not store reads as 0.
        Assert.Equal(new object[] { 45, 0, "4,9" }, earlier.Remote.defaults.Values.ToArray());
    }
}
