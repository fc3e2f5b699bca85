namespace Dotweave.Screens;

/// <summary>
/// The strip of chapter cards above the level list: one card per chapter, made from the catalogue
/// the first time the panel is shown (before the snapping strip starts: it only sees the cards it
/// finds then). When the strip settles on another chapter, the list glides to that chapter's
/// block; when the list is scrolled, the strip follows the chapter at the top of the list, and a
/// scroll that comes to rest between chapters glides on to the nearest one. The chapter the strip
/// names does not name itself again in the list.
/// </summary>
public sealed class UIChapterStrip : Component
{
    public UILevelsPanel levelsPanel = null!;
    public ScrollRect list = null!;
    public Template<UIChapterCard> cardTemplate = null!;
    /// <summary>List speed towards a chapter: the fraction of the way covered per second.</summary>
    public float glideRate = 10f;
    /// <summary>Seconds the list must lie still (no drag, no wheel, no inertia) before it settles on a chapter.</summary>
    public float settleDelay = 0.15f;

    public readonly List<UIChapterCard> cards = new();
    private MyScrollSnapRect? _snap;
    private int _shownChapter = -1;
    private float? _glideTo;
    private float _lastY = float.NaN;
    private float _stillTime;
    private bool _settled = true;

    /// <summary>The chapter the strip names now.</summary>
    public int ShownChapter => _shownChapter;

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
        _settled = true;
        NameChaptersOnce();
    }

    protected override void LateUpdate()
    {
        if (_snap != null && _snap.wasInit && _snap.currentChild != _shownChapter)
        {
            _shownChapter = _snap.currentChild;
            _glideTo = ListTarget(_shownChapter);
        }
        var content = list.content;
        if (content == null) return;
        if (_glideTo == null) FollowAndSettle(content);
        NameChaptersOnce();
        if (_glideTo is not float target) return;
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

    /// <summary>The strip follows the list; a list at rest between chapters is sent on to the nearest.</summary>
    private void FollowAndSettle(RectTransform content)
    {
        float y = content.anchoredPosition.y;
        int top = ChapterAt(y);
        // At the end of the list the last short chapters cannot reach the top: one of them chosen on
        // the strip stays chosen there.
        float view = (list.viewport ?? list.RectTransform).rect.height;
        bool atEnd = y >= content.rect.height - view - 1f;
        if (top >= 0 && top != _shownChapter && !(atEnd && _shownChapter > top))
        {
            _shownChapter = top;
            _snap?.SettleOn(top);
        }
        // The last of an inertial glide creeps for a while: that is as good as at rest.
        bool moving = list.IsDragging || list.velocity.SqrLength > 30f * 30f || MathF.Abs(y - _lastY) > 0.5f;
        _lastY = y;
        if (moving)
        {
            _stillTime = 0;
            _settled = false;
            return;
        }
        _stillTime += Time.deltaTime;
        if (_settled || _stillTime < settleDelay) return;
        _settled = true;
        float rest = NearestRest(y);
        if (MathF.Abs(rest - y) > 0.5f) _glideTo = rest;
    }

    /// <summary>The chapter whose block lies at the top of the list when it is scrolled to <paramref name="y"/>.</summary>
    public int ChapterAt(float y)
    {
        var chapters = levelsPanel.uiChapters;
        int found = chapters.Count > 0 ? 0 : -1;
        for (int c = 0; c < chapters.Count; c++)
            if (-chapters[c].RectTransform.anchoredPosition.y <= y + 1f) found = c;
        return found;
    }

    /// <summary>
    /// The resting place nearest to <paramref name="y"/>: a chapter's top, or, for a chapter taller
    /// than the list, also its bottom row at the list's bottom, so every level can be reached.
    /// </summary>
    public float NearestRest(float y)
    {
        var chapters = levelsPanel.uiChapters;
        var content = list.content;
        if (content == null || chapters.Count == 0) return y;
        float view = (list.viewport ?? list.RectTransform).rect.height;
        float max = MathF.Max(0, content.rect.height - view);
        float best = y, bestDistance = float.MaxValue;
        void Consider(float rest)
        {
            rest = Math.Clamp(rest, 0, max);
            if (MathF.Abs(rest - y) < bestDistance) { best = rest; bestDistance = MathF.Abs(rest - y); }
        }
        foreach (var chapter in chapters)
        {
            float start = -chapter.RectTransform.anchoredPosition.y;
            Consider(start);
            float height = chapter.RectTransform.rect.height;
            if (height > view) Consider(start + height - view);
        }
        return best;
    }

    /// <summary>The strip names the chapter at the top; its own title in the list stays blank, every other chapter keeps its title.</summary>
    private void NameChaptersOnce()
    {
        var chapters = levelsPanel.uiChapters;
        for (int c = 0; c < chapters.Count; c++)
            if (chapters[c].headerTxt.enabled != (c != _shownChapter)) chapters[c].headerTxt.enabled = c != _shownChapter;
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
