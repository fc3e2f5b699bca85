using System.Diagnostics;
using Dotweave.Flow;
using Dotweave.Scenes;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// The self-contained release build starts and draws on a machine without the .NET SDK: run with
/// a bare environment (no dotnet on the path, no DOTNET_ROOT), it shows the home panel and writes
/// its screenshot and saved game.
/// </summary>
[Trait("Category", "ReleaseBuild")]
public sealed class ReleaseBuildTests
{
    [ReleaseBuildFact]
    public void The_published_game_starts_without_the_sdk_and_draws_the_home_panel()
    {
        var folder = Environment.GetEnvironmentVariable(ReleaseBuildFactAttribute.FolderVariable)!;
        var exe = Path.Combine(folder, "Dotweave");
        Assert.True(File.Exists(exe), $"no published game at {exe}");
        using var data = new TempDir();
        var shot = data.File("shot.png");

        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", data.Path, "--screenshot", shot, "--after", "4" }) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["DISPLAY"] = Window.VirtualScreen.SharedName!;
        // A display started by xvfb-run admits only holders of its cookie.
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie) psi.Environment["XAUTHORITY"] = cookie;
        psi.Environment["HOME"] = data.Path;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        RealTime.UntilExit(p, RealTime.ProcessEnds, "the published game");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {output.Result}{errors.Result}");

        var picture = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (picture.width, picture.height));
        // The first screen is the home panel, with the daily popup over it on a first run: either
        // way a large yellow pill (Play or Claim), and dark corners (the panel, or the veil over it).
        int yellow = 0;
        var y = ScreenColors.Yellow;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
        {
            int r = picture.Pixels[i], g = picture.Pixels[i + 1], b = picture.Pixels[i + 2];
            if (Math.Abs(r - y.r * 255) < 20 && Math.Abs(g - y.g * 255) < 20 && Math.Abs(b - y.b * 255) < 20) yellow++;
        }
        Assert.True(yellow > 10_000, $"only {yellow} pixels of the buttons' yellow");
        foreach (var (cx, cy) in new[] { (5, 5), (534, 5), (5, 954), (534, 954) })
        {
            var c = Window.Pixels.At(picture, cx, cy);
            Assert.True(c.r + c.g + c.b < 180, $"corner ({cx},{cy}) is ({c.r},{c.g},{c.b}), not the dark screen");
        }
        Assert.True(File.Exists(data.File(GameDataManager.FileName)), "no saved game after the first run");
    }
}
