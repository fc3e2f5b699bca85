using System.Diagnostics;

namespace Dotweave.Engine.Services;

/// <summary>What the app asks of the operating system: open an address, its version, quitting.</summary>
public interface IAppServices
{
    /// <summary>Opens an http or https address in the user's browser. Anything else is refused (false).</summary>
    bool OpenUrl(string url);
    string Version { get; }
    void Quit();
    bool QuitRequested { get; }
}

/// <summary>Checks addresses before anything outside the game sees them.</summary>
public static class UrlPolicy
{
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }
}

/// <summary>
/// The desktop's app services: addresses go to the desktop opener (xdg-open) as one argument,
/// never through a shell.
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly ILog _log;
    private readonly string _opener;

    public DesktopAppServices(ILog log, string version, string opener = "xdg-open")
    {
        _log = log;
        Version = version;
        _opener = opener;
    }

    public string Version { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses opened, for tests and the curious.</summary>
    public List<string> Opened { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri))
        {
            _log.Warning("Refused to open an address that is not http or https");
            return false;
        }
        Opened.Add(uri!.AbsoluteUri);
        return StartDetached(_opener, uri.AbsoluteUri, _log);
    }

    /// <summary>Starts a program with one argument and does not wait for it.</summary>
    public static bool StartDetached(string program, string argument, ILog log)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            psi.ArgumentList.Add(argument);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not start {program}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Starts a program with one argument and reports its exit code when it ends, without waiting
    /// for it here; null when it could not be started at all.
    /// </summary>
    public static Task<int>? StartWatched(string program, string argument, ILog log)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(argument);
            var p = Process.Start(psi);
            if (p == null) return null;
            return p.WaitForExitAsync().ContinueWith(_ =>
            {
                using (p) return p.ExitCode;
            }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"Could not start {program}: {e.Message}");
            return null;
        }
    }

    public void Quit() => QuitRequested = true;
}

/// <summary>App services for tests: records what was asked and opens nothing.</summary>
public sealed class RecordingAppServices : IAppServices
{
    public List<string> Opened { get; } = new();
    public string Version { get; set; } = "1.0.0";
    public bool QuitRequested { get; private set; }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsOpenable(url, out var uri)) return false;
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }

    public void Quit() => QuitRequested = true;
}
