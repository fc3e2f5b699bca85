namespace Dotweave.Media;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class MediaStatics
{
    internal static void Reset()
    {
        AudioManager.instance = null;
        BackgroundManager.instance = null;
        CameraCapture.ResetStatics();
    }
}
