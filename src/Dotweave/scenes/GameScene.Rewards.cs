/*
 * Builds the daily gift list, its manager and the two popups that pay gifts out. BuildRewards
 * creates the manager first, then the popups, and links the double reward popup back to the
 * manager once it exists. The number of day buttons follows the length of the gift list. Both
 * popups are stored in ctx.Objects for WireScreens to pass to the UI manager, and stay hidden
 * until opened. Their buttons call popup components that are created after them, so the click
 * actions look the component up when pressed.
 */
namespace Dotweave.Scenes;

/// <summary>The daily gift: its manager with the gift list, the daily popup and the double reward popup.</summary>
public static partial class GameScene
{
    /// <summary>Six days that grow in value; the last is the big one.</summary>
    private static DailyGift[] DailyGifts() => new[]
    {
        Gift(DailyGiftType.Hints, 1, 0),
        Gift(DailyGiftType.Skips, 0, 1),
        Gift(DailyGiftType.Hints, 2, 0),
        Gift(DailyGiftType.Both, 1, 1),
        Gift(DailyGiftType.Hints, 3, 0),
        Gift(DailyGiftType.Both, 2, 2),
    };

    /// <summary>
    /// The picture is chosen from the amounts, not from the type, so the two must agree in the list
    /// above: a Both gift needs hints and skips above zero, a Hints gift no skips.
    /// </summary>
    private static DailyGift Gift(DailyGiftType type, int hints, int skips) =>
        new() { type = type, hints = hints, skips = skips, dailySprite = DailyGiftPictures.ForGift(hints, skips) };

    private static readonly Color DayTileColor = Color.FromHex(0x2E2D52);

    static partial void BuildRewards(GameSceneContext ctx)
    {
        // Uses the container BuildScreens publishes, or the canvas itself when there is none yet.
        var popups = ctx.PopupsRoot ?? ctx.Canvas.SceneObject;
        var managerObj = new SceneObject("DailyGiftManager", ctx.Managers);
        var gifts = DailyGifts();
        var manager = managerObj.AddComponent<DailyGiftManager>(m => m.dailyGifts = gifts);

        var daily = BuildDailyPopup(popups, gifts.Length);
        var doubleReward = BuildDoubleRewardPopup(popups);
        // The manager was added before the popups were built, so this link can only be filled in
        // now.
        manager.uiDoubleRewardPopup = doubleReward.GetComponent<UIDoubleRewardPopup>();

        // WireScreens reads these two keys and leaves the manager's field null for a missing one,
        // so a renamed key fails silently there.
        ctx.Objects["dailyPopup"] = daily;
        ctx.Objects["doubleRewardPopup"] = doubleReward;
        daily.SetActive(false);
        doubleReward.SetActive(false);
    }

