namespace Dotweave.Scenes;

/// <summary>
/// The screens' animation controllers: panels fade and drift in, popups scale in over their veil,
/// and the few special moments (a solved level, the next level, a thank-you).
/// </summary>
public static class ScreenAnimations
{
    public static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    /// <summary>Overshoots a little before settling: the pop of a card or a button.</summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }

    /// <summary>
    /// Panel: "Open" fades in while the content rises a little; "Close" fades out. A closing panel
    /// lets the pointer through at once: a faded group still catches presses, and the player
    /// already sees it going.
    /// </summary>
    public static Animator Panel(SceneObject panel, RectTransform content)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        var anim = panel.AddComponent<Animator>();
        anim.AddState("Idle", new AnimationClip("Idle", 0.1f, false, _ => { Rest(group); content.localPosition = Vec3.Zero; }), isDefault: true);
        anim.AddState("Open", new AnimationClip("Open", 0.4f, false, t =>
        {
            group.blocksRaycasts = true;
            group.alpha = EaseOut(t);
            content.localPosition = new Vec3(0, -50 * (1 - EaseOut(t)), 0);
        }));
        anim.AddState("Close", new AnimationClip("Close", 0.3f, false, t =>
        {
            group.blocksRaycasts = false;
            group.alpha = 1 - t;
            content.localPosition = new Vec3(0, 30 * t, 0);
        }));
        anim.OnTrigger("Open", "Open");
        anim.OnTrigger("Close", "Close");
        panel.AddComponent<RestOnHide>();
        return anim;
    }

    /// <summary>The resting look of a screen: fully shown and taking the pointer.</summary>
    public static void Rest(CanvasGroup group)
    {
        group.alpha = 1;
        group.blocksRaycasts = true;
    }

    /// <summary>
    /// Popup: "Open" brings in the veil and pops the card; "Close" shrinks it away. The clips last
    /// 0.6 s at speed 1, the popup waits of the manager, so they end as the wait ends at any speed.
    /// The veil blocks the board from the first frame of the opening and stops blocking with the
    /// first frame of the closing.
    /// </summary>
    public static Animator Popup(SceneObject popup, RectTransform card)
    {
        var group = popup.GetComponent<CanvasGroup>()!;
        var anim = popup.AddComponent<Animator>();
        anim.AddState("Idle", new AnimationClip("Idle", 0.1f, false, _ => { Rest(group); card.localScale = Vec3.One; }), isDefault: true);
        anim.AddState("Open", new AnimationClip("Open", 0.6f, false, t =>
        {
            group.blocksRaycasts = true;
            group.alpha = MathF.Min(1, t * 2.5f);
            float s = 0.82f + 0.18f * EaseOutBack(MathF.Min(1, t * 1.4f));
            card.localScale = new Vec3(s, s, 1);
        }));
        anim.AddState("Close", new AnimationClip("Close", 0.6f, false, t =>
        {
            float k = MathF.Min(1, t * 1.6f);
            group.blocksRaycasts = false;
            group.alpha = 1 - k;
            float s = 1 - 0.12f * k;
            card.localScale = new Vec3(s, s, 1);
        }));
        anim.OnTrigger("Open", "Open");
        anim.OnTrigger("Close", "Close");
        popup.AddComponent<RestOnHide>();
        return anim;
    }

    /// <summary>Scales an object in with an overshoot, over the first <paramref name="span"/> of a clip.</summary>
    public static void Pop(Transform t, float time, float start, float span)
    {
        float k = Math.Clamp((time - start) / span, 0, 1);
        float s = EaseOutBack(k);
        t.localScale = new Vec3(s, s, 1);
    }
}
