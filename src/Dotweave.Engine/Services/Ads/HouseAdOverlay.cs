/*
 * Puts house ads on screen for a HouseAdNetwork and reports back what the player does with them.
 * Create makes the canvas and hands over the network, then Awake builds the banner and the page
 * once and hides both; later calls only switch them on or off and refill the texts. Open starts a
 * page, Update counts its lock down, and ClosePage ends it, with the network told through
 * OnCountdownDone, OnPageClicked and OnPageClosed. OpenPage and _remaining hold the page's state.
 * While a page is open the overlay freezes the host's time and owns modal input, so each way out
 * has to go through Release.
 */
using System.Globalization;

namespace Dotweave.Engine.Services.Ads;

/// <summary>
/// Draws the house ads over everything else on a canvas of their own and takes the pointer while
/// they are up: the banner strip along the bottom, and one full-screen page at a time (interstitial,
/// rewarded video, or the page a tapped banner opens) with its countdown and close button.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;
    public const float BannerHeight = 150f;

    /// <summary>
    /// Set by Create before Awake runs; the build methods read the texts and the banner's tap
    /// handler from it.
    /// </summary>
    private HouseAdNetwork _network = null!;
    private SceneObject _banner = null!;
    /// <summary>
    /// One page object serves all three kinds; Open changes its texts and icon.
    /// </summary>
    private SceneObject _page = null!;
    /// <summary>
    /// Active only while _remaining is 0, which RefreshCountdown keeps true.
    /// </summary>
    private SceneObject _close = null!;
    private Text _title = null!;
    private Text _tagline = null!;
    private Text _countdown = null!;
    /// <summary>
    /// The moving fill inside the progress track, not the track itself.
    /// </summary>
    private Image _progress = null!;
    private SceneObject _play = null!;
    private RectTransform _card = null!;
    /// <summary>
    /// Full length of the current page's lock in seconds, kept so that the progress bar can work
    /// out its share; _remaining falls from this value to 0.
    /// </summary>
    private float _duration;
    private float _remaining;

    /// <summary>
    /// Reads the banner's own switch, so it stays true while a page covers the banner.
    /// </summary>
    public bool BannerVisible => _banner.ActiveSelf;

    /// <summary>The page on screen, if any.</summary>
    public HouseAdKind? OpenPage { get; private set; }

    /// <summary>Seconds until the page can be closed (0 once it can).</summary>
    public float Remaining => _remaining;

    /// <summary>The close button, shown once the countdown has run out.</summary>
    public SceneObject CloseButton => _close;

    public SceneObject BannerObject => _banner;
    public string CountdownText => _countdown.text;

    private HouseAdCreative Creative => _network.Options.Creative;

    /// <summary>
    /// The network is assigned in the AddComponent callback rather than afterwards because Awake
    /// builds the banner and page from it and would meet a null _network.
    /// </summary>
    internal static HouseAdOverlay Create(Scene scene, HouseAdNetwork network)
    {
        var root = new SceneObject("HouseAds", scene, ui: true);
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        return root.AddComponent<HouseAdOverlay>(o => o._network = network);
    }

    /// <summary>
    /// Both trees are built even though nothing is shown yet, so ShowBanner and Open can rely on
    /// every field being set.
    /// </summary>
    protected internal override void Awake()
    {
        BuildBanner();
        BuildPage();
        _banner.SetActive(false);
        _page.SetActive(false);
    }

    internal void ShowBanner(bool show) => _banner.SetActive(show);

    /// <summary>
    /// Shows a page that stays locked for lockSeconds; a negative value counts as 0. With no lock
    /// the close button is there at once, and Update then has no countdown to finish, so
    /// OnCountdownDone is not called for that page.
    /// </summary>
    internal void Open(HouseAdKind kind, float lockSeconds)
    {
        OpenPage = kind;
        _duration = MathF.Max(0, lockSeconds);
        _remaining = _duration;
        var creative = Creative;
        (_title.text, _tagline.text) = kind switch
        {
            HouseAdKind.RewardedVideo => (creative.Name, creative.RewardedLine),
            HouseAdKind.BannerLanding => (creative.LandingTitle, creative.LandingLine),
            _ => (creative.Name, creative.InterstitialLine),
        };
        _play.SetActive(kind == HouseAdKind.RewardedVideo);
        // Hides only the fill when there is no lock; the faint track behind it stays.
        _progress.SceneObject.SetActive(_duration > 0);
        _page.SetActive(true);
        // The banner is a sibling on the same canvas, so the page has to come last to cover it.
        _page.SetAsLastSibling();
        // The game behind stands still and hears no key until the page closes.
        Host.Time.isFrozen = true;
        // Update passes this same object when it asks for the Cancel button, and Release gives the
        // ownership back.
        Host.Input.ModalOwner = this;
        // Fits the card now, so the page does not have to wait a frame for its size. It must
        // follow SetActive(true), since LateUpdate returns early on an inactive page.
        LateUpdate();
        RefreshCountdown();
    }

    /// <summary>
    /// The page's card shrinks to fit a short or narrow window, between the countdown and close row
    /// along the top and a small margin at the bottom; a tall window shows it at full size.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (!_page.ActiveSelf) return;
        var size = SceneObject.RectTransform!.rect.Size;
        // A canvas without a size yet would give a meaningless scale, so the card keeps its last
        // one.
        if (size.x <= 0 || size.y <= 0) return;
        float top = size.y - PageTopRow, bottom = PageMargin;
        // The tighter of height and width decides, capped at 1 and floored at 0.05 so the scale
        // stays positive. A 1920 by 1080 canvas leaves 890 - 20 = 870 for a height of 1340, so k
        // is about 0.65; a 1080 by 1920 one has room to spare and k is 1.
        float k = MathF.Max(0.05f, MathF.Min(1f, MathF.Min((top - bottom) / CardHeight, (size.x - 2 * PageMargin) / CardWidth)));
        float half = CardHeight * k / 2;
        // Aims 20 below the middle, then keeps the card between the two limits. At 1920 by 1080
        // half is 435, so the wanted 520 becomes 455. The inner Max keeps the upper limit from
        // falling below the lower one, for which Math.Clamp would throw.
        float centre = Math.Clamp(size.y / 2 - 20, bottom + half, MathF.Max(bottom + half, top - half));
        _card.localScale = new Vec3(k, k, 1);
        // The card is anchored to the middle of the page, so the centre measured from the bottom
        // becomes an offset: 455 - 540 = -85.
        _card.anchoredPosition = new Vec2(0, centre - size.y / 2);
    }

    /// <summary>
    /// Size of the card at scale 1; BuildPage places the card's contents by fixed offsets within
    /// it, so changing one means checking the other.
    /// </summary>
    private const float CardWidth = 900, CardHeight = 1340;
    /// <summary>Height along the page's top kept for the progress bar, the countdown and the close button.</summary>
    private const float PageTopRow = 190;
    private const float PageMargin = 20;

    /// <summary>
    /// Cancel is tested before the countdown moves, so the frame that ends the lock cannot also
    /// close the page.
    /// </summary>
    protected internal override void Update()
    {
        if (OpenPage is not { } kind) return;
        // Escape closes the page exactly as its close button would: not while it counts down.
        if (Host.Input.GetButtonDown(VirtualButtons.Cancel, this) && _remaining <= 0)
        {
            ClosePage();
            return;
        }
        if (_remaining <= 0) return;
        // Unscaled time, because Open has frozen the game's time for as long as the page is up.
        _remaining -= Time.unscaledDeltaTime;
        if (_remaining <= 0)
        {
            // Set to exactly 0 before the refresh and the callback, so both see a page that can be
            // closed. The check above then stops later frames from reporting the end again.
            _remaining = 0;
            RefreshCountdown();
            _network.OnCountdownDone(kind);
            return;
        }
        RefreshCountdown();
    }

    private void RefreshCountdown()
    {
        bool done = _remaining <= 0;
        _close.SetActive(done);
        // Rounded up, so 4.2 seconds left reads as 5 and the text does not show 0 while the page
        // is still locked.
        string secs = MathF.Ceiling(_remaining).ToString(CultureInfo.InvariantCulture);
        _countdown.text = OpenPage switch
        {
            HouseAdKind.RewardedVideo => done ? "Reward earned!" : $"Reward in {secs}",
            HouseAdKind.Interstitial => done ? "" : $"Close in {secs}",
            _ => "",
        };
        // Share of the lock that has passed: with 3 of 5 seconds left the bar is at 0.4. A zero
        // duration gives a full bar instead of a division by zero.
        _progress.fillAmount = _duration <= 0 ? 1 : 1 - _remaining / _duration;
    }

    /// <summary>
    /// Reached from the close button and from Cancel; the guard makes a call on a locked or already
    /// closed page do nothing.
    /// </summary>
    private void ClosePage()
    {
        if (OpenPage is not { } kind || _remaining > 0) return;
        OpenPage = null;
        _page.SetActive(false);
        // State and input are given back before the network hears of it. If its handler opened
        // another page, a later Release would undo that page's freeze and modal ownership.
        Release();
        _network.OnPageClosed(kind);
    }

    private void Release()
    {
        Host.Time.isFrozen = false;
        // Clears the modal owner only if it is still this overlay, so another owner set in the
        // meantime is left alone.
        if (ReferenceEquals(Host.Input.ModalOwner, this)) Host.Input.ModalOwner = null;
    }

    /// <summary>
    /// If the overlay goes away with a page up, the game would otherwise stay frozen. The network
    /// gets no OnPageClosed in this case.
    /// </summary>
    protected internal override void OnDestroy()
    {
        if (OpenPage != null) Release();
    }

    /// <summary>
    /// A tap on the page outside the close button is passed on with the page's kind; it does not
    /// close the page, and it counts during the lock as well.
    /// </summary>
    private void ClickPage()
    {
        if (OpenPage is { } kind) _network.OnPageClicked(kind);
    }

    // ---- Building ----

    private void BuildBanner()
    {
        _banner = new SceneObject("Banner", SceneObject);
        var rt = _banner.RectTransform!;
        // Anchored to both bottom corners with a width delta of 0, so the strip follows the canvas
        // width and only its height is fixed.
        rt.anchorMin = new Vec2(0, 0);
        rt.anchorMax = new Vec2(1, 0);
        rt.pivot = new Vec2(0.5f, 0);
        rt.sizeDelta = new Vec2(0, BannerHeight);
        rt.anchoredPosition = Vec2.Zero;
        var bg = _banner.AddComponent<Image>(i => i.color = HouseAdArt.Card);
        _banner.AddComponent<Button>(b =>
        {
            b.targetGraphic = bg;
            b.pressedScale = 1f;
            b.onClick.AddListener(_network.OnBannerTapped);
        });

        var line = Child(_banner, "Accent", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), Vec2.Zero, new Vec2(0, 5));
        // The decorations on the banner switch raycastTarget off so that a tap anywhere on the
        // strip reaches the banner's own button.
        line.AddComponent<Image>(i => { i.color = HouseAdArt.Accent; i.raycastTarget = false; });

        var logo = Child(_banner, "Logo", new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(0, 0.5f), new Vec2(28, 0), new Vec2(110, 110));
        Picture(logo, Creative.Logo);

        // The width is the banner's minus 460: starting at 160, right of the logo, the name ends
        // 300 before the right edge, clear of the pill that begins 256 before it.
        var name = Child(_banner, "Name", new Vec2(0, 0.5f), new Vec2(1, 0.5f), new Vec2(0, 0), new Vec2(160, 2), new Vec2(-460, 56));
        name.AddComponent<Text>(t => Label(t, Creative.Name, 46, Color.White, TextAnchor.LowerLeft, bold: true));
        var tag = Child(_banner, "Tagline", new Vec2(0, 0.5f), new Vec2(1, 0.5f), new Vec2(0, 1), new Vec2(160, -4), new Vec2(-460, 44));
        tag.AddComponent<Text>(t => Label(t, Creative.BannerLine, 30, HouseAdArt.Muted, TextAnchor.UpperLeft));

        var pill = Child(_banner, "Play", new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(1, 0.5f), new Vec2(-36, 0), new Vec2(220, 86));
        pill.AddComponent<Image>(i => { i.sprite = HouseAdArt.Pill; i.type = ImageType.Sliced; i.color = HouseAdArt.Accent; i.raycastTarget = false; });
        var pillText = Child(pill, "Label", Vec2.Zero, Vec2.One, new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        pillText.AddComponent<Text>(t => Label(t, "PLAY", 38, HouseAdArt.Night, TextAnchor.MiddleCenter, bold: true));

        var ad = Child(_banner, "AdTag", new Vec2(1, 1), new Vec2(1, 1), new Vec2(1, 1), new Vec2(-8, -10), new Vec2(60, 30));
        ad.AddComponent<Text>(t => Label(t, "Ad", 22, HouseAdArt.Muted, TextAnchor.UpperRight));
    }

    private void BuildPage()
    {
        _page = new SceneObject("Page", SceneObject);
        _page.RectTransform!.Stretch();
        _page.AddComponent<Image>(i => i.color = HouseAdArt.Night);
        // The whole page is one button. Its background image takes the taps, while the card,
        // pictures and labels let them through.
        _page.AddComponent<Button>(b => { b.pressedScale = 1f; b.onClick.AddListener(ClickPage); });

        // This position is only a starting value; LateUpdate replaces it together with the scale.
        var card = Child(_page, "Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0, -20), new Vec2(CardWidth, CardHeight));
        _card = card.RectTransform!;
        card.AddComponent<Image>(i => { i.sprite = HouseAdArt.RoundedCard; i.type = ImageType.Sliced; i.color = HouseAdArt.Card; i.raycastTarget = false; });

        var board = Child(card, "Board", new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0.5f, 1), new Vec2(0, -80), new Vec2(740, 740));
        Picture(board, Creative.Picture);
        _play = Child(board, "PlayIcon", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200, 200));
        _play.AddComponent<Image>(i => { i.sprite = HouseAdArt.Play; i.raycastTarget = false; });

        var title = Child(card, "Title", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), new Vec2(0, -860), new Vec2(-80, 100));
        _title = title.AddComponent<Text>(t => Label(t, Creative.Name, 76, Color.White, TextAnchor.MiddleCenter, bold: true));
        var tagline = Child(card, "Tagline", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), new Vec2(0, -975), new Vec2(-100, 150));
        _tagline = tagline.AddComponent<Text>(t => Label(t, "", 40, HouseAdArt.Muted, TextAnchor.UpperCenter));

        var logo = Child(card, "Logo", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0, 70), new Vec2(120, 120));
        Picture(logo, Creative.Logo);

        // The track, the countdown and the close button all sit in the top 190 units that
        // PageTopRow reserves; the close button reaches lowest, to 60 + 120 = 180. Moving any of
        // them lower means raising that constant.
        var track = Child(_page, "Progress", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0.5f, 1), new Vec2(0, -36), new Vec2(-120, 14));
        track.AddComponent<Image>(i => { i.sprite = HouseAdArt.Pill; i.type = ImageType.Sliced; i.color = Color.White.WithAlpha(0.15f); i.raycastTarget = false; });
        var fill = Child(track, "Fill", Vec2.Zero, Vec2.One, new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        _progress = fill.AddComponent<Image>(i => { i.type = ImageType.Filled; i.color = HouseAdArt.Accent; i.raycastTarget = false; });

        var countdown = Child(_page, "Countdown", new Vec2(0, 1), new Vec2(1, 1), new Vec2(0, 1), new Vec2(60, -70), new Vec2(-320, 90));
        _countdown = countdown.AddComponent<Text>(t => Label(t, "", 44, Color.White, TextAnchor.MiddleLeft, bold: true));

        var corner = Child(_page, "AdTag", new Vec2(1, 1), new Vec2(1, 1), new Vec2(1, 1), new Vec2(-200, -85), new Vec2(80, 50));
        corner.AddComponent<Text>(t => Label(t, "Ad", 30, HouseAdArt.Muted, TextAnchor.MiddleRight));

        // Created last so that it lies above the page's other children, and its image keeps taking
        // taps, so pressing it does not count as a click on the ad.
        _close = Child(_page, "Close", new Vec2(1, 1), new Vec2(1, 1), new Vec2(1, 1), new Vec2(-50, -60), new Vec2(120, 120));
        var closeImage = _close.AddComponent<Image>(i => i.sprite = HouseAdArt.Close);
        _close.AddComponent<Button>(b => { b.targetGraphic = closeImage; b.onClick.AddListener(ClosePage); });
    }

    /// <summary>A picture the product brings; without one the place stays empty.</summary>
    private static void Picture(SceneObject o, Func<Sprite>? paint)
    {
        // Without a painter no Image is added at all, as one without a sprite could show as a
        // plain block.
        if (paint == null) return;
        o.AddComponent<Image>(i => { i.sprite = paint(); i.raycastTarget = false; });
    }

    /// <summary>
    /// The parent must be a UI object, since the new child's RectTransform is used without a check.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vec2 anchorMin, Vec2 anchorMax, Vec2 pivot, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.RectTransform!;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    /// <summary>
    /// Labels let taps through to the button beneath them.
    /// </summary>
    private static void Label(Text t, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.raycastTarget = false;
    }
}
