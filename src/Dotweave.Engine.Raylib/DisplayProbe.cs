using System.Runtime.InteropServices;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Checks that an X display answers before raylib is asked for a window: raylib crashes the
/// process instead of failing when its window system cannot start.
/// </summary>
public static class DisplayProbe
{
    private delegate IntPtr XOpenDisplay(IntPtr name);

    // The probe's connection, kept for the life of the process.
    private static IntPtr _probe;

    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set; on a machine without one, run the game under xvfb-run -a)";
        if (_probe != IntPtr.Zero) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 client library (libX11.so.6) is not installed";
        // The library stays loaded: the window system loads it again at once, and unloading it
        // between the two crashed the process now and then.
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
        var d = open(IntPtr.Zero);
        if (d == IntPtr.Zero) return $"the display {display} does not answer";
        // The connection stays open too: closing it just before the window opens its own held the
        // first frame back by some 40 ms on a virtual screen. One idle connection costs nothing.
        _probe = d;
        return null;
    }
}
