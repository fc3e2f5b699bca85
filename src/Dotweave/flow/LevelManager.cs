namespace Dotweave.Flow;

/// <summary>The level catalogue and its chapters.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public List<Level> levels = new();
    public int levelsPerChap = 20;

    public Level? GetLevel(int levelIndex) => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    /// <summary>The 0-based chapter of a level; 0 for a negative index.</summary>
    public static int GetLevelTypeIndex(int levelIndex) => levelIndex < 0 ? 0 : levelIndex / instance!.levelsPerChap;

    public static int GetLevelTypeIndex() => GetLevelTypeIndex(GameDataManager.currentLevelIndex);

    /// <summary>The 0-based place of a level within its chapter; 0 for a negative index.</summary>
    public static int GetLevelIndexOfType(int levelIndex) =>
        levelIndex < 0 ? 0 : levelIndex - GetLevelTypeIndex(levelIndex) * instance!.levelsPerChap;

    public static int GetLevelIndexOfType() => GetLevelIndexOfType(GameDataManager.currentLevelIndex);

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
