using System.Globalization;

namespace Dotweave.Flow;

/// <summary>The level flow: loads levels, records solved ones, spends hints and skips.</summary>
public sealed class GameController : Component
{
    public static GameController? instance;

    public GameplayController? gameplayController;
    public LevelManager? levelManager;
    public int currentLevelIndex;
    public bool isLoadingLevel;
    public bool wasCompleted;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        gameplayController = GameplayController.instance;
        levelManager = LevelManager.instance;
        gameplayController?.OnStart();
        isLoadingLevel = false;
        wasCompleted = false;
        AudioManager.PlayAudio(ClipName.Background);
    }

    /// <returns>False when the board could not be built; what was built of it is cleared again.</returns>
    public bool LoadLevel(int levelIndex)
    {
        isLoadingLevel = true;
        wasCompleted = false;
        if (levelIndex < 0) levelIndex = GameDataManager.currentLevelIndex;
        currentLevelIndex = levelIndex;
        GameDataManager.currentLevelIndex = levelIndex;
        try
        {
            gameplayController?.LoadLevel(levelManager?.GetLevel(levelIndex));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A level the checks let through but the board cannot take must not leave half a board
            // and no way back: the caller takes the player back to the level select.
            Services.Log.Error($"Level {levelIndex + 1} could not be loaded: {e.GetType().Name}: {e.Message}");
            FirebaseManager.LogException(e);
            try
            {
                gameplayController?.CleanLevel();
            }
            catch (Exception clean) when (clean is not OutOfMemoryException)
            {
                Services.Log.Error($"Clearing the board of level {levelIndex + 1} failed too: {clean.Message}");
            }
            isLoadingLevel = false;
            return false;
        }
        BackgroundManager.instance?.OnChangeBg();
        isLoadingLevel = false;
        FirebaseManager.LogEvent(LevelEvent("Level_{0:000}", levelIndex));
        return true;
    }

    public void OnComplete()
    {
        levelManager?.OnCompleteLevel(false);
        GameDataManager.instance?.SaveGameData();
        wasCompleted = true;
        AudioManager.PlayAudio(ClipName.Completed);
        UIManager.instance?.OnComplete(false);
    }

    public void UseHint()
    {
        var gameData = GameDataManager.GetGameData();
        if (gameData != null) gameData.hints--;
        gameplayController?.UseHint();
        FirebaseManager.LogEvent(LevelEvent("Level_Hint_{0:000}", currentLevelIndex));
    }

    public void UseSkip()
    {
        var gameData = GameDataManager.GetGameData();
        if (gameData != null) gameData.skips--;
        levelManager?.OnCompleteLevel(true);
        wasCompleted = true;
        FirebaseManager.LogEvent(LevelEvent("Level_Skip_{0:000}", currentLevelIndex));
    }

    /// <summary>The analytics name of a level: its 1-based number, at least three digits.</summary>
    internal static string LevelEvent(string format, int levelIndex) =>
        string.Format(CultureInfo.InvariantCulture, format, levelIndex + 1);
}
