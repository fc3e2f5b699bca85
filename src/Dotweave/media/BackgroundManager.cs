namespace Dotweave.Media;

/// <summary>
/// Chooses the picture behind the board and shows it on the screen background and on the
/// screenshot's background together, changing it every few level loads.
/// </summary>
public sealed class BackgroundManager : Component
{
    public static BackgroundManager? instance;

    public Image bg = null!;
    public Image captureBg = null!;
    public Sprite[] bgSprites = Array.Empty<Sprite>();
    public int changeBgReach = 3;
    public int changeBgCount;

    protected override void Awake()
    {
        SingleInstance.Claim(ref instance, this);
    }

    public void OnStart()
    {
        changeBgCount = 0;
        Show(bgSprites[0]);
    }

    public void OnChangeBg()
    {
        changeBgCount++;
        if (changeBgCount < changeBgReach) return;
        // The last picture of the list is never drawn: the range's end is excluded on purpose.
        int pick = Services.Random.Range(0, bgSprites.Length - 1);
        Show(bgSprites[pick]);
        changeBgCount = 0;
    }

    private void Show(Sprite sprite)
    {
        bg.overrideSprite = sprite;
        captureBg.overrideSprite = sprite;
    }
}
