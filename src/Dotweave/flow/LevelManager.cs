/*
 * Splits a flat level index into a chapter and a place within it, and records progress in the
 * level states that GameDataManager holds. The static helpers take the chapter size from the
 * claimed instance, or 20 when there is none. OnCompleteLevel changes the states in memory and
 * does not save them itself.
 */
namespace Dotweave.Flow;

/// <summary>The level catalogue, its chapters and the unlocking rule.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public GameDataManager? gameDataManager;
    public List<Level> levels = new();
    public int levelsPerChap = 20;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        gameDataManager = GameDataManager.instance;
    }

    public Level? GetLevel(int levelIndex) => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    public LevelType GetLevelType(int levelIndex) => (LevelType)(levelIndex / levelsPerChap);

    public static int GetLevelTypeIndex(int levelIndex) => levelIndex < 0 ? 0 : levelIndex / LevelsPerChap;

    public static int GetLevelTypeIndex() => GetLevelTypeIndex(GameDataManager.currentLevelIndex);

    /// <summary>
    /// With 20 levels per chapter, index 45 lies in chapter 2 and gives 45 - 2 * 20 = 5.
    /// </summary>
    public static int GetLevelIndexOfType(int levelIndex) =>
        levelIndex < 0 ? 0 : levelIndex - GetLevelTypeIndex(levelIndex) * LevelsPerChap;

    public static int GetLevelIndexOfType() => GetLevelIndexOfType(GameDataManager.currentLevelIndex);

    public bool HasLevel(int levelIndex) => levelIndex < levels.Count;

    public void OnCompleteLevel(bool isSkip)
    {
        var levelDatas = GameDataManager.instance?.gameData.levelDatas;
        if (levelDatas == null) return;
        int k = GameDataManager.currentLevelIndex;
        // The current level always lies in the list after start-up; a stray index must not crash a finished level.
        if (!isSkip && k >= 0 && k < levelDatas.Count) levelDatas[k] = LevelStaged.Complete;
        // A skip opens the next level too; one already complete stays so, and after the last level
        // there is nothing to open.
        if (k + 1 >= 0 && k + 1 < levelDatas.Count)
            levelDatas[k + 1] = levelDatas[k + 1] == LevelStaged.Complete ? LevelStaged.Complete : LevelStaged.Open;
    }

    private static int LevelsPerChap => instance?.levelsPerChap ?? 20;
}
