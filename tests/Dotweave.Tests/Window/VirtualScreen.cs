using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>What a window test needs beside a display.</summary>
[Flags]
public enum WindowTools
{
    None = 0,
    /// <summary>xdotool, to move the mouse and press keys over the window.</summary>
    Xdotool = 1,
    /// <summary>xprop, to read a window's properties.</summary>
    Xprop = 2,
}

/// <summary>
/// The virtual X screens of the window tests, all from here. <see cref="SharedName"/> is the one
/// display the run draws on (DISPLAY, as under xvfb-run, else an Xvfb started once for the run);
/// <see cref="Start"/> gives one test a screen of its own, for a test that drives the mouse (there is
/// one pointer per screen, and another test's window would take it) or needs a given size. Only the
/// servers started here are stopped here, by their process ids.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly Lazy<string?> Shared = new(FindShared);
    private static readonly Lazy<VirtualScreen?> OwnWindowScreen = new(() => StartServer(1280, 1024));

    private readonly Process? _server;

    private VirtualScreen(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>This screen's X display, e.g. ":7".</summary>
    public string Name { get; }

    /// <summary>The display the run's windows go to, or null when none can be had.</summary>
    public static string? SharedName => Shared.Value;

    public const string NoDisplayReason = "No display: DISPLAY is not set and Xvfb is not installed (run the tests under xvfb-run -a)";

    /// <summary>Why a window test needing <paramref name="tools"/> cannot run here, or null when it can.</summary>
    public static string? WhyUnavailable(WindowTools tools = WindowTools.None)
    {
        if (SharedName == null) return NoDisplayReason;
        if (tools.HasFlag(WindowTools.Xdotool) && !OnPath("xdotool")) return "xdotool is not installed (apt-get install xdotool; .ci/run installs it)";
        if (tools.HasFlag(WindowTools.Xprop) && !OnPath("xprop")) return "xprop is not installed (apt-get install x11-utils; .ci/run installs it)";
        return null;
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>
    /// A screen of this test's own, <paramref name="width"/> by <paramref name="height"/>; the shared
    /// display when Xvfb cannot be started here (a desktop session running the tests).
    /// </summary>
    public static VirtualScreen Start(int width = 1280, int height = 1024) =>
        StartServer(width, height) ?? new VirtualScreen(SharedName ?? throw new InvalidOperationException(NoDisplayReason), null);

    /// <summary>
    /// Points this process's own window (the drawing tests' shared window) at a screen nobody else
    /// draws on, so the windows of the games other tests start cannot cover it: GL leaves covered
    /// pixels undefined. Children started afterwards still get <see cref="SharedName"/>.
    /// </summary>
    public static void UsePrivateForOwnWindow()
    {
        if (OwnWindowScreen.Value is { } own)
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => own.Dispose();
            _ = SetEnv("DISPLAY", own.Name, 1);
        }
    }

    /// <summary>Starts a program on this screen with an argument list, its output read (and dropped) unless <paramref name="capture"/> is false.</summary>
    public Process Run(string program, IEnumerable<string> args, bool capture = true)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = capture, RedirectStandardError = capture };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        if (capture)
        {
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
        }
        return p;
    }

    /// <summary>Runs a tool (xdotool, xprop, import) on this screen to its end: its exit code and what it printed.</summary>
    public (int code, string output) Tool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {program}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        RealTime.UntilExit(p, RealTime.ProcessEnds, $"{program} {string.Join(' ', args)}");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Runs xdotool with these arguments to its end and returns what it printed.</summary>
    public string XDoTool(params string[] args) => Tool("xdotool", args).output.Trim();

    private static string? FindShared()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return current;
        var started = StartServer(1280, 1024);
        if (started == null) return null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => started.Dispose();
        // The window library reads the C environment, which Environment.SetEnvironmentVariable does not reach.
        _ = SetEnv("DISPLAY", started.Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", started.Name);
        return started.Name;
    }

    /// <summary>
    /// Starts Xvfb on a display number it picks itself (-displayfd: it takes the first free one under
    /// its own lock and writes the number once it accepts connections), so two runs starting servers
    /// at once never race for a number. Null when Xvfb is missing or does not come up.
    /// The server lives under a small shell that holds the reading end of a pipe from this process
    /// and stops the server when the pipe closes: when the screen is disposed, and also when the
    /// test run ends without its exit handlers (killed, crashed), so no server outlives its run. The
    /// shell closes every descriptor it inherited beyond the standard three first, so a lock some
    /// caller holds is never kept by the server.
    /// </summary>
    private static VirtualScreen? StartServer(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return null;
        var psi = new ProcessStartInfo("bash")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(WatchedServer);
        psi.ArgumentList.Add("watched-xvfb");
        psi.ArgumentList.Add($"{width}x{height}x24");
        var p = Process.Start(psi);
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(RealTime.ServerStarts) && int.TryParse(number.Result, out var n) && !p.HasExited)
            return new VirtualScreen($":{n}", p);
        Stop(p);
        p.Dispose();
        return null;
    }

    private const string WatchedServer = """
        for fd in /proc/$$/fd/*; do n=${fd##*/}; if [ "$n" -gt 2 ] 2>/dev/null; then eval "exec $n>&-" 2>/dev/null; fi; done
        Xvfb -displayfd 3 -screen 0 "$1" -nolisten tcp 3>&1 >/dev/null 2>&1 </dev/null &
        server=$!
        trap 'kill -TERM $server 2>/dev/null; wait $server' EXIT
        read -r _ || true
        """;

    /// <summary>Closes the watchdog's pipe, which stops the server, and waits for both to end.</summary>
    private static void Stop(Process watchdog)
    {
        try
        {
            watchdog.StandardInput.Close();
            if (!watchdog.WaitForExit(RealTime.ServerStarts)) watchdog.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (_server == null) return;
        Stop(_server);
        _server.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
