namespace Dotweave.Rewards;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class RewardsStatics
{
    internal static void Reset()
    {
        DailyGiftManager.instance = null;
    }
}