    private static SceneObject BuildDailyPopup(SceneObject popups, int days)
    {
        var (root, card) = UiKit.Popup(popups, "DailyPopup", new Vec2(960, 1320));
        ScreenAnimations.Popup(root, card.RectTransform!);
        UiKit.Label(card, "Title", "Daily Gift", 76, ScreenColors.CardText, UiKit.Top, new Vec2(0, -100), new Vec2(700, 100), bold: true);
        UiKit.Label(card, "Subtitle", "A new gift every day", 42, ScreenColors.CardTextDim, UiKit.Top, new Vec2(0, -178), new Vec2(760, 60));
        UiKit.CloseButton(card, () => UIManager.instance?.CloseCurrentPopup());

        var buttons = new UIDailyGiftBt[days];
        for (int i = 0; i < days; i++)
        {
            // Three tiles to a row, 290 apart across and 360 down. Day 5 has i = 4, so col 1 and
            // row 1, which puts it at (0, -110). A seventh gift would start a third row at y =
            // -470, level with the claim button, whose centre lies at -660 + 200 = -460; a longer
            // list needs a new layout.
            int col = i % 3, row = i / 3;
            buttons[i] = BuildDayButton(card, i, new Vec2(-290 + col * 290, 250 - row * 360));
        }

        // The buttons need the popup for their clicks, and the popup needs the buttons for its
        // fields. The lambdas break the circle: they read this variable when pressed, after it is
        // assigned below. Passing popup.OnClaimBtClk directly would bind to null here.
        UIDailyPopup popup = null!;
        var claim = UiKit.PillButton(card, "ClaimBt", new Vec2(0, 200), new Vec2(560, 140), ScreenColors.Yellow, "Claim", () => popup.OnClaimBtClk(),
            captionColor: ScreenColors.Ink, anchor: UiKit.Bottom);
        // Sits on the same spot as the claim button, so there is room for one of the two at a
        // time; the popup receives both objects below. Its press asks the UI manager for rewarded
        // ad 0, while the out-of-hints and out-of-skips popups use 1 and 2.
        var early = UiKit.PillButton(card, "EarlyClaimBt", new Vec2(0, 200), new Vec2(620, 140), ScreenColors.Blue, "Next gift now",
            () => UIManager.instance?.OnRewardAdsBtClk(0), anchor: UiKit.Bottom);
        // Shifts the words right to make room for the video badge at the left end. The child must
        // be called "Caption"; under another name the lookup gives null and building the scene
        // fails.
        early.SceneObject.Find("Caption")!.RectTransform!.anchoredPosition = new Vec2(40, 0);
        var badge = UiKit.Box(early.SceneObject, "VideoBadge", new Vec2(0, 0.5f), new Vec2(80, 0), new Vec2(84, 84));
        UiKit.Picture(badge, DailyGiftPictures.VideoBadge, Color.White, preserveAspect: true);
        UiKit.Label(early.SceneObject, "Note", "Watch a video to open tomorrow's gift today", 34, ScreenColors.CardTextDim, UiKit.Bottom,
            new Vec2(0, -50), new Vec2(860, 50));

        // Built after the tiles and buttons, so that as a later sibling it is drawn over them.
        var rewardTxt = BuildRewardBubble(card);
        popup = root.AddComponent<UIDailyPopup>(p =>
        {
            p.uiDailyGiftBts = buttons;
            p.claimBt = claim.SceneObject;
            p.earlyClaimBt = early.SceneObject;
            p.rewardTxt = rewardTxt;
        });
        return root;
    }

    /// <summary>
    /// Builds one day's tile with its picture, texts and marks left for UIDailyGiftBt to fill. The
    /// day index counts from 0, while the object's name counts from 1.
    /// </summary>
    private static UIDailyGiftBt BuildDayButton(SceneObject card, int day, Vec2 position)
    {
        var tile = UiKit.Box(card, $"Day{day + 1}Bt", UiKit.Center, position, new Vec2(260, 330));
        var bg = UiKit.Picture(tile, ScreenIcons.Tile, DayTileColor, sliced: true, raycast: true);
        // The frame is 32 larger than the 260 x 330 tile both ways, so it shows 16 on each side.
        // Neighbouring tiles are 30 apart, which leaves the frame room without touching the next
        // tile.
        var current = UiKit.Box(tile, "CurrentDayImg", UiKit.Center, Vec2.Zero, new Vec2(292, 362));
        var currentImg = UiKit.Picture(current, DailyGiftPictures.CurrentDayFrame, Color.White, sliced: true);
        var dayTxt = UiKit.Label(tile, "DayTxt", "", 44, Color.White, UiKit.Top, new Vec2(0, -46), new Vec2(240, 60), bold: true);
        var avatar = UiKit.Box(tile, "AvatarImg", UiKit.Center, new Vec2(0, 14), new Vec2(150, 150));
        var avatarImg = UiKit.Picture(avatar, null, Color.White, preserveAspect: true);
        var valueTxt = UiKit.Label(tile, "ValueTxt", "", 34, Color.White, UiKit.Bottom, new Vec2(0, 56), new Vec2(240, 90), bold: true);
        var claimed = UiKit.Box(tile, "HaveClaimedImg", UiKit.TopRight, new Vec2(-26, -26), new Vec2(78, 78));
        var claimedImg = UiKit.Picture(claimed, DailyGiftPictures.Claimed, Color.White, preserveAspect: true);
        tile.AddComponent<Button>(b => b.targetGraphic = bg);
        return tile.AddComponent<UIDailyGiftBt>(b =>
        {
            b.avatarImg = avatarImg;
            b.currentDayImg = currentImg;
            b.dayTxt = dayTxt;
            b.valueTxt = valueTxt;
            b.haveClaimedImg = claimedImg;
            b.hideColor = new Color(1, 1, 1, 0.32f);
            b.textCurrentDayColor = ScreenColors.Yellow;
        });
    }

