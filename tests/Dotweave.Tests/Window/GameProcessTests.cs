namespace Dotweave.Tests.Window;

/// <summary>The real executable, started as a player or a check would start it.</summary>
// Windows of other processes on the shared display would cover the test window, whose hidden pixels GL leaves undefined.
[Collection(WindowCollection.Name)]
public sealed class GameProcessTests
{
    [WindowFact]
    public void Screenshot_option_writes_the_window_then_quits_cleanly()
    {
        using var dir = new TempDir();
        var png = dir.File("shots/loading.png");
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--size", "450x800", "--screenshot", png, "--after", "1", "--verbose" });

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("First frame drawn", r.Output);
        var shot = Png.Decode(File.ReadAllBytes(png));
        Assert.Equal((450, 800), (shot.width, shot.height));
        // One second in, the loading scene shows its title and caption: light text on the dark screen.
        Assert.True(Pixels.CountBright(shot, 0, 160, 360, 480) > 200, "no text in the middle of the loading screen");
        var corner = Pixels.At(shot, 2, 2);
        Assert.True(corner.r < 80 && corner.g < 80 && corner.b < 80, $"corner {corner}");
        // Quitting through the close path writes the log and leaves the saved data where it belongs.
        Assert.True(File.Exists(System.IO.Path.Combine(dir.File("data"), GameServices.LogFileName)));
    }

    [WindowFact]
    public void The_console_shows_only_trouble_unless_asked_and_the_log_file_keeps_everything()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--data-dir", dir.Path, "--after", "4" });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Equal("", r.Output.Trim());
        // Without a sound card: our one line, none of the sound library's probing.
        Assert.DoesNotContain("ALSA", r.Error);
        Assert.All(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches("^(Warning|Error): ", l));
        var log = File.ReadAllText(System.IO.Path.Combine(dir.Path, GameServices.LogFileName));
        Assert.Contains("First frame drawn", log);
        Assert.Contains("Scene Game shown", log);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_fails()
    {
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--data-dir", dir.Path }, withDisplay: false);
        Assert.Equal(WindowGame.NoWindowExitCode, r.ExitCode);
        Assert.Contains("Could not open the window: there is no display", r.Error);
    }
}
