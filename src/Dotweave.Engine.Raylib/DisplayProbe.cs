using System.Runtime.InteropServices;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Checks that an X display answers before raylib is asked for a window: raylib crashes the
/// process instead of failing when its window system cannot start.
/// </summary>
public static class DisplayProbe
{
    private delegate IntPtr XOpenDisplay(IntPtr name);
    private delegate int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set; on a machine without one, run the game under xvfb-run -a)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 client library (libX11.so.6) is not installed";
        // The library stays loaded: the window system loads it again at once, and unloading it
        // between the two crashed the process now and then.
        var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
        var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
        var d = open(IntPtr.Zero);
        if (d == IntPtr.Zero) return $"the display {display} does not answer";
        close(d);
        return null;
    }
}