    /// <summary>
    /// The bubble that rises from today's button with what was paid. Its object is moved over the
    /// button; "DoReward" pops it up, lifts it and lets it fade, with a burst of sparks.
    /// </summary>
    private static Text BuildRewardBubble(SceneObject card)
    {
        var bubble = UiKit.Box(card, "RewardBubble", UiKit.Center, Vec2.Zero, new Vec2(320, 150));
        // Starts fully transparent and takes no pointer input, so the bubble cannot block the day
        // button it is moved over.
        var group = bubble.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var sparks = BurstEffect(UiKit.Box(bubble, "Sparks", UiKit.Center, Vec2.Zero, new Vec2(10, 10)), ScreenColors.Yellow, 20, 1);
        var back = UiKit.Box(bubble, "Back", UiKit.Center, Vec2.Zero, new Vec2(300, 136));
        UiKit.Picture(back, ScreenIcons.Pill, ScreenColors.Yellow, sliced: true);
        var text = UiKit.Label(bubble, "RewardTxt", "", 44, ScreenColors.Ink, UiKit.Center, Vec2.Zero, new Vec2(300, 136), bold: true);

        // The animator sits on the text's object, because the text is what this method returns and
        // what the popup holds; the group it fades is on the bubble above.
        var anim = text.SceneObject.AddComponent<Animator>();
        anim.AddState("Hidden", new AnimationClip("Hidden", 0.1f, false, _ => group.alpha = 0), isDefault: true);
        anim.AddState(UIDailyPopup.RewardTrigger, new AnimationClip(UIDailyPopup.RewardTrigger, 1.6f, false, t =>
        {
            // Fires on the clip's first sample and relies on that sample being exactly 0, so the
            // burst plays once per run.
            if (t == 0) sparks.Play();
            // The pop takes the first 22% of the clip, about 0.35 of its 1.6 seconds, growing from
            // 0.4 to full size, while the lift runs the whole clip from 40 to 190.
            float pop = ScreenAnimations.EaseOutBack(Math.Clamp(t / 0.22f, 0, 1));
            float s = 0.4f + 0.6f * pop;
            var lift = new Vec3(0, 40 + 150 * ScreenAnimations.EaseOut(t), 0);
            // The plate and the text are moved, not the bubble itself: its own position marks
            // today's button, and the sparks stay there as the words rise.
            foreach (var rt in new[] { back.RectTransform!, text.RectTransform })
            {
                rt.localScale = new Vec3(s, s, 1);
                rt.localPosition = lift;
            }
            // Opaque for the first 70%, then a straight fade to nothing: at t = 0.85 the alpha is
            // 1 - 0.15 / 0.3 = 0.5.
            group.alpha = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
        }));
        anim.OnTrigger(UIDailyPopup.RewardTrigger, UIDailyPopup.RewardTrigger);
        // Returns to the default state when the clip ends, so the bubble is invisible again and
        // ready for the next trigger.
        anim.OnExit(UIDailyPopup.RewardTrigger, "Hidden");
        return text;
    }

