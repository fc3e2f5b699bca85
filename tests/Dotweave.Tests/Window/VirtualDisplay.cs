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
    private static Process? _server;

    /// <summary>The X display to use, or null when none can be had.</summary>
    public static string? Name => Display.Value;

    public const string SkipReason = "No display: DISPLAY is not set and Xvfb is not installed (run the tests under xvfb-run -a)";

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(System.IO.Path.Combine(dir, program)));

    private static string? Find()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return current;
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return null;
        for (int n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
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
            _server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            string name = $":{n}";
            // The window library reads the C environment, which Environment.SetEnvironmentVariable does not reach.
            SetEnv("DISPLAY", name, 1);
            Environment.SetEnvironmentVariable("DISPLAY", name);
            return name;
        }
        return null;
    }

    private static void Stop()
    {
        try
        {
            if (_server is { HasExited: false }) _server.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
