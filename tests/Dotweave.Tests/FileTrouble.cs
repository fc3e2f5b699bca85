using System.Diagnostics;

namespace Dotweave.Tests;

/// <summary>Puts something that is not a plain file where a test wants a file to fail.</summary>
public static class FileTrouble
{
    public static bool IsRoot => Environment.UserName == "root";

    /// <param name="trouble">"a folder", "a pipe", "a device" (root only), or "a link out of the folder" to <paramref name="outside"/>.</param>
    public static void Make(string trouble, string path, string outside)
    {
        switch (trouble)
        {
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inner"));
                break;
            case "a pipe":
                Run("mkfifo", path);
                break;
            case "a device":
                // The null device: harmless to read or write, so a game that opens it does no damage.
                Run("mknod", path, "c", "1", "3");
                break;
            case "a link out of the folder":
                File.CreateSymbolicLink(path, outside);
                break;
            default:
                throw new ArgumentException($"unknown trouble {trouble}", nameof(trouble));
        }
    }

    public static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {err}");
    }
}

/// <summary>A theory that needs root: device nodes and mounts of its own.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!FileTrouble.IsRoot) Skip = "needs root, to make device nodes and small mounts of its own";
    }
}

/// <summary>A fact that needs root: device nodes and mounts of its own.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!FileTrouble.IsRoot) Skip = "needs root, to make device nodes and small mounts of its own";
    }
}
