using System.Diagnostics;

namespace Dotweave.Tests.EndToEnd;

/// <summary>
/// A virtual screen of the end-to-end run's own. There is one mouse per screen, so a run that
/// shared the screen with another test driving a window would have its pointer pulled away.
/// Falls back to the tests' shared display when Xvfb cannot be started.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _server;

    private PrivateDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }

    public static PrivateDisplay Start()
    {
        if (OperatingSystem.IsLinux() && Window.VirtualDisplay.OnPath("Xvfb"))
        {
            for (int n = 300 + Environment.ProcessId % 200; n < 600; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi);
                if (p == null) break;
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                if (p.HasExited) continue;
                return new PrivateDisplay($":{n}", p);
            }
        }
        return new PrivateDisplay(Window.VirtualDisplay.Name!, null);
    }

    public void Dispose()
    {
        try
        {
            if (_server is { HasExited: false })
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server?.Dispose();
    }
}
