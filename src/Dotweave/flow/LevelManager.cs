namespace Dotweave.Flow;

/// <summary>The level catalogue and its chapters.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? instance;

    public List<Level> levels = new();
    public int levelsPerChap = 20;

    public Level? GetLevel(int levelIndex) => levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
    }
}
