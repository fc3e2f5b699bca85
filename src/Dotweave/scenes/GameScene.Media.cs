/*
 * Builds the game's sound, its two backgrounds, the screenshot camera and the screenshot popup as
 * scene objects whose components are wired by hand. BuildMedia runs its four steps in a fixed
 * order, because the capture camera leaves its background image in ctx.Objects for the background
 * manager to pick up. BuildMediaPopups is a separate step: it hangs the popup under the container
 * that BuildScreens publishes, and stores it as "capturePopup" for WireScreens. References are
 * handed over inside AddComponent callbacks, so the objects they point to are built first.
 */
namespace Dotweave.Scenes;

public static partial class GameScene
{
    static partial void BuildMedia(GameSceneContext ctx)
    {
        BuildAudio(ctx);
        // Must come before BuildBackground, which reads ctx.Objects["captureBg"] and would find no
        // entry if the two were swapped.
        BuildCaptureCamera(ctx);
        BuildBackground(ctx);
        BuildCameraRig(ctx);
    }

    /// <summary>The audio manager, its two sources and the mixer they play into.</summary>
    private static void BuildAudio(GameSceneContext ctx)
    {
        var mixer = new AudioMixer();
        // Both sound groups hang under this one, so its volume applies to music and effects
        // together. The parameter names come from AudioManager, which is also given this mixer, so
        // both sides address a volume by the same name.
        var master = mixer.AddGroup("Master", AudioManager.MasterVolume);
        var musicGroup = mixer.AddGroup(nameof(AudioType.MusicBG), AudioManager.VolumeParameter(AudioType.MusicBG), master);
        var sfxGroup = mixer.AddGroup(nameof(AudioType.SFX2D), AudioManager.VolumeParameter(AudioType.SFX2D), master);

        var data = new AudioData();
        // Sorting by key fixes the order of the list whatever order the clips are enumerated in.
        // The background clip alone is typed as music; any clip added later becomes a 2D effect
        // unless the test below is extended.
        foreach (var (name, clip) in GameClips.Clips.OrderBy(c => c.Key))
            data.audioFiles!.Add(new AudioFile
            {
                clipName = name,
                clipType = name == ClipName.Background ? AudioType.MusicBG : AudioType.SFX2D,
                clip = clip,
            });

        var obj = new SceneObject("AudioManager", ctx.Managers);
        var music = new SceneObject("MusicBGAudio", obj).AddComponent<AudioSource>(s =>
        {
            s.loop = true;
            s.outputAudioMixerGroup = musicGroup;
        });
        var sfx = new SceneObject("SFX2DAudio", obj).AddComponent<AudioSource>(s => s.outputAudioMixerGroup = sfxGroup);
        obj.AddComponent<AudioManager>(m =>
        {
            m.musicBGAudio = music;
            m.sfx2DAudio = sfx;
            m.audioMixer = mixer;
            m.audioData = data;
        });
    }

    /// <summary>The screen background behind the board and the manager that changes it.</summary>
    private static void BuildBackground(GameSceneContext ctx)
    {
        // The same array feeds the visible background, the capture background and the manager.
        // Both images start on its first entry, so a screenshot taken before any change matches
        // the screen.
        var sprites = BackgroundPictures.Sprites;
        var canvasObj = new SceneObject("BackgroundCanvas", ctx.Scene, ui: true);
        canvasObj.AddComponent<Canvas>(c =>
        {
            c.drawBeforeWorld = true;
            c.sortingOrder = -100;
        });
        var bg = StretchedImage("Background", canvasObj, sprites[0]);

        var captureBg = ctx.Objects["captureBg"].GetComponent<Image>()!;
        new SceneObject("BackgroundManager", ctx.Managers).AddComponent<BackgroundManager>(m =>
        {
            m.bg = bg;
            m.captureBg = captureBg;
            m.bgSprites = sprites;
        });
    }

