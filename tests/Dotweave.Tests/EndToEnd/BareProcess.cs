using System.Diagnostics;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// Runs a shipped program as on a machine without the .NET SDK: an empty environment but for
/// HOME, a PATH without dotnet and, for the game, the virtual display and its cookie.
/// </summary>
public static class BareProcess
{
    /// <summary>Runs <paramref name="program"/> to its end and returns what it printed; fails the test on a non-zero exit.</summary>
    public static string Run(string program, IEnumerable<string> args, string home, bool display = true)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        if (display)
        {
            psi.Environment["DISPLAY"] = Window.VirtualScreen.SharedName!;
            // A display started by xvfb-run admits only holders of its cookie.
            if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } cookie) psi.Environment["XAUTHORITY"] = cookie;
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        RealTime.UntilExit(p, RealTime.ProcessEnds, Path.GetFileName(program));
        Assert.True(p.ExitCode == 0, $"{Path.GetFileName(program)} exited with {p.ExitCode}: {output.Result}{errors.Result}");
        return output.Result;
    }
}
