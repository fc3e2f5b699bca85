using Dotweave.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Tests.Hosting;

/// <summary>Settings the game cannot honour are refused with a warning naming them; the game starts on its defaults.</summary>
public sealed class SettingRefusalTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("sub/x.json")]
    [InlineData("../../../etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("http:/no-host")]
    public void A_remote_source_that_is_no_name_path_or_web_address_is_refused(string source)
    {
        using var dir = new TempDir();
        var log = new Log(null, console: false);
        var settings = new GameSettings(new Dictionary<string, string> { [AdSettings.RemoteSource] = source }, null, log);

        var options = AdSettings.ReadRemoteConfig(settings, new DataFolder(dir.Path), log);

        Assert.Equal("", options.Source);
        Assert.Single(log.Lines, l => l.StartsWith("Warning: remoteConfig.source \"" + source + "\" is not", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mine.json", true)]
    [InlineData("/srv/config/remote.json", false)]
    [InlineData("https://config.example/remote.json", false)]
    [InlineData("http://127.0.0.1:8080/x.json", false)]
    public void Plain_names_full_paths_and_web_addresses_stand(string source, bool inFolder)
    {
        using var dir = new TempDir();
        var log = new Log(null, console: false);
        var settings = new GameSettings(new Dictionary<string, string> { [AdSettings.RemoteSource] = source }, null, log);

        var options = AdSettings.ReadRemoteConfig(settings, new DataFolder(dir.Path), log);

        Assert.Equal(inFolder ? dir.File(source) : source, options.Source);
        Assert.Equal(inFolder, options.SourceInDataFolder);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(AdSettings.ThrottleWindowSeconds, "NaN")]
    [InlineData(AdSettings.ThrottleWindowSeconds, "Infinity")]
    [InlineData(AdSettings.ThrottleWindowSeconds, "1e30")]
    [InlineData(AdSettings.ThrottleWindowSeconds, "-5")]
    [InlineData(AdSettings.TimeoutSeconds, "NaN")]
    [InlineData(AdSettings.ThrottleMaxFetches, "-1")]
    public async Task A_remote_setting_out_of_range_is_refused_and_fetching_still_works(string key, string value)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(AdSettings.DefaultRemoteFile), "{\"ads_focus\":1}");
        var log = new Log(null, console: false);
        var settings = new GameSettings(new Dictionary<string, string> { [key] = value }, null, log);
        var options = AdSettings.ReadRemoteConfig(settings, new DataFolder(dir.Path), log);
        var service = new RemoteConfigService(options, dir.File(RemoteConfigService.StateFileName), new ManualClock(new DateTime(2026, 3, 14)), log);

        await service.FetchAsync(TimeSpan.Zero);

        Assert.True(service.Activate());
        Assert.Equal("1", service.GetValue("ads_focus").StringValue);
        Assert.Single(log.Lines, l => l.StartsWith($"Warning: Setting {key} = \"{value}\" is not", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdSettings.Fill, "1.5")]
    [InlineData(AdSettings.RewardedSeconds, "NaN")]
    [InlineData(AdSettings.RewardedRetrySeconds, "-Infinity")]
    [InlineData(AdSettings.InterstitialCloseAfterSeconds, "1e9")]
    [InlineData(AdSettings.LoadDelaySeconds, "-1")]
    public void An_ad_setting_out_of_range_is_refused_for_the_default(string key, string value)
    {
        var log = new Log(null, console: false);
        var settings = new GameSettings(new Dictionary<string, string> { [key] = value }, null, log);

        var read = AdSettings.Read(settings);

        Assert.Equal(AdSettings.Read(new GameSettings()), read);
        Assert.Single(log.Lines, l => l.StartsWith($"Warning: Setting {key} = \"{value}\" is not", StringComparison.Ordinal));
    }
}