    /// <summary>
    /// The screenshot camera, centred like the main camera and drawing only the board's layers, with
    /// two canvases that exist only in its picture: the capture background behind the board and
    /// the chapter-and-level caption over it.
    /// </summary>
    private static CameraCapture BuildCaptureCamera(GameSceneContext ctx)
    {
        var obj = new SceneObject("CaptureCamera", ctx.Scene);
        // Position, size and background colour are taken from the main camera here, once; nothing
        // in this method keeps the two cameras in step afterwards. The shake component is added to
        // the main camera's object, not to this one.
        obj.Transform.localPosition = ctx.MainCamera.Transform.localPosition;
        var cam = obj.AddComponent<Camera>(c =>
        {
            c.orthographicSize = ctx.MainCamera.orthographicSize;
            c.backgroundColor = ctx.MainCamera.backgroundColor;
            c.cullingLayers = new[] { Layers.Default, Layers.Cell, Layers.CurrentCell };
            c.depth = -1;
        });

        var bgCanvas = CaptureCanvas("CaptureBackgroundCanvas", ctx, cam, beforeWorld: true);
        var captureBg = StretchedImage("CaptureBackground", bgCanvas, BackgroundPictures.Sprites[0]);
        ctx.Objects["captureBg"] = captureBg.SceneObject;

        var captionCanvas = CaptureCanvas("CaptureCaptionCanvas", ctx, cam, beforeWorld: false);
        var captionObj = new SceneObject("LevelTxt", captionCanvas, ui: true);
        var rt = captionObj.RectTransform!;
        // Anchored along the top edge at full width, so sizeDelta.x is a difference: on the
        // 722-wide frame the caption is 722 - 60 = 662 wide. With the pivot on its top edge it
        // covers 34 to 104 units below the top of the picture.
        rt.anchorMin = new Vec2(0, 1);
        rt.anchorMax = new Vec2(1, 1);
        rt.pivot = new Vec2(0.5f, 1);
        rt.anchoredPosition = new Vec2(0, -34);
        rt.sizeDelta = new Vec2(-60, 70);
        var levelTxt = captionObj.AddComponent<Text>(t =>
        {
            t.fontSize = 44;
            t.fontStyle = FontStyle.Bold;
            t.color = new Color(0.93f, 0.95f, 1f, 0.92f);
            t.alignment = TextAnchor.MiddleCenter;
            t.raycastTarget = false;
        });

        return obj.AddComponent<CameraCapture>(c =>
        {
            c.camera = cam;
            c.levelTxt = levelTxt;
        });
    }

    /// <summary>
    /// Makes a canvas bound to the given camera, which keeps it out of the main view. With
    /// beforeWorld true it lies behind the board, as the background needs; with false it lies over
    /// it, as the caption needs.
    /// </summary>
    private static SceneObject CaptureCanvas(string name, GameSceneContext ctx, Camera cam, bool beforeWorld)
    {
        var obj = new SceneObject(name, ctx.Scene, ui: true);
        obj.AddComponent<Canvas>(c =>
        {
            c.targetCamera = cam;
            c.drawBeforeWorld = beforeWorld;
            // Laid out on the picture's own frame (722 x 891), matched by width.
            c.referenceResolution = new Vec2(722, 891);
            c.matchWidthOrHeight = 0f;
        });
        return obj;
    }

    /// <summary>Shake and the (empty) camera manager live on the main camera.</summary>
    private static void BuildCameraRig(GameSceneContext ctx)
    {
        var cam = ctx.MainCamera.SceneObject;
        cam.AddComponent<CameraManager>();
        cam.AddComponent<CameraShake>();
    }

