/*
 * Builds the home, level and play panels, the ordinary popups and the overlays, and connects their
 * controls to one UIManager. BuildScreens creates everything hidden and publishes the manager and
 * the popup container in ctx, so that other builders can add popups of their own. WireScreens runs
 * after those builders: it collects their popups, assigns the keyboard's default buttons and puts
 * the overlays on top. Sibling order decides what covers what, so the order of creation matters
 * throughout. Object names matter too, since the default buttons are found by path.
 */
namespace Dotweave.Scenes;

/// <summary>The screens: the three panels, the popups container with the screens' own popups, the overlays and the capture flash.</summary>
public static partial class GameScene
{
    // The addresses the game opens are build settings; these are the scene's values, which
    // settings.json or a run's --setting may replace.
    private const string DefaultStorePageUrl = "https://store.example.org/apps/dotweave";
    private const string DefaultDeveloperPageUrl = "https://store.example.org/developer/dotweave-studio";
    private const string DefaultSocialPageUrl = "https://social.example.org/dotweave";

    /// <summary>
    /// Height kept free at the bottom of the panels for the banner ad, which lies over everything;
    /// the bottom controls sit just above it.
    /// </summary>
    private const float BannerSpace = Dotweave.Engine.Services.Ads.HouseAdOverlay.BannerHeight;

    /// <summary>Seconds of a popup's animation at speed 1 are divided by this.</summary>
    private const float PopupAnimSpeed = 1.5f;

    /// <summary>
    /// Creates the manager first because the controls take its methods as their click actions. The
    /// panels come before the popup container and the overlays after it, which gives the drawing
    /// order from back to front.
    /// </summary>
    static partial void BuildScreens(GameSceneContext ctx)
    {
        var managerObj = new SceneObject("UIManager", ctx.Managers);
        var manager = managerObj.AddComponent<UIManager>(m =>
        {
            m.popupAnimSpeed = PopupAnimSpeed;
            m.developerPageUrl = ctx.Settings.Get("developerPageUrl", DefaultDeveloperPageUrl);
        });

        // WireScreens finds the manager again through this key.
        ctx.Objects["uiManager"] = managerObj;
        var root = UiKit.Fill(ctx.Canvas.SceneObject, "Screens");

        manager.homePanel = BuildHomePanel(root, manager);
        manager.levelsPanel = BuildLevelsPanel(root, manager);
        manager.playPanel = BuildPlayPanel(root, manager);

        var popups = UiKit.Fill(root, "Popups");
        // Published for the daily gift and screenshot builders, which hang their popups here when
        // it is set. Those that run earlier fall back to the canvas.
        ctx.PopupsRoot = popups;
        manager.popups = popups;

        manager.settingPopup = BuildSettingPopup(popups, manager, ctx.Settings);
        manager.ratePopup = BuildRatePopup(popups, manager, ctx.Settings);
        // The two stuck popups differ in texts, icon and the last argument, the reward index sent
        // to the manager when the video button is pressed.
        manager.stuckHintPopup = BuildStuckPopup(popups, manager, "StuckHintPopup", "Out of hints", ScreenIcons.Bulb,
            "Watch a short video\nto get a free hint.", 1);
        manager.stuckSkipPopup = BuildStuckPopup(popups, manager, "StuckSkipPopup", "Out of skips", ScreenIcons.Skip,
            "Watch a short video\nto get a free skip.", 2);
        manager.exitPopup = BuildExitPopup(popups, manager);
        manager.comingPopup = BuildComingPopup(popups, manager);

        // The overlays are children of the root and not of the popup container, so they can be
        // stacked above it as a whole.
        manager.notiPopup = BuildNotiPopup(root, manager);
        manager.uiReward = BuildRewardBox(root);
        manager.captureEffect = BuildCaptureFlash(root);
        var toast = BuildToast(root);
        ctx.Objects["captureEffect"] = manager.captureEffect;

        // Nothing shows before the manager's start-up wiring decides what does.
        foreach (var o in new[] { manager.homePanel, manager.levelsPanel, manager.playPanel, manager.settingPopup, manager.ratePopup,
                     manager.stuckHintPopup, manager.stuckSkipPopup, manager.exitPopup, manager.comingPopup, manager.notiPopup,
                     manager.uiReward.SceneObject, manager.captureEffect, toast })
            o.SetActive(false);
    }

    /// <summary>
    /// Second pass, for links that cannot be made while the other builders are still adding popups.
    /// It needs BuildScreens to have stored the manager; the three popups are optional, and a
    /// missing one leaves its field null.
    /// </summary>
    static partial void WireScreens(GameSceneContext ctx)
    {
        var m = ctx.Objects["uiManager"].GetComponent<UIManager>()!;
        m.dailyPopup = ctx.Objects.GetValueOrDefault("dailyPopup");
        m.doubleRewardPopup = ctx.Objects.GetValueOrDefault("doubleRewardPopup");
        m.capturePopup = ctx.Objects.GetValueOrDefault("capturePopup");
        WireDefaultButtons(m);
        // The overlays draw over every ordinary popup, whoever added theirs last.
        m.notiPopup.SetAsLastSibling();
        // Each of these calls moves its object to the front, so their order is the stacking order:
        // the notice, then the reward box, then the capture flash on top. The toast, created last,
        // ends up behind all three.
        m.uiReward!.SceneObject.SetAsLastSibling();
        m.captureEffect!.SetAsLastSibling();
    }

    /// <summary>What Enter and Space press on each popup: its main button, or the safe one where the choice is final (Stay).</summary>
    private static void WireDefaultButtons(UIManager m)
    {
        // Finds the listed buttons by path and attaches them, in the given order, to the popup. A
        // null popup is skipped.
        void Wire(SceneObject? popup, params string[] paths)
        {
            if (popup == null) return;
            // OfType drops the nulls that a missing object or Button component leaves, so renaming
            // an object on a path raises no error: its key press just stops working.
            var buttons = paths.Select(p => popup.Find(p)?.GetComponent<Button>()).OfType<Button>().ToList();
            if (buttons.Count > 0) popup.AddComponent<PopupDefaultButton>(d => d.buttons = buttons);
        }
        Wire(m.settingPopup, "Frame/Card/CloseBt");
        // The submit button is one level deeper than on the other cards, because the rate popup
        // keeps its fading contents in "Body".
        Wire(m.ratePopup, "Frame/Card/Body/SubmitBt");
        Wire(m.stuckHintPopup, "Frame/Card/VideoBt");
        Wire(m.stuckSkipPopup, "Frame/Card/VideoBt");
        Wire(m.exitPopup, "Frame/Card/StayBt");
        Wire(m.comingPopup, "Frame/Card/HomeBt");
        Wire(m.notiPopup, "Frame/Card/OkBt");
        // Two candidates, since the claim and early-claim buttons share one place on the card.
        Wire(m.dailyPopup, "Frame/Card/ClaimBt", "Frame/Card/EarlyClaimBt");
        Wire(m.doubleRewardPopup, "Frame/Card/X2Bt");
        Wire(m.capturePopup, "Frame/Card/ShareBt");
        // The reward box has no card; its button hangs straight under the frame.
        Wire(m.uiReward?.SceneObject, "Frame/CollectBt");
    }

