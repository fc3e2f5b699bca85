namespace Dotweave.Hosting;

/// <summary>The one place that resets every static field of the game (instances, flags, the current level).</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        BoardStatics.Reset();
        FlowStatics.Reset();
        ScreensStatics.Reset();
        RewardsStatics.Reset();
        AdsStatics.Reset();
        MediaStatics.Reset();
    }
}
