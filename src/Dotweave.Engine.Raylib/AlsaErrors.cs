using System.Runtime.InteropServices;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// The ALSA library writes a line to stderr for every sound card it looks for and does not find:
/// some thirty lines on a machine without sound. Its error handler can be swapped for a silent one
/// while the device is opened, and given back when a device answers.
/// </summary>
internal static unsafe class AlsaErrors
{
    // int snd_lib_error_set_handler(snd_lib_error_handler_t handler); a null handler restores ALSA's own.
    private static IntPtr _setHandler;

    /// <summary>Silences ALSA's messages; false where there is no ALSA.</summary>
    public static bool Hush()
    {
        if (!Find()) return false;
        ((delegate* unmanaged<IntPtr, int>)_setHandler)((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Quiet);
        return true;
    }

    /// <summary>ALSA's own handler again.</summary>
    public static void Restore()
    {
        if (!Find()) return;
        ((delegate* unmanaged<IntPtr, int>)_setHandler)(IntPtr.Zero);
    }

    private static bool Find()
    {
        if (_setHandler != IntPtr.Zero) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f)) return false;
        _setHandler = f;
        return true;
    }

    // ALSA's handler takes a printf format and its arguments; a handler that prints nothing need not read them.
    [UnmanagedCallersOnly]
    private static void Quiet(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
