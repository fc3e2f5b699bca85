namespace Dotweave.Hosting;

public static partial class GameServices
{
    /// <summary>Headless runs record what would be shared; a window run puts the picture in the user's pictures folder.</summary>
    static partial void RegisterShare(EngineServices services, GameSettings settings, GameOptions options)
    {
        IShareService share = options.Headless
            ? new RecordingShareService()
            : new DesktopShareService(services.Log);
        services.Set(share);
    }
}
