namespace Dotweave.Screens;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class ScreensStatics
{
    internal static void Reset()
    {
        UIManager.instance = null;
        UIToast.instance = null;
    }
}