    /// <summary>
    /// The screenshot popup over a dim veil: the picture on a light card, a share button and a
    /// close button. It starts hidden; the screens open it once a picture is loaded.
    /// </summary>
    static partial void BuildMediaPopups(GameSceneContext ctx)
    {
        // PopupsRoot is set by BuildScreens. If that has not run yet, the popup hangs directly
        // under the canvas instead, outside the shared container.
        var parent = ctx.PopupsRoot ?? ctx.Canvas.SceneObject;
        var popup = new SceneObject("CapturePopup", parent, ui: true);
        popup.RectTransform!.Stretch();
        var group = popup.AddComponent<CanvasGroup>();

        var veil = new SceneObject("Veil", popup, ui: true);
        veil.RectTransform!.Stretch();
        veil.AddComponent<Image>(i =>
        {
            i.sprite = Pictures.White;
            i.color = new Color(0.02f, 0.03f, 0.06f, 0.78f);
        });

        // A short window shrinks the card, with a margin, to fit above the banner.
        var fit = new SceneObject("Frame", popup, ui: true);
        fit.RectTransform!.Stretch();
        fit.AddComponent<Screens.ReferenceFrame>(f => f.referenceSize = new Vec2(1080, 1330 + 2 * UiKit.PopupMargin));
        var card = new SceneObject("Card", fit, ui: true);
        var cardRt = card.RectTransform!;
        cardRt.sizeDelta = new Vec2(880, 1330);
        card.AddComponent<Image>(i =>
        {
            i.sprite = Pictures.Card;
            i.type = ImageType.Sliced;
            i.color = Color.FromHex(0xF6F6FB);
        });

        var frame = new SceneObject("PictureFrame", card, ui: true);
        var frameRt = frame.RectTransform!;
        frameRt.anchorMin = frameRt.anchorMax = new Vec2(0.5f, 1);
        frameRt.pivot = new Vec2(0.5f, 1);
        // Below the close control, which sits inside the card's corner.
        frameRt.anchoredPosition = new Vec2(0, -128);
        // Keeps the picture's 722 x 891 proportions at a width of 780. This is integer arithmetic:
        // 694980 / 722 gives 962, and preserveAspect on the image absorbs the lost fraction. The
        // frame then ends 128 + 962 = 1090 below the card's top, 40 above the share button, which
        // starts at 1330 - 200 = 1130.
        frameRt.sizeDelta = new Vec2(780, 780 * 891 / 722);
        var img = new SceneObject("CaptureImg", frame, ui: true);
        img.RectTransform!.Stretch();
        var captureImg = img.AddComponent<Image>(i =>
        {
            i.preserveAspect = true;
            i.raycastTarget = false;
        });

        var share = new SceneObject("ShareBt", card, ui: true);
        var shareRt = share.RectTransform!;
        shareRt.anchorMin = shareRt.anchorMax = new Vec2(0.5f, 0);
        shareRt.pivot = new Vec2(0.5f, 0);
        shareRt.anchoredPosition = new Vec2(0, 70);
        shareRt.sizeDelta = new Vec2(460, 130);
        var shareImage = share.AddComponent<Image>(i =>
        {
            i.sprite = Pictures.RoundedBar;
            i.type = ImageType.Sliced;
            i.color = Color.FromHex(0x42A0FF);
        });
        var shareBt = share.AddComponent<Button>(b => b.targetGraphic = shareImage);
        var label = new SceneObject("Text", share, ui: true);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.text = "Share";
            t.fontSize = 58;
            t.fontStyle = FontStyle.Bold;
            t.color = Color.White;
            t.raycastTarget = false;
        });

        // The same round close control as every other card, inside its top-right corner.
        UiKit.CloseButton(card, () => Dotweave.Screens.UIManager.instance?.CloseCapturePopup());

        var ui = popup.AddComponent<UICapturePopup>(p =>
        {
            p.rectTransform = popup.RectTransform!;
            p.captureImg = captureImg;
        });
        shareBt.onClick.AddListener(ui.OnShareBtClk);

        popup.AddComponent<Animator>(a => a.AddState(UICapturePopup.OpenState, new AnimationClip(UICapturePopup.OpenState, 0.3f, false, t =>
        {
            // A cubic ease-out: fast at first, settling at exactly 1. Halfway, at t = 0.5, e is 1
            // - 0.125 = 0.875, so the popup is 87.5% opaque and the card's scale is 0.88 + 0.105 =
            // 0.985. The fade covers the whole popup, but the scale applies to the card alone, so
            // the veil keeps filling the screen.
            float e = 1 - (1 - t) * (1 - t) * (1 - t);
            group.alpha = e;
            float k = 0.88f + 0.12f * e;
            card.Transform.localScale = new Vec3(k, k, 1);
        })));

        // Hidden once fully built, then registered under the name WireScreens looks up to give the
        // popup to the UI manager.
        popup.SetActive(false);
        ctx.Objects["capturePopup"] = popup;
    }

    /// <summary>
    /// Shared by the visible and the capture background, so both fill their canvas in the same way
    /// and show the sprite untinted by any colour set here.
    /// </summary>
    private static Image StretchedImage(string name, SceneObject parent, Sprite sprite)
    {
        var obj = new SceneObject(name, parent, ui: true);
        obj.RectTransform!.Stretch();
        return obj.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            // A backdrop must never take the pointer from the board in front of it.
            i.raycastTarget = false;
        });
    }
}
