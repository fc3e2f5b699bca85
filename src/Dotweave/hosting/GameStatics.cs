namespace Dotweave.Hosting;

/// <summary>
/// The one place that resets every static field of the game (instances, flags, the current level).
/// Every host of the game runs it as it shuts down (the game's services ask for it), and a test
/// fails for any static a run leaves changed, so a new static needs its line in a list below.
/// </summary>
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