    // ---------------- Home ----------------

    private static SceneObject BuildHomePanel(SceneObject root, UIManager m)
    {
        // The panel fills the screen, while the frame inside it holds the contents and is what
        // ReferenceFrame and the panel animation work on.
        var panel = UiKit.Fill(root, "HomePanel");
        var frame = UiKit.Fill(panel, "Frame");
        // Achievements | More games end 155 above the reference's bottom.
        frame.AddComponent<ReferenceFrame>(f => f.contentBottomBand = 155);
        ScreenAnimations.Panel(panel, frame.RectTransform!);

        var logo = UiKit.Box(frame, "Logo", UiKit.Center, new Vec2(0, 640), new Vec2(360, 160));
        UiKit.Picture(logo, ScreenIcons.Logo, Color.White, preserveAspect: true);
        UiKit.Label(frame, "Title", "Dotweave", 170, ScreenColors.Text, UiKit.Center, new Vec2(0, 430), new Vec2(1000, 220), bold: true);
        UiKit.Label(frame, "Subtitle", "connect every dot", 52, ScreenColors.TextDim, UiKit.Center, new Vec2(0, 300), new Vec2(1000, 80));

        var play = UiKit.Button(frame, "PlayBt", UiKit.Center, new Vec2(0, -60), new Vec2(620, 200), ScreenIcons.Pill, ScreenColors.Yellow,
            m.HomeOnPlayBtClk, caption: "PLAY", captionSize: 96, captionColor: ScreenColors.Ink);
        // A child of the play button placed at its centre, so the burst starts from the middle of
        // the button. The 10 x 10 box is just an origin for the sparks.
        var tapEffectObj = UiKit.Box(play.SceneObject, "TapEffect", UiKit.Center, Vec2.Zero, new Vec2(10, 10));
        var tapEffect = BurstEffect(tapEffectObj, ScreenColors.Yellow, 16, 1);
        var tapText = UiKit.Label(frame, "TapText", "", 56, ScreenColors.Text, UiKit.Center, new Vec2(0, -230), new Vec2(1000, 80));

        UiKit.RoundButton(frame, "LevelsBt", UiKit.Center, new Vec2(-300, -500), 190, ScreenIcons.Levels, "Levels", m.HomeOnLevelsBtClk);
        var daily = UiKit.RoundButton(frame, "DailyGiftBt", UiKit.Center, new Vec2(0, -500), 190, ScreenIcons.Gift, "Daily", m.HomeOnDailyGiftBtClk);
        UiKit.RoundButton(frame, "SettingBt", UiKit.Center, new Vec2(300, -500), 190, ScreenIcons.Gear, "Settings", m.HomeOnSettingBtClk);
        // Attached to the daily button's corner, so it moves with the button. DailyBadge, added
        // below, is given the object to control.
        var badge = UiKit.Box(daily.SceneObject, "Badge", UiKit.TopRight, new Vec2(-18, -18), new Vec2(54, 54));
        UiKit.Picture(badge, ScreenIcons.Disc, ScreenColors.Red);
        UiKit.Label(badge, "Mark", "!", 40, Color.White, UiKit.Center, Vec2.Zero, new Vec2(54, 54), bold: true);
        daily.SceneObject.AddComponent<DailyBadge>(b => b.badge = badge);

        // A text-only button: the image is fully transparent, but it still gives the button a 340
        // x 90 area to press. "More games" below is built the same way.
        UiKit.Button(frame, "AchievementBt", UiKit.Center, new Vec2(-200, -760), new Vec2(340, 90), Pictures.White, new Color(1, 1, 1, 0),
            m.HomeOnAchievementBtClk, caption: "Achievements", captionSize: 44, captionColor: ScreenColors.TextDim);
        var sep = UiKit.Box(frame, "Separator", UiKit.Center, new Vec2(0, -760), new Vec2(4, 56));
        UiKit.Picture(sep, Pictures.White, ScreenColors.TextDim);
        UiKit.Button(frame, "MoreGameBt", UiKit.Center, new Vec2(200, -760), new Vec2(340, 90), Pictures.White, new Color(1, 1, 1, 0),
            m.HomeOnMoreGameBtClk, caption: "More games", captionSize: 44, captionColor: ScreenColors.TextDim);

        panel.AddComponent<UIHomePanel>(h =>
        {
            h.tapText = tapText;
            h.tapEffect = tapEffect;
        });
        // A second action on the play button, next to the HomeOnPlayBtClk passed when it was made.
        // It looks up UIHomePanel, which the lines above have just added.
        play.onClick.AddListener(() => panel.GetComponent<UIHomePanel>()!.PlayTapEffect());
        return panel;
    }

    // ---------------- Play ----------------

