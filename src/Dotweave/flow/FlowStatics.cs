namespace Dotweave.Flow;

/// <summary>Resets the static state of this subsystem when a scene is torn down, so each run starts clean.</summary>
internal static class FlowStatics
{
    internal static void Reset()
    {
        GameManager.instance = null;
        GameManager.wasLoaded = false;
        GameManager.focusEnable = true;
        GameManager.callObserver = null;
        GameDataManager.instance = null;
        GameDataManager.currentLevelIndex = 0;
        LevelManager.instance = null;
        GameController.instance = null;
    }
}
