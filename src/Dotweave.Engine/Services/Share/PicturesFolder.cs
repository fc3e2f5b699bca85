using System.Diagnostics;

namespace Dotweave.Engine.Services;

/// <summary>
/// The user's pictures folder as the desktop names it: what <c>xdg-user-dir PICTURES</c> says,
/// else $XDG_PICTURES_DIR, else ~/Pictures. Only absolute paths are taken from either.
/// </summary>
public static class PicturesFolder
{
    public static string Resolve(ILog? log = null)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var fromTool = AskXdgUserDir(log);
        // The tool answers with the home folder itself when no pictures folder is configured.
        if (IsUsable(fromTool) && !SamePath(fromTool!, home)) return fromTool!;
        var fromEnv = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (IsUsable(fromEnv)) return fromEnv!;
        return Path.Combine(home, "Pictures");
    }

    private static bool IsUsable(string? path) =>
        !string.IsNullOrWhiteSpace(path) && !path.Any(char.IsControl) && Path.IsPathFullyQualified(path);

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    private static string? AskXdgUserDir(ILog? log)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-user-dir") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("PICTURES");
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.GetAwaiter().GetResult().Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log?.Info($"xdg-user-dir not available ({e.Message}); using the default pictures folder");
            return null;
        }
    }
}
