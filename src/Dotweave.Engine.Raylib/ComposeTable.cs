using System.Runtime.InteropServices;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// The game reads keys, never typed text, so it has no use for the X input method's compose table:
/// the dead-key and Multi_key sequences of the locale, some thousands of lines that Xlib parses a
/// character at a time while the window opens (about 20 ms of the wait for the first frame in a
/// UTF-8 locale). While the window opens Xlib is pointed at an empty table instead. A table the
/// player chose (XCOMPOSEFILE) stands, and the environment is given back as it was as soon as the
/// window is open, so nothing started later sees the change.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Until disposed, the window system reads an empty compose table; nothing happens where there is no X or the player set one.</summary>
    public static IDisposable SkipWhileWindowOpens()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Scope.None;
        // The runtime's copy of the environment is the one the process started with: what the player set.
        if (Environment.GetEnvironmentVariable(Variable) != null) return Scope.None;
        return SetEnv(Variable, "/dev/null", 0) == 0 ? new Scope(true) : Scope.None;
    }

    /// <summary>The value the native environment holds now, which is what Xlib reads.</summary>
    internal static string? NativeValue() => Marshal.PtrToStringUTF8(GetEnv(Variable));

    /// <summary>Gives the variable back (unset, as it was) once; a scope that set nothing does nothing.</summary>
    private sealed class Scope(bool set) : IDisposable
    {
        public static readonly Scope None = new(false);
        private bool _set = set;

        public void Dispose()
        {
            if (!_set) return;
            _set = false;
            _ = UnsetEnv(Variable);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetEnv(string name);
}
