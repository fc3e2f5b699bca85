namespace Dotweave.Scenes;

/// <summary>Small builders for the screens' UI objects, so each panel and popup reads as a layout.</summary>
public static class UiKit
{
    public static readonly Vec2 Center = new(0.5f, 0.5f);
    public static readonly Vec2 Top = new(0.5f, 1f);
    public static readonly Vec2 Bottom = new(0.5f, 0f);
    public static readonly Vec2 TopLeft = new(0f, 1f);
    public static readonly Vec2 TopRight = new(1f, 1f);

    /// <summary>A UI object anchored at one point of its parent, centred there with an offset.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var o = new SceneObject(name, parent, ui: true);
        var rt = o.RectTransform!;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = Center;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return o;
    }

    /// <summary>A UI object covering its whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent, ui: true);
        o.RectTransform!.Stretch();
        return o;
    }

    public static Image Picture(SceneObject o, Sprite? sprite, Color color, bool sliced = false, bool raycast = false, bool preserveAspect = false) =>
        o.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color;
            i.type = sliced ? ImageType.Sliced : ImageType.Simple;
            i.raycastTarget = raycast;
            i.preserveAspect = preserveAspect;
        });

    public static Text Label(SceneObject parent, string name, string text, int size, Color color, Vec2 anchor, Vec2 position, Vec2 boxSize,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var o = Box(parent, name, anchor, position, boxSize);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.alignment = alignment;
            t.raycastTarget = false;
        });
    }

    /// <summary>A button with a picture, optional icon and optional caption on it.</summary>
    public static Button Button(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Sprite background, Color color,
        Action onClick, Sprite? icon = null, Color? iconColor = null, float iconSize = 0, string? caption = null, int captionSize = 56,
        Color? captionColor = null)
    {
        var o = Box(parent, name, anchor, position, size);
        var img = Picture(o, background, color, sliced: background.HasBorder, raycast: true);
        if (icon != null)
        {
            float s = iconSize > 0 ? iconSize : MathF.Min(size.x, size.y) * 0.55f;
            var io = Box(o, "Icon", Center, Vec2.Zero, new Vec2(s, s));
            Picture(io, icon, iconColor ?? ScreenColors.Text, preserveAspect: true);
        }
        if (caption != null)
            Label(o, "Caption", caption, captionSize, captionColor ?? ScreenColors.Ink, Center, Vec2.Zero, size, bold: true);
        var bt = o.AddComponent<Button>(b => b.targetGraphic = img);
        bt.onClick.AddListener(onClick);
        return bt;
    }

    /// <summary>A round icon button with a caption underneath.</summary>
    public static Button RoundButton(SceneObject parent, string name, Vec2 anchor, Vec2 position, float diameter, Sprite icon, string? caption,
        Action onClick, Color? color = null)
    {
        var bt = Button(parent, name, anchor, position, new Vec2(diameter, diameter), ScreenIcons.Disc, color ?? ScreenColors.Chip, onClick,
            icon, ScreenColors.Text, diameter * 0.5f);
        if (caption != null)
            Label(bt.SceneObject, "Label", caption, 42, ScreenColors.Text, Bottom, new Vec2(0, -44), new Vec2(diameter + 120, 60));
        return bt;
    }

    /// <summary>Room kept above and below a popup's card, in reference units.</summary>
    public const float PopupMargin = 60;

    /// <summary>A popup's frame: a dim veil over the whole screen that takes every press, and a card in the middle.</summary>
    public static (SceneObject root, SceneObject card) Popup(SceneObject parent, string name, Vec2 cardSize)
    {
        var root = Fill(parent, name);
        root.AddComponent<CanvasGroup>();
        var veil = Fill(root, "Veil");
        Picture(veil, Pictures.White, ScreenColors.Veil, raycast: true);
        var frame = Fill(root, "Frame");
        // The frame is the card and a margin, so a short window shrinks the card only as far as it must.
        frame.AddComponent<Screens.ReferenceFrame>(f => f.referenceSize = new Vec2(1080, cardSize.y + 2 * PopupMargin));
        var card = Box(frame, "Card", Center, Vec2.Zero, cardSize);
        Picture(card, ScreenIcons.Card, ScreenColors.Card, sliced: true, raycast: true);
        return (root, card);
    }

    /// <summary>The round close control in a card's top-right corner.</summary>
    public static Button CloseButton(SceneObject card, Action onClick) =>
        Button(card, "CloseBt", TopRight, new Vec2(-70, -70), new Vec2(96, 96), ScreenIcons.Disc, new Color(0.9f, 0.9f, 0.95f, 1f), onClick,
            ScreenIcons.Close, ScreenColors.CardTextDim, 44);

    /// <summary>A pill button for a card.</summary>
    public static Button PillButton(SceneObject parent, string name, Vec2 position, Vec2 size, Color color, string caption, Action onClick,
        Color? captionColor = null, Vec2? anchor = null) =>
        Button(parent, name, anchor ?? Center, position, size, ScreenIcons.Pill, color, onClick, caption: caption, captionSize: 54,
            captionColor: captionColor ?? Color.White);
}
