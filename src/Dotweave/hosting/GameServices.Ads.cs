/*
 * Implements two of the partial hooks that GameServices.Create calls once the settings are loaded,
 * registering the ad network, analytics and remote config built from them.
 */
using Dotweave.Engine.Services.Ads;
using Dotweave.Engine.Services.Analytics;

namespace Dotweave.Hosting;

public static partial class GameServices
{
    static partial void RegisterAds(EngineServices services, GameSettings settings, GameOptions options)
    {
        // The network is the engine's; what its ads advertise is the game itself.
        var ads = AdSettings.Read(settings) with { Creative = HouseAdContent.Creative };
        // Passing the run's own random source lets a fixed seed cover the ad network too.
        services.Set<IAdNetwork>(new HouseAdNetwork(ads, services.Random, services.Log));
    }

    static partial void RegisterAnalytics(EngineServices services, GameSettings settings, GameOptions options)
    {
        var folder = services.DataFolder;
        // Takes the run's clock, which a headless run moves by hand.
        services.Set<IAnalyticsService>(new JsonLinesAnalytics(folder.File(JsonLinesAnalytics.FileName),
            AdSettings.ReadDependencyStatus(settings, services.Log), services.Clock, services.Log));
        services.Set<IRemoteConfigService>(new RemoteConfigService(AdSettings.ReadRemoteConfig(settings, folder, services.Log),
            folder.File(RemoteConfigService.StateFileName), services.Clock, services.Log));
    }
}