    private static SceneObject BuildPlayPanel(SceneObject root, UIManager m)
    {
        // Holds the controls around the board. The frame is told that it sits beside the board and
        // to keep the banner's height free at the bottom.
        var panel = UiKit.Fill(root, "PlayPanel");
        var frame = UiKit.Fill(panel, "Frame");
        frame.AddComponent<ReferenceFrame>(f =>
        {
            f.stretchHeight = true;
            f.contentBottomBand = BannerSpace;
            f.besideBoard = true;
        });
        var anim = ScreenAnimations.Panel(panel, frame.RectTransform!);

        // Only the two bars take the pointer: the board in between belongs to the world camera.
        UiKit.RoundButton(frame, "BackBt", UiKit.TopLeft, new Vec2(110, -120), 130, ScreenIcons.Back, null, m.PlayOnBackBtClk);
        UiKit.RoundButton(frame, "RestartBt", UiKit.TopRight, new Vec2(-110, -120), 130, ScreenIcons.Restart, null, m.PlayOnRestartBtClk);
        var header = UiKit.Label(frame, "HeaderTxt", "", 58, ScreenColors.Text, UiKit.Top, new Vec2(0, -120), new Vec2(700, 100), bold: true);

        // The count label comes back through the out parameter, so the panel can update the number
        // without searching the button's children.
        var hintBt = StockButton(frame, "HintBt", new Vec2(-170, BannerSpace + 160), ScreenIcons.Bulb, "Hint", m.PlayOnHintBtClk, out var hintCount);
        var skipBt = StockButton(frame, "SkipBt", new Vec2(170, BannerSpace + 160), ScreenIcons.Skip, "Skip", m.PlayOnSkipBtClk, out var skipCount);

        var captureBt = UiKit.RoundButton(frame, "CaptureBt", UiKit.Bottom, new Vec2(-330, BannerSpace + 150), 160, ScreenIcons.CameraIcon, null, m.PlayOnCaptureBtClk);
        // Capture and next level occupy the same strip as hint and skip: this button spans x -190
        // to 370, while the hint button spans -255 to -85. The two pairs cannot be shown together,
        // so the panel receives all four objects to switch between them.
        var nextBt = UiKit.Button(frame, "NextLevelBt", UiKit.Bottom, new Vec2(90, BannerSpace + 150), new Vec2(560, 170), ScreenIcons.Pill, ScreenColors.Yellow,
            m.PlayOnNextLevelBtClk, caption: "NEXT LEVEL", captionSize: 64, captionColor: ScreenColors.Ink);

        // The solved moment's words sit between the header and the board's top row.
        var solved = UiKit.Label(frame, "SolvedTxt", "", 96, ScreenColors.Yellow, UiKit.Top, new Vec2(0, -275), new Vec2(900, 170), bold: true);
        solved.lineSpacing = 0.95f;
        var solvedRt = solved.RectTransform;
        var headerRt = header.RectTransform;
        // Played when a level is solved: the words pop in, the capture and next buttons follow,
        // and the header pulses once. It is added to the animator that ScreenAnimations.Panel
        // returned, next to the panel's own states.
        anim.AddState("Completed", new AnimationClip("Completed", 0.6f, false, t =>
        {
            // The pop uses the first half of the clip, 0.3 of its 0.6 seconds; the clamp then
            // holds the words at full size.
            float pop = ScreenAnimations.EaseOutBack(Math.Clamp(t / 0.5f, 0, 1));
            solvedRt.localScale = new Vec3(0.6f + 0.4f * pop, 0.6f + 0.4f * pop, 1);
            // Opaque from t = 0.25 on. The colour is rebuilt from the constant instead of changing
            // the current alpha, so repeated runs start alike.
            solved.color = new Color(ScreenColors.Yellow.r, ScreenColors.Yellow.g, ScreenColors.Yellow.b, Math.Clamp(t * 4, 0, 1));
            ScreenAnimations.Rest(panel.GetComponent<CanvasGroup>()!);
            ScreenAnimations.Pop(nextBt.Transform, t, 0.15f, 0.6f);
            ScreenAnimations.Pop(captureBt.Transform, t, 0f, 0.6f);
            // One swell and back: 1 at the start, 1.12 at t = 0.25 and 1 again at t = 0.5. The
            // clamp stops the sine there, so the header does not shrink in the second half.
            float s = 1 + 0.12f * MathF.Sin(MathF.PI * Math.Clamp(t * 2, 0, 1));
            headerRt.localScale = new Vec3(s, s, 1);
        }));
        // Brings in the next level's header: it fades up while sliding 80 units from the right,
        // and both end exactly at rest when e reaches 1.
        anim.AddState("Next", new AnimationClip("Next", 0.45f, false, t =>
        {
            ScreenAnimations.Rest(panel.GetComponent<CanvasGroup>()!);
            float e = ScreenAnimations.EaseOut(t);
            header.color = new Color(ScreenColors.Text.r, ScreenColors.Text.g, ScreenColors.Text.b, e);
            headerRt.localPosition = new Vec3(80 * (1 - e), 0, 0);
            // Clears the swell of "Completed", which may have been cut short if the player moved
            // on quickly.
            headerRt.localScale = Vec3.One;
        }));
        anim.OnTrigger("Completed", "Completed");
        anim.OnTrigger("Next", "Next");

        panel.AddComponent<UIPlayPanel>(p =>
        {
            p.headerTxt = header;
            p.hintCountTxt = hintCount;
            p.skipCountTxt = skipCount;
            p.hintBt = hintBt.SceneObject;
            p.skipBt = skipBt.SceneObject;
            p.captureBt = captureBt.SceneObject;
            p.nextLevelBt = nextBt.SceneObject;
            p.solvedTxt = solved;
            p.tipCard = BuildTipCard(frame);
        });
        // Starts hidden. The "Completed" clip changes the label's scale and colour but does not
        // activate it; that is left to the panel, which holds the label as solvedTxt.
        solved.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The tip card: a light strip with a bulb and one line, between the header and the board.</summary>
    private static UITipCard BuildTipCard(SceneObject frame)
    {
        // Covers 205 to 325 below the top, inside the space of the solved words (190 to 360), so
        // the two would overlap if shown together.
        var o = UiKit.Box(frame, "TipCard", UiKit.Top, new Vec2(0, -265), new Vec2(1000, 120));
        // The card lies close to the board, so it lets the pointer through and cannot swallow a
        // press or the start of a drag.
        var group = o.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        UiKit.Picture(o, ScreenIcons.Pill, ScreenColors.Card, sliced: true);
        var icon = UiKit.Box(o, "Icon", new Vec2(0, 0.5f), new Vec2(70, 0), new Vec2(64, 64));
        UiKit.Picture(icon, ScreenIcons.Bulb, ScreenColors.Yellow, preserveAspect: true);
        var text = UiKit.Label(o, "Text", "", 40, ScreenColors.CardText, UiKit.Center, new Vec2(40, 0), new Vec2(860, 100), bold: true);
        var tip = o.AddComponent<UITipCard>(t =>
        {
            t.text = text;
            t.group = group;
        });
        o.SetActive(false);
        return tip;
    }

    /// <summary>A hint or skip button: a round icon with its stock in a badge and a caption underneath.</summary>
    private static Button StockButton(SceneObject parent, string name, Vec2 position, Sprite icon, string caption, Action onClick, out Text count)
    {
        // Builds the button through UiKit.RoundButton, hangs the badge on its corner so both move
        // together, and returns the number label for the play panel to fill.
        var bt = UiKit.RoundButton(parent, name, UiKit.Bottom, position, 170, icon, caption, onClick);
        var badge = UiKit.Box(bt.SceneObject, "CountBadge", UiKit.TopRight, new Vec2(-14, -14), new Vec2(76, 76));
        UiKit.Picture(badge, ScreenIcons.Disc, ScreenColors.Yellow);
        count = UiKit.Label(badge, "Count", "0", 40, ScreenColors.Ink, UiKit.Center, Vec2.Zero, new Vec2(76, 76), bold: true);
        return bt;
    }

    // ---------------- Level select ----------------

    private static SceneObject BuildLevelsPanel(SceneObject root, UIManager m)
    {
        // Two scroll views work together here: a horizontal strip of chapter cards and a vertical
        // list of chapter blocks. UIChapterStrip receives both the panel and the list, which is
        // how the strip can move the list.
        var panel = UiKit.Fill(root, "LevelsPanel");
        var frame = UiKit.Fill(panel, "Frame");
        frame.AddComponent<ReferenceFrame>(f =>
        {
            f.stretchHeight = true;
            f.contentBottomBand = BannerSpace;
        });
        ScreenAnimations.Panel(panel, frame.RectTransform!);

        UiKit.RoundButton(frame, "BackBt", UiKit.TopLeft, new Vec2(110, -120), 130, ScreenIcons.Back, null, m.LevelsOnBackBtClk);
        UiKit.Label(frame, "Title", "LEVELS", 70, ScreenColors.Text, UiKit.Top, new Vec2(0, -120), new Vec2(600, 100), bold: true);

        // The chapter strip: one card per chapter that snaps into place; moving it jumps the list below.
        var stripView = UiKit.Box(frame, "ChapterStrip", UiKit.Top, new Vec2(0, -310), new Vec2(700, 170));
        // Invisible, but it takes the pointer, so a drag that starts in the gap between two cards
        // still reaches the scroll view. The level list below has the same backing.
        UiKit.Picture(stripView, Pictures.White, new Color(1, 1, 1, 0), raycast: true);
        stripView.AddComponent<RectMask2D>();
        var strip = new SceneObject("Strip", stripView, ui: true);
        var stripRt = strip.RectTransform!;
        // Anchored and pivoted at the left edge, so the strip grows to the right as cards are
        // added and the first card stays at the start of the view. The fitter below replaces the
        // width given here.
        stripRt.anchorMin = stripRt.anchorMax = new Vec2(0, 0.5f);
        stripRt.pivot = new Vec2(0, 0.5f);
        stripRt.sizeDelta = new Vec2(700, 170);
        // A card is 700 wide, exactly the width of the view, so with this gap one chapter step is
        // 740 units. Changing the card, the view or the gap alone would let a neighbour show or
        // push the card off centre.
        strip.AddComponent<MyHorizontalLayoutGroup>(h => h.spacing = 40);
        strip.AddComponent<MyContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        stripView.AddComponent<ScrollRect>(s =>
        {
            s.content = stripRt;
            s.horizontal = true;
            s.vertical = false;
            // No coasting after a drag: settling on a card is the work of MyScrollSnapRect, added
            // to the same object below.
            s.inertia = false;
            // Elastic keeps a drag from running far past the last card, where the nearest-card rule gives the first.
            s.movementType = ScrollRect.MovementType.Elastic;
        });
        // The arrows are made with empty actions because MyScrollSnapRect receives both as preBt
        // and nextBt.
        var pre = UiKit.RoundButton(frame, "PreChapterBt", UiKit.Top, new Vec2(-440, -310), 110, ScreenIcons.Back, null, () => { });
        var next = UiKit.RoundButton(frame, "NextChapterBt", UiKit.Top, new Vec2(440, -310), 110, ScreenIcons.Next, null, () => { });

        // The list of every chapter block, scrolled by dragging and by the wheel.
        var listView = new SceneObject("LevelList", frame, ui: true);
        var lvRt = listView.RectTransform!;
        lvRt.anchorMin = new Vec2(0, 0);
        lvRt.anchorMax = new Vec2(1, 1);
        lvRt.pivot = UiKit.Center;
        // Between the strip (ends 410 below the top) and the play-now button over the banner's space.
        const float listBottom = BannerSpace + 290;
        // The anchors span the whole frame, so these are differences: 20 free on either side, 420
        // at the top and listBottom at the bottom.
        lvRt.sizeDelta = new Vec2(-40, -(420 + listBottom));
        // Shifts the centre by half the difference of the two margins. With a BannerSpace of 130
        // both would be 420 and the shift 0; every 2 units of extra banner height raise the centre
        // by 1.
        lvRt.anchoredPosition = new Vec2(0, (listBottom - 420) * 0.5f);
        UiKit.Picture(listView, Pictures.White, new Color(1, 1, 1, 0), raycast: true);
        listView.AddComponent<RectMask2D>();
        var content = new SceneObject("Chapters", listView, ui: true);
        var cRt = content.RectTransform!;
        // Pinned to the top with its pivot there, so the content grows downwards as blocks are
        // added. The height of 100 is a starting value for an empty list.
        cRt.anchorMin = new Vec2(0, 1);
        cRt.anchorMax = new Vec2(1, 1);
        cRt.pivot = new Vec2(0.5f, 1);
        cRt.sizeDelta = new Vec2(0, 100);
        var listScroll = listView.AddComponent<ScrollRect>(s =>
        {
            s.content = cRt;
            s.horizontal = false;
            s.vertical = true;
            s.scrollSensitivity = 140;
        });

        var playNow = UiKit.Button(frame, "PlayNowBt", UiKit.Bottom, new Vec2(0, BannerSpace + 160), new Vec2(700, 170), ScreenIcons.Pill, ScreenColors.Yellow,
            () => m.LevelsOnPlayBtClk(-1));
        // The button gets no caption of its own; the panel writes this label, and the tighter line
        // spacing serves a text of two lines.
        var playNowTxt = UiKit.Label(playNow.SceneObject, "PlayNowTxt", "", 44, ScreenColors.Ink, UiKit.Center, Vec2.Zero, new Vec2(700, 170), bold: true);
        playNowTxt.lineSpacing = 0.95f;

        // Added before the strip's components, because UIChapterStrip needs this reference.
        var levelsPanel = panel.AddComponent<UILevelsPanel>(p =>
        {
            p.chapterPref = ChapterTemplate();
            p.chaptersParent = cRt;
            p.playNowTxt = playNowTxt;
        });

        // The strip's cards are made from the catalogue when the panel is first set up.
        stripView.AddComponent<MyScrollSnapRect>(s =>
        {
            s.nextBt = next;
            s.preBt = pre;
            s.subMaxChild = 0;
            s.decelerationRate = 12f;
        });
        strip.AddComponent<UIChapterStrip>(c =>
        {
            c.levelsPanel = levelsPanel;
            c.list = listScroll;
            c.cardTemplate = ChapterCardTemplate();
        });
        return panel;
    }

    /// <summary>
    /// The callback builds a fresh block under the given parent whenever the template is used; no
    /// hidden model object stands in the scene. UILevelsPanel holds it as chapterPref.
    /// </summary>
    private static Template<UIChapter> ChapterTemplate() => new(parent =>
    {
        var block = new SceneObject("Chapter", parent, ui: true);
        var rt = block.RectTransform!;
        rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 1);
        rt.pivot = new Vec2(0.5f, 1);
        // Centred 65 below the block's top and 130 high, so it fills the first 130 units; the grid
        // is placed at -130, right beneath it. Change the two together.
        var header = UiKit.Box(block, "Header", new Vec2(0.5f, 1), new Vec2(0, -65), new Vec2(1000, 130));
        var headerTxt = UiKit.Label(header, "HeaderTxt", "", 50, ScreenColors.TextDim, UiKit.Center, new Vec2(0, -10), new Vec2(1000, 90), bold: true);
        var grid = new SceneObject("LevelBts", block, ui: true);
        var gRt = grid.RectTransform!;
        gRt.anchorMin = gRt.anchorMax = new Vec2(0.5f, 1);
        gRt.pivot = new Vec2(0.5f, 1);
        gRt.anchoredPosition = new Vec2(0, -130);
        gRt.sizeDelta = new Vec2(1000, 100);
        // Five cells of 166 and four gaps of 30 take 950 of the 1000 width. A chapter of 20 levels
        // gives four rows: 4 x 166 + 3 x 30 + 50 of padding = 804 high.
        grid.AddComponent<MyGridLayoutGroup>(g =>
        {
            g.cellSize = new Vec2(166, 166);
            g.spacing = new Vec2(30, 30);
            g.padding = new RectOffset(27, 27, 10, 40);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            g.constraintCount = 5;
        });
        // Sets the grid's height from its rows, replacing the 100 above, so a shorter last chapter
        // takes less room.
        grid.AddComponent<MyContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        return block.AddComponent<UIChapter>(c =>
        {
            c.headerRect = header.RectTransform!;
            c.headerTxt = headerTxt;
            c.uiLevelBtPref = LevelButtonTemplate();
            c.levelBtsParent = gRt;
        });
    });

