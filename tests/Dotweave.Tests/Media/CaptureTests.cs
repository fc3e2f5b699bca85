/*
 * Follows the in-game screenshot from request to popup and sharing in a headless game.
 * CaptureHandle turns the capture camera on with a render target; the next frame draws it, writes
 * the picture to the data folder and turns the camera off, so tests must take hold of the target
 * between the two. UICapturePopup then loads the file, shows it and can hand it to the share
 * service. Failing writes and loads must still release the screens through isSwitchingPanel. The
 * managers are static instances, so Start has to run before a test touches them.
 */
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Scenes;
using Dotweave.Screens;

namespace Dotweave.Tests.Media;

[Collection(SceneCollection.Name)]
public sealed class CaptureTests
{
    /// <summary>
    /// Starts the game and makes sure UIManager has a usable, closed capture popup. A destroyed
    /// manager or popup counts as missing, because a static reference can outlive the scene it came
    /// from.
    /// </summary>
    private static HeadlessGame Start(TempDir dir, int screenWidth = 1080, int screenHeight = 1920)
    {
        var game = HeadlessGame.StartInGame(dir.Path, new HeadlessOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        // Until the screens wire the popup themselves, do what their start-up does for it.
        var ui = UIManager.instance is { IsDestroyed: false } live ? live : new SceneObject("UIManager", game.Scene).AddComponent<UIManager>();
        UIManager.instance = ui;
        if (ui.capturePopup == null || ui.capturePopup.IsDestroyed)
        {
            ui.capturePopup = game.Scene.FindAll<UICapturePopup>(includeInactive: true).Single().SceneObject;
            // The popup is active while OnStart runs and hidden afterwards, so a test that later
            // finds it active knows that the capture opened it.
            ui.capturePopup.SetActive(true);
            ui.capturePopup.GetComponent<UICapturePopup>()!.OnStart();
            ui.capturePopup.SetActive(false);
        }
        return game;
    }

    /// <summary>A bright disc on the board's layer, and one on a layer the capture must leave out.</summary>
    private static void PlaceBoardFixture(HeadlessGame game)
    {
        var disc = new SceneObject("FixtureNode", game.Scene) { Layer = Dotweave.Board.Layers.Cell };
        disc.Transform.localScale = new Vec3(3, 3, 1);
        disc.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Pictures.Circle;
            r.color = new Color(1f, 0.15f, 0.1f, 1f);
        });
        var stray = new SceneObject("NotBoard", game.Scene) { Layer = Dotweave.Board.Layers.Capture };
        // Five units below the centre keeps this disc clear of the red one, so each can be checked
        // at its own pixel.
        stray.Transform.localPosition = new Vec3(0, -5, 0);
        stray.Transform.localScale = new Vec3(3, 3, 1);
        stray.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Pictures.Circle;
            r.color = new Color(0.1f, 1f, 0.1f, 1f);
        });
    }

    /// <summary>
    /// Spelling and capitals must match the file the capture writes, or the reads below miss it on
    /// a case-sensitive file system.
    /// </summary>
    private static string PicturePath(HeadlessGame game) => Path.Combine(game.DataDir, "Screenshoot.PNG");

    /// <summary>
    /// The expected heights fit width times 37/30 rounded up: 720 gives 888 and 600 gives 740
    /// exactly, while 722 gives 890.47 and so 891.
    /// </summary>
    [Theory]
    [InlineData(722, 891)]
    [InlineData(720, 888)]
    [InlineData(600, 740)]
    public void The_picture_has_the_fixed_frame_for_the_camera_width_and_shows_the_board(int width, int height)
    {
        using var dir = new TempDir();
        using var game = Start(dir, width, 1280);
        PlaceBoardFixture(game);
        var capture = CameraCapture.instance!;
        Assert.False(capture.camera.enabled);

        CameraCapture.CaptureHandle();
        // Taken before the frame runs, since the camera's targetTexture is null again once the
        // capture has ended.
        var target = capture.camera.targetTexture!;
        Assert.True(capture.isCapturing && capture.camera.enabled);
        game.RunFrames(1);

        Assert.False(capture.isCapturing);
        Assert.False(capture.camera.enabled);
        Assert.Null(capture.camera.targetTexture);
        Assert.True(target.IsReleased);

        var picture = Png.Decode(File.ReadAllBytes(PicturePath(game)));
        Assert.Equal((width, height), (picture.width, picture.height));
        var centre = picture.GetPixel(width / 2, height / 2);
        Assert.True(centre.r > 0.8f && centre.g < 0.3f, $"the board's node is not in the middle of the picture: {centre}");
        // Rows count downwards from the top, so this is near the bottom left, away from both
        // discs. The alpha check also demands an opaque background.
        var corner = picture.GetPixel(4, height - 4);
        Assert.True(corner.r < 0.25f && corner.g < 0.25f && corner.b < 0.25f && corner.a > 0.99f, $"the corner should show the dark background: {corner}");
        // Converts the stray disc's position to a pixel row, taking the picture as 16 world units
        // tall. At height 888 this is 444 + 277.5, cut to 721.
        int left = width / 2, below = (int)(height / 2 + 5 * height / 16f);
        var strayPixel = picture.GetPixel(left, Math.Min(height - 1, below));
        Assert.False(strayPixel.g > 0.6f, "an object off the board's layers was captured");
        // The first sprite drawn lies behind the rest, so it has to be the capture's own
        // background image.
        Assert.Same(BackgroundManager.instance!.captureBg.activeSprite!.texture,
            target.LastDrawList.OfKind(DrawKind.Sprite).First().Texture);
    }

    [Fact]
    public void The_caption_names_chapter_and_level_counted_from_one()
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        // The index counts from zero. With 20 levels to a chapter, 22 is one full chapter plus 2,
        // which reads as chapter 2, level 3.
        GameDataManager.currentLevelIndex = 22;
        CameraCapture.CaptureHandle();
        var target = CameraCapture.instance!.camera.targetTexture!;
        game.RunFrames(1);
        Assert.Equal("Chapter 2 - Level 3", CameraCapture.instance.levelTxt.text);
        Assert.Contains("Chapter 2 - Level 3", string.Join(" ", target.LastDrawList.Texts()));
        // The caption belongs to the picture alone, so the draw list of the normal game screen
        // must hold no text from that object.
        Assert.DoesNotContain(game.DrawList.OfKind(DrawKind.Text), c => c.Source == CameraCapture.instance.levelTxt.SceneObject);
    }

    [Fact]
    public void Two_requests_in_one_frame_make_one_picture_and_one_popup_and_a_second_capture_replaces_both()
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        var popup = UIManager.instance!.capturePopup!;
        var ui = popup.GetComponent<UICapturePopup>()!;
        int written = 0;
        CameraCapture.AddCaptureCallback(_ => written++);
        // A baseline, so that only shutter sounds made by this test are counted.
        int shutters = game.Host.Audio.History.Count(h => h.clip == "Shutter");
        // Set by hand to show that a finished capture clears it; left true, it would mean a panel
        // switch is still under way.
        UIManager.instance.isSwitchingPanel = true;

        CameraCapture.CaptureHandle();
        // The first request is still capturing, so this one is dropped: one file, one sound and
        // one callback.
        CameraCapture.CaptureHandle();
        game.RunFrames(1);

        Assert.Equal(1, written);
        Assert.Equal(shutters + 1, game.Host.Audio.History.Count(h => h.clip == "Shutter"));
        Assert.True(popup.ActiveSelf);
        Assert.False(UIManager.instance.isSwitchingPanel);
        var first = ui.texture!;
        Assert.Same(first, ui.captureImg.sprite!.texture);
        var firstBytes = File.ReadAllBytes(PicturePath(game));

        UIManager.instance.CloseCapturePopup();
        // Another background makes the second picture's bytes differ from the first, which proves
        // that the file was overwritten.
        BackgroundManager.instance!.captureBg.overrideSprite = BackgroundManager.instance.bgSprites[2];
        CameraCapture.CaptureHandle();
        game.RunFrames(1);
        Assert.Equal(2, written);
        Assert.NotSame(first, ui.texture);
        Assert.Same(ui.texture, ui.captureImg.sprite!.texture);
        Assert.NotEqual(firstBytes, File.ReadAllBytes(PicturePath(game)));
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_gives_the_screens_back_and_opens_no_popup()
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        // A directory at the picture's path makes the file write fail without depending on
        // permissions.
        Directory.CreateDirectory(Path.Combine(game.DataDir, "Screenshoot.PNG"));
        var capture = CameraCapture.instance!;
        UIManager.instance!.isSwitchingPanel = true;

        CameraCapture.CaptureHandle();
        var target = capture.camera.targetTexture!;
        game.RunFrames(1);

        Assert.False(capture.isCapturing);
        Assert.False(capture.camera.enabled);
        Assert.Null(capture.camera.targetTexture);
        Assert.True(target.IsReleased);
        Assert.False(UIManager.instance.isSwitchingPanel);
        Assert.False(UIManager.instance.capturePopup!.ActiveSelf);
        Assert.True(game.Log.Contains("Screenshot could not be saved"));

        // The next attempt works once the obstacle is gone.
        Directory.Delete(Path.Combine(game.DataDir, "Screenshoot.PNG"));
        CameraCapture.CaptureHandle();
        game.RunFrames(1);
        Assert.True(File.Exists(PicturePath(game)));
        Assert.True(UIManager.instance.capturePopup.ActiveSelf);
    }

    /// <summary>
    /// Covers a file that does not decode and, with null, a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("not a png at all")]
    [InlineData(null)]
    public void A_picture_that_cannot_be_loaded_opens_no_popup(string? content)
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        var path = PicturePath(game);
        if (content != null) File.WriteAllText(path, content);
        var ui = UIManager.instance!.capturePopup!.GetComponent<UICapturePopup>()!;
        UIManager.instance.isSwitchingPanel = true;

        // LoadTexture reports failure by returning null. AddImg gets the same path and has to
        // leave the popup closed and the panel switch released.
        Assert.Null(ui.LoadTexture(path));
        ui.AddImg(path);

        Assert.False(UIManager.instance.capturePopup.ActiveSelf);
        Assert.False(UIManager.instance.isSwitchingPanel);
        Assert.True(game.Log.Contains("Screenshot could not be loaded"));
    }

    [Fact]
    public void Share_hands_over_the_picture_alone_closes_the_popup_and_marks_the_errand()
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        CameraCapture.CaptureHandle();
        game.RunFrames(1);
        var popup = UIManager.instance!.capturePopup!;
        Assert.True(popup.ActiveSelf);
        // Starts as true so that the false below can only come from the share press.
        GameManager.focusEnable = true;

        popup.GetComponent<UICapturePopup>()!.OnShareBtClk();

        var share = (RecordingShareService)game.Services.Get<IShareService>();
        var request = Assert.Single(share.Requests);
        // Just the picture's path goes out; text, subject and MIME type stay null.
        Assert.Equal(new[] { PicturePath(game) }, request.Files);
        Assert.Null(request.MimeType);
        Assert.Null(request.Text);
        Assert.Null(request.Subject);
        Assert.Equal(File.ReadAllBytes(PicturePath(game)), share.Contents[0]);
        Assert.False(GameManager.focusEnable);
        Assert.False(popup.ActiveSelf);
        // The press answers with where the picture went.
        Assert.Equal(UICapturePopup.SavedText(PicturePath(game)), UIToast.Current);
        Assert.StartsWith("Picture saved to\n", UIToast.Current);
    }

    [Fact]
    public void Destroying_the_capture_empties_its_listeners_and_the_last_copy_wins()
    {
        using var dir = new TempDir();
        using var game = Start(dir);
        var first = CameraCapture.instance!;
        int calls = 0;
        CameraCapture.AddCaptureCallback(_ => calls++);
        // The new component borrows the first one's camera and caption and becomes the static
        // instance as soon as it is added.
        var second = new SceneObject("SecondCapture", game.Scene).AddComponent<CameraCapture>(c =>
        {
            c.camera = first.camera;
            c.levelTxt = first.levelTxt;
        });
        Assert.Same(second, CameraCapture.instance);
        second.SceneObject.Destroy();
        game.RunFrames(1);
        // Put back by hand, because CaptureHandle works through the static instance and the second
        // copy is gone.
        CameraCapture.instance = first;
        CameraCapture.CaptureHandle();
        game.RunFrames(1);
        // The callback was added while the first copy was the instance, yet destroying the second
        // removed it: the listeners are shared by all copies. The capture itself still writes its
        // file.
        Assert.Equal(0, calls);
        Assert.True(File.Exists(PicturePath(game)));
    }
}
