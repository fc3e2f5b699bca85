/*
 * Starts the game in a separate process with dotnet, waits for it to quit, and returns its exit
 * code with both output streams. Run either points the child at the virtual display or takes the
 * display away, and throws when the time limit passes.
 */
using System.Diagnostics;

namespace Dotweave.Tests.Window;

/// <summary>Runs the built game as a player would start it, on the virtual display, and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Program => System.IO.Path.Combine(AppContext.BaseDirectory, "Dotweave.dll");

    public static Result Run(IEnumerable<string> args, bool withDisplay = true, int timeoutMs = 60000)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without this, a Wayland session on the machine could draw the window to itself instead
        // of the X display chosen below.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (withDisplay) psi.Environment["DISPLAY"] = VirtualScreen.SharedName ?? throw new InvalidOperationException(VirtualScreen.NoDisplayReason);
        else psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If a pipe filled up unread, the game would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var bound = RealTime.Bound(timeoutMs / 1000.0);
        if (!p.WaitForExit(bound))
        {
            // Killing the whole tree leaves no child process behind to hold the display or the
            // pipes.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {bound.TotalSeconds:0.#} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
