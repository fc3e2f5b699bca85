namespace Dotweave.Flow;

/// <summary>The level catalogue and its chapters.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public List<Level> levels = new();
    public int levelsPerChap = 20;

    public Level? GetLevel(int levelIndex) => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    public static int GetLevelTypeIndex(int levelIndex) =>
        levelIndex < 0 || instance == null ? 0 : levelIndex / instance.levelsPerChap;

    public static int GetLevelTypeIndex() => GetLevelTypeIndex(GameDataManager.currentLevelIndex);

    public static int GetLevelIndexOfType(int levelIndex) =>
        levelIndex < 0 || instance == null ? 0 : levelIndex - GetLevelTypeIndex(levelIndex) * instance.levelsPerChap;

    public static int GetLevelIndexOfType() => GetLevelIndexOfType(GameDataManager.currentLevelIndex);

    public bool HasLevel(int levelIndex) => levelIndex < levels.Count;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
