/*
 * Gives a window test its own X display and the means to drive it. WhyUnavailable tells beforehand
 * whether the needed programs and window backend exist. Start then finds a free display number,
 * launches Xvfb and returns once its socket is there. Run and XDoTool start programs with DISPLAY
 * set to that number, and Dispose stops the server. Programs started with Run belong to the
 * caller, who should end them before the display goes away.
 */
using System.Diagnostics;

namespace Dotweave.Tests.Media;

/// <summary>
/// An Xvfb display of our own for one test, and xdotool to drive what runs on it. Only the
/// processes started here are stopped here, by their ids.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    /// <summary>
    /// Returns the first reason why a window test cannot run, or null when it can.
    /// </summary>
    public static string? WhyUnavailable()
    {
        if (FindProgram("Xvfb") == null) return "no virtual screen: Xvfb is not installed";
        if (FindProgram("xdotool") == null) return "no xdotool to drive the window";
        // Looked up by name, so these tests compile without the backend; GetType gives null when
        // the type or its assembly is not found.
        if (Type.GetType("Dotweave.Engine.Raylib.RaylibWindow, Dotweave.Engine.Raylib") == null) return "this build has no window backend yet";
        return null;
    }

    /// <summary>
    /// Searches PATH in order, as a Unix shell would, and gives null when no directory holds the
    /// file or PATH is unset.
    /// </summary>
    public static string? FindProgram(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public static VirtualScreen Start(int width, int height)
    {
        // The process id spreads the starting number over 140 to 339, so test processes running
        // side by side seldom compete. Id 12345 starts at 285.
        for (int n = 140 + Environment.ProcessId % 200; ; n++)
        {
            // Either the socket or the lock file means that another server has, or had, this
            // number.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            // Redirected output has to be drained, or the server would block once the pipe is
            // full.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            // The socket alone is not enough: another server may have taken the number first, in
            // which case ours has exited and the next number is tried.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(p, $":{n}");
            if (!p.HasExited) p.Kill();
            // Reached only after a failed start. Beginning at 285, a failure at 306 or above gives
            // up.
            if (n > 140 + Environment.ProcessId % 200 + 20) throw new InvalidOperationException("no free display for Xvfb");
        }
    }

    /// <summary>Starts a program on this display with an argument list.</summary>
    public Process Run(string program, IEnumerable<string> args, bool capture = true) =>
        Dotweave.Tests.Window.StartCrash.StartWatched(() => RunOnce(program, args, capture));

    private Process RunOnce(string program, IEnumerable<string> args, bool capture)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = capture, RedirectStandardError = capture };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Set for the child alone, so the test process keeps its own display. This needs
        // UseShellExecute to be false.
        psi.Environment["DISPLAY"] = Display;
        var p = Process.Start(psi)!;
        if (capture)
        {
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
        }
        return p;
    }

    /// <summary>Runs xdotool with these arguments and waits for it.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        // Read to the end before waiting, because a child with a full output pipe would never
        // exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    public void Dispose()
    {
        // Kill throws nothing away that a test needs, and the wait lets the server end before its
        // handle is released.
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(3000);
        _server.Dispose();
    }
}
