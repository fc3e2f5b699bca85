using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>
/// A display for the window tests: the one the tests were started under (DISPLAY, as under
/// xvfb-run), else a private Xvfb started for this test run, else none (the tests skip).
/// </summary>
public static class VirtualDisplay
{
    private static readonly Lazy<string?> Display = new(Find);
    private static readonly List<Process> Servers = new();

    /// <summary>The X display to use, or null when none can be had.</summary>
    public static string? Name => Display.Value;

    public const string SkipReason = "No display: DISPLAY is not set and Xvfb is not installed (run the tests under xvfb-run -a)";

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(System.IO.Path.Combine(dir, program)));

    private static readonly Lazy<string?> Private = new(() => StartServer(setManaged: false));

    /// <summary>
    /// Points this process's own window at an Xvfb nobody else draws on, so windows of the games the
    /// other tests start cannot cover it (GL leaves covered pixels undefined). Children keep <see cref="Name"/>.
    /// </summary>
    public static void UsePrivateForOwnWindow()
    {
        if (Private.Value is string own) SetEnv("DISPLAY", own, 1);
    }

    private static string? Find()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return current;
        return StartServer(setManaged: true);
    }

    private static string? StartServer(bool setManaged)
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return null;
        for (int n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The server is ready once its socket appears.
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (p.HasExited) continue;
            Servers.Add(p);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(p);
            string name = $":{n}";
            if (setManaged)
            {
                // The window library reads the C environment, which Environment.SetEnvironmentVariable does not reach.
                SetEnv("DISPLAY", name, 1);
                Environment.SetEnvironmentVariable("DISPLAY", name);
            }
            return name;
        }
        return null;
    }

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
