/*
 * Builds one block per chapter of the catalogue in OnStart, and later refreshes the blocks'
 * buttons and the play label through OnUpdateUI.
 */
namespace Dotweave.Screens;

/// <summary>The level select: every level of the catalogue in chapter blocks, stacked top to bottom.</summary>
public sealed class UILevelsPanel : Component
{
    public Template<UIChapter> chapterPref = null!;
    public RectTransform chaptersParent = null!;
    public Text playNowTxt = null!;
    public List<UIChapter> uiChapters = new();

    public void OnStart()
    {
        uiChapters = new List<UIChapter>();
        var levelManager = LevelManager.instance!;
        int perChap = levelManager.levelsPerChap;
        int chapters = LevelManager.GetLevelTypeIndex(levelManager.levels.Count - 1) + 1;
        float h = 0;
        for (int c = 0; c < chapters; c++)
        {
            var chapter = chapterPref.Instantiate(chaptersParent.SceneObject);
            uiChapters.Add(chapter);
            chapter.OnStart(c * perChap, perChap, -h);
            // The height is final already, because the chapter's OnStart has just laid itself out.
            // With blocks 500 and 700 high, the third is placed at -1200 and the parent ends up
            // 1200 plus its height.
            h += chapter.RectTransform.rect.height;
        }
        chaptersParent.SetSizeWithCurrentAnchors(false, h);
    }

    public void OnUpdateUI()
    {
        playNowTxt.text = string.Format("<size=60>PLAY</size>\nChapter {0} - Level {1}", LevelManager.GetLevelTypeIndex() + 1, LevelManager.GetLevelIndexOfType() + 1);
        foreach (var chapter in uiChapters) chapter.OnUpdateUI();
    }
}