    /// <summary>
    /// Builds one level tile each time it is used, with its number, its lock and its skip mark.
    /// UILevelBt picks the look, while two small components keep the lock and the mark in step with
    /// it.
    /// </summary>
    private static Template<UILevelBt> LevelButtonTemplate() => new(parent =>
    {
        var o = UiKit.Box(parent, "LevelBt", UiKit.TopLeft, Vec2.Zero, new Vec2(166, 166));
        var img = UiKit.Picture(o, ScreenIcons.Tile, Color.White, sliced: true, raycast: true);
        var lockIcon = UiKit.Box(o, "Lock", UiKit.Center, Vec2.Zero, new Vec2(70, 70));
        var lockImg = UiKit.Picture(lockIcon, ScreenIcons.Lock, new Color(1, 1, 1, 0.35f), preserveAspect: true);
        var txt = UiKit.Label(o, "LevelTxt", "", 64, Color.White, UiKit.Center, Vec2.Zero, new Vec2(166, 166), bold: true);
        UILevelBt bt = null!;
        var button = o.AddComponent<Button>(b => b.targetGraphic = img);
        bt = o.AddComponent<UILevelBt>(b =>
        {
            b.img = img;
            b.levelTxt = txt;
            // Sprites and colours are parallel lists, one pair per stage: index 0 pairs the plain
            // tile with the locked colour, 1 the outline with blue, 2 the done tile with yellow. A
            // new stage needs an entry in both.
            b.imgStagesSpr = new List<Sprite> { ScreenIcons.Tile, ScreenIcons.TileOutline, ScreenIcons.TileDone };
            b.imgStagesColor = new List<Color> { ScreenColors.Locked, ScreenColors.Blue, ScreenColors.Yellow };
        });
        // Added once bt is assigned, because a method group binds to the instance at this moment
        // and not when pressed.
        button.onClick.AddListener(bt.OnBtClk);
        // The lock shows exactly when the number does not.
        o.AddComponent<LockMark>(l => { l.levelTxt = txt; l.lockImage = lockImg; });
        var skipIcon = UiKit.Box(o, "SkipMark", UiKit.TopRight, new Vec2(-30, -30), new Vec2(44, 44));
        var skipImg = UiKit.Picture(skipIcon, ScreenIcons.Skip, Color.FromHex(0xFF9F43), preserveAspect: true);
        // Hidden until SkipMark, which gets this image and the level button, decides otherwise; a
        // fresh tile therefore shows no mark.
        skipImg.enabled = false;
        o.AddComponent<SkipMark>(k => { k.levelBt = bt; k.mark = skipImg; });
        return bt;
    });

