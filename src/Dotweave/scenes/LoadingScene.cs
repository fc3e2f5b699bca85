namespace Dotweave.Scenes;

/// <summary>The loading scene: a dark screen with the game's name, the LOADING caption and a bar.</summary>
public static class LoadingScene
{
    /// <summary>Paints the scene's pictures into their caches; the window runs it on a worker while it opens, so the first frame finds them made.</summary>
    public static void PaintAhead()
    {
        _ = ScreenIcons.Logo;
        _ = Pictures.RoundedBar;
    }

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>(c => c.backgroundColor = Color.FromHex(0x10131C));

        var canvasObj = new SceneObject("Canvas", scene, ui: true);
        canvasObj.AddComponent<Canvas>();

        // The same three joined dots the home screen greets the player with.
        var logo = new SceneObject("Logo", canvasObj);
        var logoRt = logo.RectTransform!;
        logoRt.anchorMin = logoRt.anchorMax = new Vec2(0.5f, 0.6f);
        logoRt.anchoredPosition = new Vec2(0, 230);
        logoRt.sizeDelta = new Vec2(360, 160);
        logo.AddComponent<Image>(i => { i.sprite = ScreenIcons.Logo; i.preserveAspect = true; });

        var title = new SceneObject("Title", canvasObj);
        var titleRt = title.RectTransform!;
        titleRt.anchorMin = titleRt.anchorMax = new Vec2(0.5f, 0.6f);
        titleRt.sizeDelta = new Vec2(900, 200);
        title.AddComponent<Text>(t =>
        {
            t.text = "Dotweave";
            t.fontSize = 140;
            t.fontStyle = FontStyle.Bold;
            t.color = Color.FromHex(0xF2F4F8);
        });

        var caption = new SceneObject("Caption", canvasObj);
        var capRt = caption.RectTransform!;
        capRt.anchorMin = capRt.anchorMax = new Vec2(0.5f, 0.38f);
        capRt.sizeDelta = new Vec2(600, 80);
        var text = caption.AddComponent<Text>(t =>
        {
            t.text = "LOADING";
            t.fontSize = 48;
            t.alignment = TextAnchor.MiddleLeft;
            t.color = Color.FromHex(0xAEB6C8);
        });
        // Left-aligned in a fixed box so the caption does not wobble as its dots come and go.
        capRt.anchoredPosition = new Vec2(155, 0);

        var barBack = new SceneObject("LoadingBarBack", canvasObj);
        var backRt = barBack.RectTransform!;
        backRt.anchorMin = backRt.anchorMax = new Vec2(0.5f, 0.33f);
        backRt.sizeDelta = new Vec2(640, 24);
        barBack.AddComponent<Image>(i => { i.color = Color.FromHex(0x2A3142); i.sprite = Pictures.RoundedBar; i.type = ImageType.Sliced; });

        var bar = new SceneObject("LoadingBar", barBack);
        bar.RectTransform!.Stretch();
        var barImage = bar.AddComponent<Image>(i =>
        {
            i.color = Color.FromHex(0x5CC8FF);
            i.sprite = Pictures.RoundedBar;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
        });

        var loaderObj = new SceneObject("GameLoader", scene);
        loaderObj.AddComponent<GameLoader>(l =>
        {
            l.text = text;
            l.loadingBar = barImage;
        });
    }
}
