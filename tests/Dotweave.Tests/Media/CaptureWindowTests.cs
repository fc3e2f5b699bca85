using System.Diagnostics;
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

    private sealed record Plan(Vec2 CloseDaily, Vec2 Play, Vec2 From, Vec2 To, Vec2 Capture);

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
        return new Plan(closeDailyAt, playAt, World(cells[0]), World(cells[1]), Pixel(capture));
    }

    [WindowFact]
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
            var window = screen.XDoTool("search", "--sync", "--onlyvisible", "--name", "Dotweave").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the game window did not appear");
            var log = Path.Combine(data, GameServices.LogFileName);
            // The loading scene takes about 2.3 seconds, longer when the machine is busy with other
            // tests; the home panel opens once the game scene is shown.
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("Scene Game shown", StringComparison.Ordinal), 30000), "the game scene was never shown");
            Thread.Sleep(500);

            // The daily popup starts to open half a second after the home panel and takes commands once open.
            Thread.Sleep(1500);
            Click(screen, window, plan.CloseDaily);
            Thread.Sleep(1000);
            Click(screen, window, plan.Play);
            Thread.Sleep(2000);
            Drag(screen, window, plan.From, plan.To);
            Thread.Sleep(1500);
            // Two quick presses: the second lands while the first capture is under way and is refused.
            Click(screen, window, plan.Capture);
            Click(screen, window, plan.Capture);

            var picture = Path.Combine(data, CameraCapture.FileName);
            Assert.True(WaitFor(() => File.Exists(picture), 5000), "no Screenshoot.PNG after pressing the screenshot button");
            Thread.Sleep(1000);
            Assert.False(game.HasExited, "the game quit during the capture");

            var png = Png.Decode(File.ReadAllBytes(picture));
            Assert.Equal((Width, CameraCapture.CaptureHeight(Width)), (png.width, png.height));
            Assert.Equal(1, File.ReadAllLines(log).Count(l => l.Contains("Screenshot saved to", StringComparison.Ordinal)));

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

    private static (string, string) Round(Vec2 p) => (((int)MathF.Round(p.x)).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)MathF.Round(p.y)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Click(VirtualScreen screen, string window, Vec2 p)
    {
        var (x, y) = Round(p);
        screen.XDoTool("mousemove", "--window", window, x, y, "mousedown", "1");
        // A press and release inside one frame would be seen as neither: hold it for a few frames.
        Thread.Sleep(60);
        screen.XDoTool("mouseup", "1");
    }

    private static void Drag(VirtualScreen screen, string window, Vec2 from, Vec2 to)
    {
        var (x, y) = Round(from);
        screen.XDoTool("mousemove", "--window", window, x, y);
        Thread.Sleep(100);
        screen.XDoTool("mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            Thread.Sleep(50);
            var (mx, my) = Round(from + (to - from) * (i / 8f));
            screen.XDoTool("mousemove", "--window", window, mx, my);
        }
        Thread.Sleep(150);
        screen.XDoTool("mouseup", "1");
    }

    private static bool WaitFor(Func<bool> condition, int milliseconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < milliseconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
