namespace Dotweave.Ads;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class AdsStatics
{
    internal static void Reset()
    {
        IAdsManager.instance = null;
        RemoteConfigController.instance = null;
        FirebaseManager.ResetStatics();
    }
}