    private static SceneObject BuildDoubleRewardPopup(SceneObject popups)
    {
        var (root, card) = UiKit.Popup(popups, "DoubleRewardPopup", new Vec2(900, 1180));
        ScreenAnimations.Popup(root, card.RectTransform!);
        // Opened without an animation trigger; it still pops in each time it shows.
        root.AddComponent<ReplayOnShow>(r => r.trigger = "Open");
        UiKit.Label(card, "Title", "Daily Gift", 72, ScreenColors.CardText, UiKit.Top, new Vec2(0, -100), new Vec2(700, 100), bold: true);
        var picture = UiKit.Box(card, "RewardImg", UiKit.Center, new Vec2(0, 250), new Vec2(300, 300));
        UiKit.Picture(picture, DailyGiftPictures.Reward, Color.White, preserveAspect: true);
        var info = UiKit.Label(card, "InfoTxt", "", 64, ScreenColors.CardText, UiKit.Center, new Vec2(0, 40), new Vec2(840, 90), bold: true);
        var prompt = UiKit.Label(card, "Text", "", 44, ScreenColors.CardTextDim, UiKit.Center, new Vec2(0, -44), new Vec2(840, 70));

        var barBack = UiKit.Box(card, "Slider", UiKit.Center, new Vec2(0, -128), new Vec2(640, 30));
        UiKit.Picture(barBack, ScreenIcons.Pill, ScreenColors.Disabled, sliced: true);
        // Inset by 8 at the ends and 7 above and below the 640 x 30 bar. The image is of the
        // Filled type, so the popup can shorten it by its fill amount without resizing it.
        var barFill = UiKit.Box(barBack, "Fill", UiKit.Center, Vec2.Zero, new Vec2(624, 16));
        var slider = barFill.AddComponent<Image>(i =>
        {
            i.sprite = Pictures.White;
            i.color = ScreenColors.Yellow;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });

        // Assigned after the buttons are made; their lambdas read it when pressed, as in the daily
        // popup.
        UIDoubleRewardPopup popup = null!;
        var x2 = UiKit.PillButton(card, "X2Bt", new Vec2(0, -270), new Vec2(600, 150), ScreenColors.Yellow, "Claim x2", () => popup.OnRewardX2BtClk(),
            captionColor: ScreenColors.Ink);
        x2.SceneObject.Find("Caption")!.RectTransform!.anchoredPosition = new Vec2(40, 0);
        var badge = UiKit.Box(x2.SceneObject, "VideoBadge", new Vec2(0, 0.5f), new Vec2(86, 0), new Vec2(90, 90));
        UiKit.Picture(badge, DailyGiftPictures.VideoBadge, Color.White, preserveAspect: true);

        // Tinted white because the two pills given to noThankSprs carry their own colours, and a
        // tint would mix with them. The caption is left empty for the popup to write.
        var noThank = UiKit.Button(card, "NoThankBt", UiKit.Center, new Vec2(0, -440), new Vec2(480, 120), ScreenIcons.Pill, Color.White,
            () => popup.OnClaimBtClk(), caption: "", captionSize: 50, captionColor: ScreenColors.CardText);
        var noThankImg = noThank.SceneObject.GetComponent<Image>()!;
        var noThankTxt = noThank.SceneObject.Find("Caption")!.GetComponent<Text>()!;

        popup = root.AddComponent<UIDoubleRewardPopup>(p =>
        {
            p.infoTxt = info;
            p.text = prompt;
            p.x2Bt = x2.SceneObject;
            p.slider = slider;
            p.noThankTxt = noThankTxt;
            p.noThankImg = noThankImg;
            // While the offer runs the plain claim stays quiet; once it is the only way, it looks like one.
            p.noThankSprs = new[] { SolidPill(Color.FromHex(0xE6E5F0)), SolidPill(ScreenColors.Yellow) };
        });
        return root;
    }
}
