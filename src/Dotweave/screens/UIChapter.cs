namespace Dotweave.Screens;

/// <summary>One chapter block of the level select: a title strip and a grid of level buttons.</summary>
public sealed class UIChapter : Component
{
    public RectTransform headerRect = null!;
    public Text headerTxt = null!;
    public Template<UILevelBt> uiLevelBtPref = null!;
    /// <summary>Carries a <see cref="MyGridLayoutGroup"/> and a <see cref="MyContentSizeFitter"/>.</summary>
    public RectTransform levelBtsParent = null!;
    public List<UILevelBt> uiLevelBts = new();

    public void OnStart(int startLevelIndex, int count, float anchoredPositionY)
    {
        uiLevelBts = new List<UILevelBt>();
        headerTxt.text = string.Format("CHAPTER - {0}", LevelManager.GetLevelTypeIndex(startLevelIndex) + 1);
        int levelCount = LevelManager.instance?.levels.Count ?? 0;
        for (int i = startLevelIndex; i < startLevelIndex + count; i++)
        {
            if (i >= levelCount)
            {
                Services.Log.Info("levelIndex >= levels.Count");
                break;
            }
            var bt = uiLevelBtPref.Instantiate(levelBtsParent.SceneObject);
            uiLevelBts.Add(bt);
            bt.OnStart(i);
        }
        // The blocks are stacked at once, so each needs its final height now, not at the next layout pass.
        var grid = levelBtsParent.SceneObject.GetComponent<MyGridLayoutGroup>()!;
        var fitter = levelBtsParent.SceneObject.GetComponent<MyContentSizeFitter>()!;
        grid.DoLayout();
        fitter.DoLayout();
        grid.enabled = false;
        fitter.enabled = false;
        var rt = RectTransform;
        rt.anchoredPosition = new Vec2(0, anchoredPositionY);
        rt.SetSizeWithCurrentAnchors(true, levelBtsParent.rect.width);
        rt.SetSizeWithCurrentAnchors(false, levelBtsParent.rect.height + headerRect.rect.height);
    }

    public void OnUpdateUI()
    {
        foreach (var bt in uiLevelBts) bt.OnUpdateUI();
    }
}
