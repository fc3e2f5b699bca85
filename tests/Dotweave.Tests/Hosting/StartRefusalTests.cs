using System.Diagnostics;
using Dotweave.Tests.Window;

namespace Dotweave.Tests.Hosting;

/// <summary>
/// The built game started with what it cannot use: it says so in one clear line on stderr and
/// exits with code 2 before any window opens; what it can live without it warns about and goes
/// on (here to the missing display, exit code 3). Never a stack trace, never a hang.
/// </summary>
public sealed class StartRefusalTests
{
    public static TheoryData<string, string> Refused => new()
    {
        { "an empty data folder name", "--data-dir wants a folder, not an empty name." },
        { "a data folder that is a file", "is a file, not a folder." },
        { "a data folder that is a device", "is a device, not a folder." },
        { "a data folder under a file", "could not be made" },
        { "a screenshot onto a device", FileTrouble.IsRoot ? "it is a device, not a file" : "it is a pipe, not a file" },
        { "a screenshot onto a folder", "it is a folder, not a file" },
        { "a screenshot through a link", "it is a symbolic link, not a file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_the_game_cannot_use_is_refused_with_exit_code_2(string what, string message)
    {
        using var dir = new TempDir();
        var outside = dir.File("outside.png");
        File.WriteAllText(outside, "keep");
        File.WriteAllText(dir.File("file"), "");
        File.CreateSymbolicLink(dir.File("link.png"), outside);
        string[] args = what switch
        {
            "an empty data folder name" => new[] { "--data-dir", "" },
            "a data folder that is a file" => new[] { "--data-dir", dir.File("file") },
            "a data folder that is a device" => new[] { "--data-dir", "/dev/null" },
            "a data folder under a file" => new[] { "--data-dir", dir.File("file/sub") },
            // A device node of the test's own (a pipe without root): a regression replaces only that.
            "a screenshot onto a device" => new[] { "--data-dir", dir.File("d"), "--screenshot", OwnDevice(dir.File("full")) },
            "a screenshot onto a folder" => new[] { "--data-dir", dir.File("d"), "--screenshot", dir.Path },
            _ => new[] { "--data-dir", dir.File("d"), "--screenshot", dir.File("link.png") },
        };

        var r = RunGame(args);

        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain("   at ", r.Error + r.Output);
        Assert.Equal("keep", File.ReadAllText(outside));
        if (what == "a screenshot onto a device") Assert.NotEqual(FileKind.Regular, FileKinds.Of(dir.File("full")));
    }

    [Theory]
    [InlineData("remoteConfig.source=file:///etc/passwd", "Warning: remoteConfig.source \"file:///etc/passwd\" is not")]
    [InlineData("remoteConfig.source=sub/x.json", "Warning: remoteConfig.source \"sub/x.json\" is not")]
    [InlineData("remoteConfig.source=../../../etc/passwd", "Warning: remoteConfig.source \"../../../etc/passwd\" is not")]
    [InlineData("remoteConfig.source=ftp://127.0.0.1/x", "Warning: remoteConfig.source \"ftp://127.0.0.1/x\" is not")]
    [InlineData("remoteConfig.throttleWindowSeconds=NaN", "Warning: Setting remoteConfig.throttleWindowSeconds = \"NaN\" is not a number")]
    public void A_setting_the_game_cannot_honour_is_warned_about_and_the_game_goes_on(string setting, string warning)
    {
        using var dir = new TempDir();

        var r = RunGame(new[] { "--data-dir", dir.Path, "--setting", setting });

        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains(warning, r.Error);
        Assert.DoesNotContain("   at ", r.Error + r.Output);
    }

    public static TheoryData<string, string, int> AsAnotherUser => new()
    {
        { "prefs.json unreadable", "Preferences file could not be read (prefs.json: ", 3 },
        { "settings.json unreadable", "settings.json could not be read (", 3 },
        { "prefs.json damaged in a folder it cannot write", "stays as it is", 3 },
        { "the data folder unreadable", "cannot be read", 2 },
        { "the data folder under one it cannot write", "could not be made", 2 },
    };

    /// <summary>Permissions do not stop root, so these run the game as the unprivileged user "nobody".</summary>
    [RootTheory]
    [MemberData(nameof(AsAnotherUser))]
    public void Files_the_player_may_not_touch_are_warned_about_or_refused(string what, string message, int exitCode)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        FileTrouble.Run("chmod", "755", dir.Path);
        FileTrouble.Run("chown", "65534:65534", data);
        switch (what)
        {
            case "prefs.json unreadable":
                File.WriteAllText(Path.Combine(data, GameServices.PrefsFileName), "{}");
                FileTrouble.Run("chmod", "000", Path.Combine(data, GameServices.PrefsFileName));
                break;
            case "settings.json unreadable":
                File.WriteAllText(Path.Combine(data, GameSettings.FileName), "{}");
                FileTrouble.Run("chmod", "000", Path.Combine(data, GameSettings.FileName));
                break;
            case "prefs.json damaged in a folder it cannot write":
                File.WriteAllText(Path.Combine(data, GameServices.PrefsFileName), "{\"ads_inter_time\":");
                FileTrouble.Run("chown", "0:0", data);
                break;
            case "the data folder unreadable":
                FileTrouble.Run("chmod", "000", data);
                break;
            default:
                FileTrouble.Run("chown", "0:0", data);
                data = Path.Combine(data, "sub");
                break;
        }

        var r = RunGame(new[] { "--data-dir", data }, asNobody: true);

        Assert.True(r.ExitCode == exitCode, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain("   at ", r.Error + r.Output);
    }

    private static string OwnDevice(string path)
    {
        if (FileTrouble.IsRoot) FileTrouble.Run("mknod", path, "c", "1", "7");
        else FileTrouble.Make("a pipe", path, "");
        return path;
    }

    private static GameProcess.Result RunGame(IEnumerable<string> args, bool asNobody = false)
    {
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (asNobody)
            foreach (var a in new[] { "--reuid", "65534", "--regid", "65534", "--clear-groups", "--", Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(GameProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No display: a game that gets past its files stops at the window with exit code 3.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.Environment["HOME"] = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(RealTime.ProcessEnds))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game hung at start");
        }
        return new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
