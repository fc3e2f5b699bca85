using System.Diagnostics;

namespace Dotweave.Tests.Window;

/// <summary>
/// The real window driven by a real mouse (xdotool on the virtual display): a tap closes the daily gift, a tap on PLAY opens
/// the board, a drag from a start dot draws its path, and the screenshot shows it.
/// </summary>
// Windows of other processes on the shared display would cover the test window, whose hidden pixels GL leaves undefined.
[Collection(WindowCollection.Name)]
public sealed class RealWindowInputTests
{
    [WindowFact(WindowTools.Xdotool)]
    public void Tap_and_drag_in_the_real_window_reach_the_game()
    {
        using var dir = new TempDir();
        var png = dir.File("drag.png");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.Program, "--data-dir", dir.File("data"), "--screenshot", png, "--after", "24", "--verbose" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualScreen.SharedName;
        using var game = Process.Start(psi)!;
        var gameShown = new ManualResetEventSlim();
        var printed = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            printed.Enqueue(e.Data);
            if (e.Data.Contains("Scene Game shown")) gameShown.Set();
        };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA")) printed.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            Assert.True(gameShown.Wait(20000), "the game scene never showed:\n" + string.Join("\n", printed));
            var window = Xdotool("search", "--sync", "--name", "^Dotweave$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // Generous waits: under a loaded machine the popup's opening animation lags the wall clock.
            Thread.Sleep(4000);
            // A first run greets the player with the daily gift: close it, then PLAY, each held briefly as a finger would.
            Tap(window, 475, 185);
            Thread.Sleep(2500);
            Tap(window, 270, 510);
            Thread.Sleep(3500);
            // From the bottom-left start dot up two cells.
            // Level 1 is 4x4; the camera fit puts its nodes 111.5 px apart with the bottom-left one at (103, 577).
            Xdotool("mousemove", "--window", window, "103", "577");
            Xdotool("mousedown", "1");
            for (int y = 557; y >= 357; y -= 20)
            {
                Xdotool("mousemove", "--window", window, "103", y.ToString());
                Thread.Sleep(30);
            }
            Assert.True(game.WaitForExit(30000), "the game did not quit after its screenshot");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var shot = Png.Decode(File.ReadAllBytes(png));
        // The path between the first and second nodes is the start dot's colour; before the drag that spot is empty board.
        var between = Pixels.At(shot, 103, 521);
        var dot = Pixels.At(shot, 103, 577);
        Assert.True(Math.Abs(between.r - dot.r) < 40 && Math.Abs(between.g - dot.g) < 40 && Math.Abs(between.b - dot.b) < 40 && dot.r > 150,
            $"no path drawn: between the nodes {between}, start dot {dot}");
    }

    private static void Tap(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
        Xdotool("mousedown", "1");
        Thread.Sleep(50);
        Xdotool("mouseup", "1");
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualScreen.SharedName;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
