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

    public void LoadLevel(int levelIndex)
    {
        isLoadingLevel = true;
        wasCompleted = false;
        if (levelIndex < 0) levelIndex = GameDataManager.currentLevelIndex;
        currentLevelIndex = levelIndex;
        GameDataManager.currentLevelIndex = levelIndex;
        gameplayController?.LoadLevel(levelManager?.GetLevel(levelIndex));
        BackgroundManager.instance?.OnChangeBg();
        isLoadingLevel = false;
        FirebaseManager.LogEvent(LevelEvent("Level_{0:000}", levelIndex));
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
