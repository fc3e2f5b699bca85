namespace Dotweave.Screens;

/// <summary>
/// The strip of chapter cards above the level list: one card per chapter, made from the catalogue
/// the first time the panel is shown (before the snapping strip starts: it only sees the cards it
/// finds then). When
/// the strip settles on another chapter, the list glides to that chapter's block.
/// </summary>
public sealed class UIChapterStrip : Component
{
    public UILevelsPanel levelsPanel = null!;
    public ScrollRect list = null!;
    public Template<UIChapterCard> cardTemplate = null!;
    /// <summary>List speed towards a chapter: the fraction of the way covered per second.</summary>
    public float glideRate = 10f;

    public readonly List<UIChapterCard> cards = new();
    private MyScrollSnapRect? _snap;
    private int _shownChapter = -1;
    private float? _glideTo;

    private void BuildCards()
    {
        var levels = LevelManager.instance;
        if (levels == null || levels.levels.Count == 0) return;
        int chapters = LevelManager.GetLevelTypeIndex(levels.levels.Count - 1) + 1;
        for (int c = 0; c < chapters; c++) cards.Add(cardTemplate.Instantiate(SceneObject));
        SceneObject.GetComponent<MyHorizontalLayoutGroup>()?.DoLayout();
        SceneObject.GetComponent<MyContentSizeFitter>()?.DoLayout();
    }

    protected override void OnEnable()
    {
        if (cards.Count == 0) BuildCards();
        _snap = SceneObject.Parent?.GetComponent<MyScrollSnapRect>();
        if (levelsPanel.uiChapters.Count == 0) return;
        Refresh();
        ShowChapterNow(LevelManager.GetLevelTypeIndex());
    }

    /// <summary>Writes each chapter's solved count on its card.</summary>
    public void Refresh()
    {
        var levels = LevelManager.instance;
        if (levels == null) return;
        for (int c = 0; c < cards.Count; c++)
        {
            int start = c * levels.levelsPerChap;
            int total = Math.Min(levels.levelsPerChap, levels.levels.Count - start);
            int solved = 0;
            for (int i = start; i < start + total; i++)
                if (GameDataManager.GetLevelData(i) == LevelStaged.Complete) solved++;
            cards[c].Show(c, solved, total);
        }
    }

    /// <summary>Puts the strip on a chapter's card and the list on its block, without gliding.</summary>
    public void ShowChapterNow(int chapter)
    {
        if (chapter < 0 || chapter >= cards.Count) return;
        var strip = RectTransform;
        float x = 0;
        var spacing = SceneObject.GetComponent<HorizontalLayoutGroup>()?.spacing ?? 0;
        for (int i = 0; i < chapter; i++) x -= cards[i].RectTransform.rect.width + spacing;
        strip.anchoredPosition = new Vec2(x, 0);
        if (_snap != null && _snap.wasInit) _snap.SetPosition();
        _shownChapter = chapter;
        if (list.content != null) list.content.anchoredPosition = new Vec2(list.content.anchoredPosition.x, ListTarget(chapter));
        list.StopMovement();
        _glideTo = null;
    }

    protected override void LateUpdate()
    {
        if (_snap != null && _snap.wasInit && _snap.currentChild != _shownChapter)
        {
            _shownChapter = _snap.currentChild;
            _glideTo = ListTarget(_shownChapter);
        }
        var content = list.content;
        if (_glideTo is not float target || content == null) return;
        if (list.IsDragging)
        {
            _glideTo = null;
            return;
        }
        list.StopMovement();
        float y = content.anchoredPosition.y;
        float t = MathF.Min(1f, glideRate * Time.deltaTime);
        y += (target - y) * t;
        if (MathF.Abs(target - y) < 0.5f)
        {
            y = target;
            _glideTo = null;
        }
        content.anchoredPosition = new Vec2(content.anchoredPosition.x, y);
    }

    /// <summary>The list position that brings a chapter's block to the top, kept inside the list's range.</summary>
    private float ListTarget(int chapter)
    {
        var chapters = levelsPanel.uiChapters;
        var content = list.content;
        if (content == null || chapter < 0 || chapter >= chapters.Count) return 0;
        float view = (list.viewport ?? list.RectTransform).rect.height;
        float max = MathF.Max(0, content.rect.height - view);
        return Math.Clamp(-chapters[chapter].RectTransform.anchoredPosition.y, 0, max);
    }
}
