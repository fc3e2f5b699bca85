using Dotweave.Media;

namespace Dotweave.Scenes;

public static partial class GameScene
{
    static partial void BuildMedia(GameSceneContext ctx)
    {
        BuildAudio(ctx);
        BuildCaptureCamera(ctx);
        BuildBackground(ctx);
        BuildCameraRig(ctx);
    }

    /// <summary>The audio manager, its two sources and the mixer they play into.</summary>
    private static void BuildAudio(GameSceneContext ctx)
    {
        var mixer = new AudioMixer();
        var master = mixer.AddGroup("Master", AudioManager.MasterVolume);
        var musicGroup = mixer.AddGroup(nameof(AudioType.MusicBG), AudioManager.VolumeParameter(AudioType.MusicBG), master);
        var sfxGroup = mixer.AddGroup(nameof(AudioType.SFX2D), AudioManager.VolumeParameter(AudioType.SFX2D), master);

        var data = new AudioData();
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
