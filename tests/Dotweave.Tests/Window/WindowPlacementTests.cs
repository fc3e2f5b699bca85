/*
 * Runs the game as a separate process through GameProcess and checks the size of the window it
 * opens. The two window tests give each run a private data directory and judge the result by the
 * exit code, the saved preferences and the pixel size of a screenshot. The table at the end calls
 * WindowPlacement.FitInside directly, so it needs no display.
 */
using Dotweave.Engine.Raylib;

namespace Dotweave.Tests.Window;

/// <summary>The window opens at the size it had last time, and never larger than the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests
{
    [WindowFact]
    public void The_window_opens_at_the_size_it_had_when_the_game_last_quit()
    {
        using var dir = new TempDir();
        // This run only leaves a saved size behind. The later runs share its data directory, which
        // is how they come to see it.
        var first = GameProcess.Run(new[] { "--data-dir", dir.Path, "--size", "720x610", "--after", "0.5" });
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Error}");
        var prefs = new JsonPreferences(System.IO.Path.Combine(dir.Path, GameServices.PrefsFileName));
        Assert.Equal((720, 610), (prefs.GetInt("window.width"), prefs.GetInt("window.height")));

        // No size asked: the remembered one. A size asked wins over it.
        var png = System.IO.Path.Combine(dir.Path, "again.png");
        var second = GameProcess.Run(new[] { "--data-dir", dir.Path, "--screenshot", png, "--after", "0.5" });
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}\n{second.Error}");
        var shot = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((720, 610), (shot.width, shot.height));

        // The picture goes to the same path as before. Had this run not written it, the old
        // 720x610 picture would fail the check below.
        var third = GameProcess.Run(new[] { "--data-dir", dir.Path, "--size", "500x640", "--screenshot", png, "--after", "0.5" });
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.Output}\n{third.Error}");
        shot = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((500, 640), (shot.width, shot.height));
    }

    [WindowFact]
    public void A_size_larger_than_the_screen_shrinks_to_fit_keeping_its_shape()
    {
        using var dir = new TempDir();
        var png = System.IO.Path.Combine(dir.Path, "tall.png");
        var r = GameProcess.Run(new[] { "--data-dir", dir.Path, "--size", "1080x1920", "--screenshot", png, "--after", "0.5" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        var shot = Png.Decode(File.ReadAllBytes(png));
        Assert.True(shot.height < 1920 && shot.height <= 1024, $"{shot.width}x{shot.height} does not fit the 1024-pixel-high screen");
        // Whole-pixel rounding moves the ratio slightly, hence the margin: 518/921 is 0.5624
        // against 1080/1920 = 0.5625.
        Assert.InRange(shot.width / (float)shot.height, 1080f / 1920 - 0.01f, 1080f / 1920 + 0.01f);
    }

    /// <summary>
    /// The expected sizes show when shrinking starts and how far it goes. 540x960 stays as it is
    /// because it fits in 1280x1024. 1080x1920 does not, and comes down to 90% of the height: 921,
    /// with 1080 * 921.6 / 1920 = 518 across. 3000x1000 is bound by 95% of the width, 1824.
    /// 500x4000 would become 121 wide at height 972, so there the minimum width of 400 wins over
    /// the shape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(1080, 1920, 1280, 1024, 518, 921)]
    [InlineData(3000, 1000, 1920, 1080, 1824, 608)]
    [InlineData(500, 4000, 1920, 1080, 400, 972)]
    public void Sizes_fit_the_monitor_keeping_their_shape_and_the_minimum(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPlacement.FitInside(w, h, mw, mh));
}
