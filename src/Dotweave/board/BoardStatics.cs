namespace Dotweave.Board;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class BoardStatics
{
    internal static void Reset()
    {
        GameplayController.instance = null;
        GameplayCreater.instance = null;
        GameplayHint.instance = null;
        BoardSounds.Reset();
    }
}
