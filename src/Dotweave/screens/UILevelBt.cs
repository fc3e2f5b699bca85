namespace Dotweave.Screens;

/// <summary>One numbered level button, drawn in the look of its level's state.</summary>
public sealed class UILevelBt : Component
{
    public Image img = null!;
    public Text levelTxt = null!;
    /// <summary>Indexed by <see cref="LevelStaged"/>: locked, open, complete.</summary>
    public List<Sprite> imgStagesSpr = new();
    public List<Color> imgStagesColor = new();
    public int levelIndex;

    public void OnStart(int levelIndex)
    {
        this.levelIndex = levelIndex;
        levelTxt.text = string.Format("{0}", LevelManager.GetLevelIndexOfType(levelIndex) + 1);
        OnUpdateUI();
    }

    public void OnUpdateUI()
    {
        int stage = (int)GameDataManager.GetLevelData(levelIndex);
        levelTxt.enabled = stage != (int)LevelStaged.Lock;
        levelTxt.color = imgStagesColor[stage];
        img.overrideSprite = imgStagesSpr[stage];
        img.color = imgStagesColor[stage];
    }

    public void OnBtClk() => UIManager.instance?.LevelsOnPlayBtClk(levelIndex);
}
