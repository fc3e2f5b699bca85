using Dotweave.Board;
using Dotweave.Flow;
using Dotweave.Media;
using Dotweave.Tests.Window;

namespace Dotweave.Tests.Media;

/// <summary>
/// The screenshot in the real window: the player solves a level with the mouse, presses the
/// screenshot button twice quickly, and one picture of the board lands in the data folder.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class CaptureWindowTests
{
    private const int Width = 540, Height = 960;

    /// <summary>A two-node board one drag solves: a start dot and a free node beside it.</summary>
    private const string FixtureLevels = """
        [{"index":0,"type":0,"typeIndex":0,"hintEnable":false,
          "map":{"levelMode":0,"size":{"x":2,"y":1},
                 "dots":[{"dotMode":1,"colorIndexs":[1,0]},{"dotMode":2,"colorIndexs":[0,0]}],
                 "hint":{"hintColors":[{"colorIndex":1,"dots":[{"x":0,"y":0},{"x":1,"y":0}]}]}}}]
        """;

    private sealed record Plan(Vec2 CloseDaily, Vec2 Play, Vec2 From, Vec2 To, Vec2 Capture, Color PathColor);

    /// <summary>The same story headless at the window's size: it proves the story and says where to click.</summary>
    private static Plan PlanClicks(string levels, string dataDir)
    {
        using var game = HeadlessGame.StartInGame(dataDir, new HeadlessOptions { LevelsFile = levels, ScreenWidth = Width, ScreenHeight = Height });
        Vec2 Pixel(SceneObject ui)
        {
            var p = game.Host.CanvasToScreen(ui.RectTransform!.CanvasCenter);
            return new Vec2(p.x, Height - p.y);
        }
        SceneObject Named(string name) => game.Scene.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name).SceneObject;

        var ui = Dotweave.Screens.UIManager.instance!;
        // A first start opens the daily popup over the home panel; the player closes it first.
        var closeDaily = Dotweave.Tests.Rewards.DailyPopupSteps.WaitForOpen(game);
        var closeDailyAt = Pixel(closeDaily);
        Dotweave.Tests.Rewards.DailyPopupSteps.Close(game);
        Assert.True(game.RunUntil(() => !ui.isSwitchingPanel && ui.currentPanel != null, 3f), "the home panel did not settle");
        game.Step(0.7f);
        var play = Named("PlayBt");
        var playAt = Pixel(play);
        game.Tap(play);
        Assert.True(game.RunUntil(() => game.Scene.FindAll<Cell>(includeInactive: false).Count == 2, 3f), "the level did not load");
        game.Step(1f);
        var cells = game.Scene.FindAll<Cell>(includeInactive: false).OrderBy(c => c.Transform.position.x).ToArray();
        var cam = game.Scene.FindAll<Camera>(includeInactive: false).Single(c => c.SceneObject.Tag == Camera.MainCameraTag);
        Vec2 World(Cell c)
        {
            var s = cam.WorldToScreenPoint(c.Transform.position);
            return new Vec2(s.x, Height - s.y);
        }
        var a = cells[0].Transform.position;
        var b = cells[1].Transform.position;
        game.PointerDown(a.x, a.y);
        for (int i = 1; i <= 6; i++) game.PointerMove(a.x + (b.x - a.x) * i / 6f, a.y);
        game.PointerUp(b.x, b.y);
        Assert.True(GameController.instance!.wasCompleted, "the fixture level was not solved by the drag");
        game.Step(1f);
        var capture = Named("CaptureBt");
        Assert.True(capture.ActiveInHierarchy, "the screenshot button is not shown after the solve");
        return new Plan(closeDailyAt, playAt, World(cells[0]), World(cells[1]), Pixel(capture), GameplayController.instance!.GetColor(1));
    }

    [WindowFact(WindowTools.Xdotool)]
    public void Solve_then_capture_twice_gives_one_picture_of_the_board_in_the_fixed_frame()
    {
        using var dir = new TempDir();
        var levels = dir.File("levels.json");
        File.WriteAllText(levels, FixtureLevels);
        var plan = PlanClicks(levels, dir.File("probe"));

        var data = dir.File("window");
        using var screen = VirtualScreen.Start(Width + 100, Height + 100);
        using var game = screen.Run("dotnet", new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Dotweave.dll"),
            "--data-dir", data, "--levels", levels, "--size", $"{Width}x{Height}", "--msaa", "off",
        });
        try
        {
            var window = WindowDriver.Find(screen, "Dotweave", game, dir.File("shots"));
            var log = new GameLog(data, game);
            log.WaitFor("Scene Game shown", bound: RealTime.GameSceneShown);

            // A first start opens the daily popup over the home panel; it takes presses once open.
            log.WaitFor("Popup DailyPopup open");
            window.Click(plan.CloseDaily, "the daily popup's close button");
            log.WaitFor("Popup DailyPopup closed");
            window.Click(plan.Play, "Play");
            log.WaitFor("Panel PlayPanel open");
            window.Drag(new[] { plan.From, plan.To }, (s, i) => Pixels.Near(s, i == 0 ? plan.From : plan.To, plan.PathColor, 45), "the one-drag board");
            log.WaitFor("Level Complete");

            // Two quick presses: the second goes down while the first capture is under way and is refused.
            window.Click(plan.Capture, "the screenshot button");
            log.WaitFor("End_Screenshot_Click");
            window.PressAndHoldUntil(plan.Capture, () => log.Count("Screenshot saved to") > 0, "the first picture saved", log.Tail);

            var picture = Path.Combine(data, CameraCapture.FileName);
            RealTime.Until(() => File.Exists(picture), RealTime.ScreenChanges, "Screenshoot.PNG after pressing the screenshot button");
            Assert.False(game.HasExited, "the game quit during the capture");

            var png = Png.Decode(File.ReadAllBytes(picture));
            Assert.Equal((Width, CameraCapture.CaptureHeight(Width)), (png.width, png.height));
            window.Close();
            RealTime.UntilExit(game, RealTime.ProcessEnds, "the game after the close button");
            Assert.Equal(0, game.ExitCode);
            // The whole log is written once the game has quit: one picture for the two presses.
            Assert.Equal(1, log.Count("Screenshot saved to"));

            // Not blank, and the board is there: vivid path pixels around the middle of the picture.
            int vivid = 0, distinct = new HashSet<int>(Enumerable.Range(0, png.width * png.height).Select(i => png.Pixels[i * 4] << 16 | png.Pixels[i * 4 + 1] << 8 | png.Pixels[i * 4 + 2])).Count;
            for (int y = png.height / 3; y < png.height * 2 / 3; y++)
                for (int x = 0; x < png.width; x++)
                {
                    var c = png.GetPixel(x, y);
                    if (MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) > 0.35f) vivid++;
                }
            Assert.True(distinct > 50, $"the picture is nearly blank ({distinct} colours)");
            Assert.True(vivid > 500, $"no board in the picture ({vivid} vivid pixels)");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit(5000);
        }
    }
}
