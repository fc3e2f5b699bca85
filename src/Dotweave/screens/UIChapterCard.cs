namespace Dotweave.Screens;

/// <summary>One card of the chapter strip: the chapter's name and how much of it is solved.</summary>
public sealed class UIChapterCard : Component
{
    public Text title = null!;
    public Text progress = null!;
    public Image bar = null!;

    public void Show(int chapter, int solved, int total)
    {
        title.text = string.Format("Chapter {0}", chapter + 1);
        progress.text = string.Format("{0} / {1} solved", solved, total);
        bar.fillAmount = total > 0 ? solved / (float)total : 0f;
    }
}
