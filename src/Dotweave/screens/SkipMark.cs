namespace Dotweave.Screens;

/// <summary>
/// Marks a level button whose level was skipped: still open, though the level after it is already
/// open or solved. It shows a small skip sign and a warmer outline, so the player sees which levels
/// are still to be solved behind the current one.
/// </summary>
public sealed class SkipMark : Component
{
    public UILevelBt levelBt = null!;
    public Image mark = null!;
    public Color skippedColor = Color.FromHex(0xFF9F43);

    /// <summary>Open, with the next level of the catalogue no longer locked.</summary>
    public static bool IsSkipped(int levelIndex)
    {
        int count = LevelManager.instance?.levels.Count ?? 0;
        return GameDataManager.GetLevelData(levelIndex) == LevelStaged.Open
            && levelIndex + 1 < count
            && GameDataManager.GetLevelData(levelIndex + 1) != LevelStaged.Lock;
    }

    protected override void LateUpdate()
    {
        bool skipped = IsSkipped(levelBt.levelIndex);
        mark.enabled = skipped;
        if (skipped)
        {
            levelBt.img.color = skippedColor;
            levelBt.levelTxt.color = skippedColor;
        }
    }
}