    /// <summary>
    /// Builds one card of the chapter strip. Its 700 x 170 size matches the strip's view, so a
    /// snapped card fills it exactly.
    /// </summary>
    private static Template<UIChapterCard> ChapterCardTemplate() => new(parent =>
    {
        var o = UiKit.Box(parent, "ChapterCard", new Vec2(0, 0.5f), Vec2.Zero, new Vec2(700, 170));
        UiKit.Picture(o, ScreenIcons.Tile, ScreenColors.Chip, sliced: true, raycast: true);
        var title = UiKit.Label(o, "Title", "", 54, ScreenColors.Text, UiKit.Center, new Vec2(0, 30), new Vec2(640, 70), bold: true);
        var progress = UiKit.Label(o, "Progress", "", 38, ScreenColors.TextDim, UiKit.Center, new Vec2(0, -36), new Vec2(640, 56));
        var barBack = UiKit.Box(o, "Bar", UiKit.Bottom, new Vec2(0, 22), new Vec2(560, 12));
        UiKit.Picture(barBack, ScreenIcons.Pill, new Color(1, 1, 1, 0.12f), sliced: true);
        var bar = UiKit.Fill(barBack, "Fill");
        // The Filled type lets UIChapterCard show progress through the fill amount, while the
        // rectangle keeps the full width of the bar.
        var fill = bar.AddComponent<Image>(i =>
        {
            i.sprite = Pictures.White;
            i.color = ScreenColors.Yellow;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
        return o.AddComponent<UIChapterCard>(c =>
        {
            c.title = title;
            c.progress = progress;
            c.bar = fill;
        });
    });

    // ---------------- Popups ----------------

    private static SceneObject BuildSettingPopup(SceneObject popups, UIManager m, GameSettings settings)
    {
        var (root, card) = UiKit.Popup(popups, "SettingPopup", new Vec2(880, 1260));
        ScreenAnimations.Popup(root, card.RectTransform!);
        UiKit.Label(card, "Title", "Settings", 76, ScreenColors.CardText, UiKit.Top, new Vec2(0, -110), new Vec2(700, 100), bold: true);
        UiKit.CloseButton(card, m.CloseCurrentPopup);

        // The rows are built before the component that handles them, since it needs their tick
        // marks. Their lambdas read this variable when pressed, by which time it is set.
        UISettingPopup popup = null!;
        var musicCheck = SwitchRow(card, "MusicBt", new Vec2(0, 330), ScreenIcons.Music, "Music", () => popup.OnMusicBtClk());
        var sfxCheck = SwitchRow(card, "SFXBt", new Vec2(0, 180), ScreenIcons.Speaker, "Sound", () => popup.OnSFXBtClk());
        var symbolsCheck = SwitchRow(card, "SymbolsBt", new Vec2(0, 30), ScreenIcons.Shapes, "Colour symbols", () => popup.OnSymbolsBtClk());

        LinkRow(card, "RateBt", new Vec2(0, -140), ScreenIcons.Star, "Rate us", () => popup.OnRateBtClk());
        LinkRow(card, "MoreGameBt", new Vec2(0, -280), ScreenIcons.Apps, "More games", () => popup.OnMoreGameBtClk());
        LinkRow(card, "FacebookBt", new Vec2(0, -420), ScreenIcons.Heart, "Follow us", () => popup.OnFacebookBtClk());
        var version = UiKit.Label(card, "VersionTxt", "", 36, ScreenColors.CardTextDim, UiKit.Bottom, new Vec2(0, 60), new Vec2(700, 60));

        popup = root.AddComponent<UISettingPopup>(p =>
        {
            p.musicCheck = musicCheck;
            p.sfxCheck = sfxCheck;
            p.symbolsCheck = symbolsCheck;
            p.versionTxt = version;
            // Addresses come from the settings, with the constants above as fallback. The
            // developer page uses the same key in BuildScreens, so one setting changes both
            // places.
            p.storePageUrl = settings.Get("storePageUrl", DefaultStorePageUrl);
            p.developerPageUrl = settings.Get("developerPageUrl", DefaultDeveloperPageUrl);
            p.socialPageUrl = settings.Get("socialPageUrl", DefaultSocialPageUrl);
        });
        return root;
    }

    /// <summary>A settings row that switches something on and off; returns the tick mark.</summary>
    private static SceneObject SwitchRow(SceneObject card, string name, Vec2 position, Sprite icon, string caption, Action onClick)
    {
        // The whole row is the button, so a press on the icon, the words or the box triggers the
        // same action.
        var row = UiKit.Button(card, name, UiKit.Center, position, new Vec2(720, 130), ScreenIcons.Pill, new Color(0.92f, 0.92f, 0.97f, 1), onClick);
        var io = UiKit.Box(row.SceneObject, "Icon", new Vec2(0, 0.5f), new Vec2(90, 0), new Vec2(64, 64));
        UiKit.Picture(io, icon, ScreenColors.CardText, preserveAspect: true);
        UiKit.Label(row.SceneObject, "Caption", caption, 50, ScreenColors.CardText, new Vec2(0, 0.5f), new Vec2(330, 0), new Vec2(360, 80),
            alignment: TextAnchor.MiddleLeft);
        var box = UiKit.Box(row.SceneObject, "CheckBox", new Vec2(1, 0.5f), new Vec2(-90, 0), new Vec2(84, 84));
        UiKit.Picture(box, ScreenIcons.Tile, ScreenColors.Disabled, sliced: true);
        // Exactly covers the grey box and holds the white tick as its child, so switching this one
        // object on or off flips both the colour and the tick. It is returned for that purpose.
        var check = UiKit.Box(box, "Check", UiKit.Center, Vec2.Zero, new Vec2(84, 84));
        UiKit.Picture(check, ScreenIcons.Tile, ScreenColors.Green, sliced: true);
        var tick = UiKit.Box(check, "Tick", UiKit.Center, Vec2.Zero, new Vec2(60, 60));
        UiKit.Picture(tick, ScreenIcons.Check, Color.White, preserveAspect: true);
        return check;
    }

    /// <summary>
    /// A blue row that opens something. It has no state to show, so unlike SwitchRow it returns
    /// nothing.
    /// </summary>
    private static void LinkRow(SceneObject card, string name, Vec2 position, Sprite icon, string caption, Action onClick)
    {
        var row = UiKit.Button(card, name, UiKit.Center, position, new Vec2(720, 120), ScreenIcons.Pill, ScreenColors.Blue, onClick);
        var io = UiKit.Box(row.SceneObject, "Icon", new Vec2(0, 0.5f), new Vec2(90, 0), new Vec2(60, 60));
        UiKit.Picture(io, icon, Color.White, preserveAspect: true);
        UiKit.Label(row.SceneObject, "Caption", caption, 48, Color.White, UiKit.Center, new Vec2(20, 0), new Vec2(500, 80), bold: true);
    }

    private static SceneObject BuildRatePopup(SceneObject popups, UIManager m, GameSettings settings)
    {
        var (root, card) = UiKit.Popup(popups, "RatePopup", new Vec2(900, 820));
        var anim = ScreenAnimations.Popup(root, card.RectTransform!);
        UiKit.CloseButton(card, m.CloseCurrentPopup);
        // The texts, stars and submit button sit in a body with its own CanvasGroup, so the
        // thank-you can fade them while the card and its close button stay visible.
        var body = UiKit.Fill(card, "Body");
        var bodyGroup = body.AddComponent<CanvasGroup>();
        var header = UiKit.Label(body, "HeaderTxt", "Rate us", 76, ScreenColors.CardText, UiKit.Top, new Vec2(0, -120), new Vec2(700, 100), bold: true);
        var middle = UiKit.Label(body, "MiddleTxt", "Do you enjoy the puzzles?", 46, ScreenColors.CardTextDim, UiKit.Top, new Vec2(0, -230),
            new Vec2(760, 120));

        UIRatePopup popup = null!;
        var stars = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // A copy for this round of the loop. The lambda below would otherwise share i, and
            // every star would report 5 once the loop has ended.
            int index = i;
            var star = UiKit.Box(body, "Star" + (i + 1), UiKit.Center, new Vec2(-300 + i * 150, -10), new Vec2(130, 130));
            // An invisible 130 x 130 area takes the press. The visible star is a child, so it can
            // be changed or animated without altering the area.
            UiKit.Picture(star, Pictures.White, new Color(1, 1, 1, 0), raycast: true);
            var face = UiKit.Box(star, "Face", UiKit.Center, Vec2.Zero, new Vec2(120, 120));
            UiKit.Picture(face, ScreenIcons.StarEmpty, Color.White, preserveAspect: true);
            BurstEffect(face, ScreenColors.Yellow, 14, 1);
            star.AddComponent<Button>().onClick.AddListener(() => popup.OnStarClk(index));
            stars.Add(star);
        }
        // Tinted white because the two pills in submitBtStages bring their own colours: index 0 is
        // the disabled look, index 1 the blue one.
        var submit = UiKit.Button(body, "SubmitBt", UiKit.Bottom, new Vec2(0, 130), new Vec2(460, 130), ScreenIcons.Pill, Color.White,
            () => popup.OnSubmitBtClk(), caption: "Submit", captionSize: 56, captionColor: Color.White);
        var submitImg = submit.SceneObject.GetComponent<Image>()!;

        popup = root.AddComponent<UIRatePopup>(p =>
        {
            p.stars = stars;
            p.starStage = new List<Sprite> { ScreenIcons.StarEmpty, ScreenIcons.StarFull };
            p.submitBt = submitImg;
            p.submitBtStages = new List<Sprite> { SolidPill(ScreenColors.Disabled), SolidPill(ScreenColors.Blue) };
            p.headerTxt = header;
            p.middleTxt = middle;
            p.storePageUrl = settings.Get("storePageUrl", DefaultStorePageUrl);
        });
        // Thank: the body fades out, its texts change to the thank-you while unseen, and it fades back.
        anim.AddState("Thank", new AnimationClip("Thank", 0.7f, false, t =>
        {
            // Tested with >= because a frame rarely falls exactly on the middle. The call
            // therefore repeats on each later sample, so ChangeThankText has to give the same
            // result when run again.
            if (t >= 0.5f) popup.ChangeThankText();
            // A V-shaped fade: 0.5 at t = 0.25, 0 at t = 0.5 where the texts change, and back to 1
            // at the end.
            bodyGroup.alpha = t < 0.5f ? 1 - t * 2 : (t - 0.5f) * 2;
        }));
        anim.OnTrigger("Thank", "Thank");
        // The resting state puts the card's scale and the body's alpha back to 1, so a thank-you
        // fade cut short does not leave the contents half transparent.
        anim.AddState("Idle", new AnimationClip("Idle", 0.1f, false, _ =>
        {
            ScreenAnimations.Rest(root.GetComponent<CanvasGroup>()!);
            card.Transform.localScale = Vec3.One;
            bodyGroup.alpha = 1;
        }), isDefault: true);
        return root;
    }

    /// <summary>A pill painted in its final colour, for images whose sprite carries the colour.</summary>
    private static Sprite SolidPill(Color c)
    {
        // The radius of 100 is half the side, so the shape is a full disc whose halves form the
        // round ends of the pill. Each call paints a new sprite, so make it once while building,
        // not per frame.
        var p = new Painter(200, 200);
        p.RoundedRect(0, 0, 200, 200, 100, c);
        return p.ToSprite(100, 99);
    }

    /// <summary>
    /// Shared by the out-of-hints and out-of-skips popups. The reward index is captured by the
    /// video button's lambda and tells the manager which reward is being asked for.
    /// </summary>
    private static SceneObject BuildStuckPopup(SceneObject popups, UIManager m, string name, string title, Sprite icon, string message, int rewardIndex)
    {
        var (root, card) = UiKit.Popup(popups, name, new Vec2(860, 900));
        ScreenAnimations.Popup(root, card.RectTransform!);
        UiKit.CloseButton(card, m.CloseCurrentPopup);
        UiKit.Label(card, "Title", title, 72, ScreenColors.CardText, UiKit.Top, new Vec2(0, -120), new Vec2(700, 100), bold: true);
        var disc = UiKit.Box(card, "IconDisc", UiKit.Center, new Vec2(0, 120), new Vec2(200, 200));
        UiKit.Picture(disc, ScreenIcons.Disc, ScreenColors.Yellow);
        var io = UiKit.Box(disc, "Icon", UiKit.Center, Vec2.Zero, new Vec2(120, 120));
        UiKit.Picture(io, icon, ScreenColors.Ink, preserveAspect: true);
        UiKit.Label(card, "Message", message, 46, ScreenColors.CardTextDim, UiKit.Center, new Vec2(0, -80), new Vec2(760, 130));
        UiKit.PillButton(card, "VideoBt", new Vec2(0, 230), new Vec2(560, 130), ScreenColors.Blue, "Watch video", () => m.OnRewardAdsBtClk(rewardIndex),
            anchor: UiKit.Bottom);
        UiKit.Button(card, "NoBt", UiKit.Bottom, new Vec2(0, 90), new Vec2(400, 90), Pictures.White, new Color(1, 1, 1, 0), m.CloseCurrentPopup,
            caption: "No, thanks", captionSize: 42, captionColor: ScreenColors.CardTextDim);
        return root;
    }

    private static SceneObject BuildExitPopup(SceneObject popups, UIManager m)
    {
        var (root, card) = UiKit.Popup(popups, "ExitPopup", new Vec2(880, 700));
        ScreenAnimations.Popup(root, card.RectTransform!);
        UiKit.Label(card, "Title", "Leaving?", 72, ScreenColors.CardText, UiKit.Top, new Vec2(0, -110), new Vec2(700, 100), bold: true);
        var text = UiKit.Label(card, "Text", "", 46, ScreenColors.CardTextDim, UiKit.Center, new Vec2(0, 40), new Vec2(780, 160));
        // Needed by the Leave button before the component exists; it is assigned below and read
        // when pressed. Stay needs no such detour, as it calls the manager directly.
        UIExitPopup popup = null!;
        UiKit.PillButton(card, "ExitBt", new Vec2(-200, 120), new Vec2(340, 130), ScreenColors.Red, "Leave", () => popup.OnExitBtClk(), anchor: UiKit.Bottom);
        UiKit.PillButton(card, "StayBt", new Vec2(200, 120), new Vec2(340, 130), ScreenColors.Blue, "Stay", m.CloseCurrentPopup, anchor: UiKit.Bottom);
        popup = root.AddComponent<UIExitPopup>(p => p.text = text);
        return root;
    }

    /// <summary>
    /// Shown without a corner close button: Home is the one control on this card, and it calls
    /// CloseComingPopup instead of the general CloseCurrentPopup.
    /// </summary>
    private static SceneObject BuildComingPopup(SceneObject popups, UIManager m)
    {
        var (root, card) = UiKit.Popup(popups, "ComingPopup", new Vec2(880, 820));
        ScreenAnimations.Popup(root, card.RectTransform!);
        var logo = UiKit.Box(card, "Logo", UiKit.Top, new Vec2(0, -130), new Vec2(300, 134));
        UiKit.Picture(logo, ScreenIcons.Logo, Color.White, preserveAspect: true);
        UiKit.Label(card, "Title", "You solved them all!", 64, ScreenColors.CardText, UiKit.Center, new Vec2(0, 90), new Vec2(800, 100), bold: true);
        UiKit.Label(card, "Message", "New levels are on their way.\nCome back soon!", 46, ScreenColors.CardTextDim, UiKit.Center, new Vec2(0, -40),
            new Vec2(780, 140));
        UiKit.PillButton(card, "HomeBt", new Vec2(0, 130), new Vec2(480, 130), ScreenColors.Yellow, "Home", m.CloseComingPopup,
            captionColor: ScreenColors.Ink, anchor: UiKit.Bottom);
        return root;
    }

    private static SceneObject BuildNotiPopup(SceneObject root, UIManager m)
    {
        // Hangs under the root and not the popup container, so WireScreens can lift it above an
        // open popup. It has its own closing method for the same reason: closing the notice is
        // separate from closing the current popup.
        var (popup, card) = UiKit.Popup(root, "NotiPopup", new Vec2(860, 700));
        var header = UiKit.Label(card, "HeaderTxt", "", 64, ScreenColors.CardText, UiKit.Top, new Vec2(0, -110), new Vec2(760, 100), bold: true);
        var stage = UiKit.Label(card, "StageTxt", "", 76, ScreenColors.Red, UiKit.Center, new Vec2(0, 80), new Vec2(760, 100), bold: true);
        var text = UiKit.Label(card, "Text", "", 46, ScreenColors.CardTextDim, UiKit.Center, new Vec2(0, -50), new Vec2(760, 150));
        UiKit.PillButton(card, "OkBt", new Vec2(0, 120), new Vec2(420, 130), ScreenColors.Blue, "OK", m.CloseNotiPopup, anchor: UiKit.Bottom);
        popup.AddComponent<UINotiPopup>(n =>
        {
            n.headerTxt = header;
            n.stageTxt = stage;
            n.text = text;
            // Index 0 is red and index 1 green; UINotiPopup chooses between them, so the order
            // matters.
            n.colors = new List<Color> { ScreenColors.Red, ScreenColors.Green };
        });
        return popup;
    }

    private static UIReward BuildRewardBox(SceneObject root)
    {
        var overlay = UiKit.Fill(root, "RewardBox");
        var veil = UiKit.Fill(overlay, "Veil");
        // Takes the pointer across the full screen, so nothing behind the reward box can be
        // pressed while it is open.
        UiKit.Picture(veil, Pictures.White, ScreenColors.Veil, raycast: true);
        var frame = UiKit.Fill(overlay, "Frame");
        // Collect ends 510 above the reference's bottom.
        frame.AddComponent<ReferenceFrame>(f => f.contentBottomBand = 510);
        var box = UiKit.Box(frame, "Box", UiKit.Center, new Vec2(0, 150), new Vec2(360, 360));
        UiKit.Picture(box, ScreenIcons.Box, Color.White, preserveAspect: true);
        var hint = BurstEffect(UiKit.Box(frame, "HintEffect", UiKit.Center, new Vec2(-90, 200), new Vec2(10, 10)), ScreenColors.Yellow, 18, 2f);
        var skip = BurstEffect(UiKit.Box(frame, "SkipEffect", UiKit.Center, new Vec2(90, 200), new Vec2(10, 10)), ScreenColors.Blue, 18, 2f);
        // Both bursts repeat while they play. A cycle of 2 seconds outlasts the longest spark
        // (0.7), so one burst is gone before the next begins.
        hint.loop = skip.loop = true;
        var text = UiKit.Label(frame, "Text", "", 72, ScreenColors.Text, UiKit.Center, new Vec2(0, -140), new Vec2(800, 200), bold: true);
        // Read by the Collect button and by the clip below when they run, after the component has
        // been assigned.
        UIReward reward = null!;
        UiKit.PillButton(frame, "CollectBt", new Vec2(0, -380), new Vec2(480, 140), ScreenColors.Yellow, "Collect", () => reward.OnCloseRewardBtClk(),
            captionColor: ScreenColors.Ink);
        reward = overlay.AddComponent<UIReward>(r =>
        {
            r.hintEffect = hint;
            r.skipEffect = skip;
            r.text = text;
        });
        // The box pops open; the gift opens at its peak.
        var anim = overlay.AddComponent<Animator>();
        anim.AddState("Open", new AnimationClip("Open", 0.8f, false, t =>
        {
            ScreenAnimations.Pop(box.Transform, t, 0, 0.6f);
            // Opens the gift at 60% of the clip, 0.48 seconds in. The clip goes on being sampled
            // after that point, so isOpeningBox is what holds back further calls once the box is
            // no longer opening.
            if (t >= 0.6f && reward.isOpeningBox) reward.OnOpenGift();
        }), isDefault: true);
        anim.OnTrigger("Open", "Open");
        // Fires "Open" each time the overlay is shown, so the box pops again for the next reward.
        // The name must match the trigger registered above.
        overlay.AddComponent<ReplayOnShow>(r => r.trigger = "Open");
        return reward;
    }

    /// <summary>
    /// A white sheet over the whole screen at 85% opacity, with no animation of its own; it shows
    /// for as long as its object is active.
    /// </summary>
    private static SceneObject BuildCaptureFlash(SceneObject root)
    {
        var flash = UiKit.Fill(root, "CaptureEffect");
        UiKit.Picture(flash, Pictures.White, new Color(1, 1, 1, 0.85f));
        return flash;
    }

    /// <summary>The one-line answer to a press: a light rounded strip low over every screen, above the bottom controls.</summary>
    private static SceneObject BuildToast(SceneObject root)
    {
        var o = UiKit.Fill(root, "Toast");
        // The toast's object fills the whole screen, so it must let the pointer through, or a
        // short message would block every control beneath it.
        var group = o.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        var frame = UiKit.Fill(o, "Frame");
        frame.AddComponent<ReferenceFrame>(f =>
        {
            f.stretchHeight = true;
            f.contentBottomBand = BannerSpace + 325;
        });
        // Placed by the same BannerSpace as the play and level panels' bottom controls, so it
        // moves up with them if the banner's height changes.
        var strip = UiKit.Box(frame, "Strip", UiKit.Bottom, new Vec2(0, BannerSpace + 340), new Vec2(940, 140));
        UiKit.Picture(strip, ScreenIcons.Pill, ScreenColors.Card, sliced: true);
        var text = UiKit.Label(strip, "Text", "", 42, ScreenColors.CardText, UiKit.Center, Vec2.Zero, new Vec2(860, 124), bold: true);
        text.lineSpacing = 0.95f;
        o.AddComponent<UIToast>(t =>
        {
            t.text = text;
            t.group = group;
        });
        return o;
    }

    /// <summary>A burst of soft sparks drawn on the canvas, sized in canvas units.</summary>
    private static ParticleEffect BurstEffect(SceneObject o, Color color, int count, float duration)
    {
        // Callers choose the colour, the number of sparks and the duration; the rest is fixed
        // here, so a change to speed, size or lifetime affects every burst on the screens as well
        // as the daily reward bubble.
        var effect = o.AddComponent<ParticleEffect>(p =>
        {
            p.sprite = Pictures.Glow;
            p.startColor = color;
            p.burstCount = count;
            p.duration = duration;
            p.minSpeed = 260;
            p.maxSpeed = 520;
            p.minSize = 26;
            p.maxSize = 52;
            p.minLifetime = 0.35f;
            p.maxLifetime = 0.7f;
            p.damping = 2.5f;
            p.endSizeFactor = 0.3f;
            // The callers ask for 14 to 20 sparks, so the limit leaves room for two bursts alive
            // at once, as when a button is pressed twice in quick succession.
            p.maxParticles = 48;
        });
        // Draws the sparks as part of the canvas and belongs on the same object as the effect.
        o.AddComponent<UIParticleGraphic>();
        return effect;
    }
}
