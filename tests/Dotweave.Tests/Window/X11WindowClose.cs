using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW client
/// message. Under a bare virtual screen there is no window manager to turn a close into that
/// message, and destroying the window instead would kill the game rather than ask it to quit.
/// </summary>
public static class X11WindowClose
{
    private const int ClientMessage = 33;
    private const int NoEventMask = 0;
    /// <summary>Size of Xlib's XEvent union on a 64-bit machine.</summary>
    private const int XEventSize = 192;

    // Xlib's own error handler ends the process; a close sent to a window that has just gone must
    // fail quietly instead.
    private static readonly XErrorHandler IgnoreErrors = (_, _) => 0;

    public static void Send(string displayName, ulong window)
    {
        X11Threads.Init();
        XSetErrorHandler(IgnoreErrors);
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
        try
        {
            ulong protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            ulong delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            var ev = Marshal.AllocHGlobal(XEventSize);
            try
            {
                for (int i = 0; i < XEventSize; i += 8) Marshal.WriteInt64(ev, i, 0);
                // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
                Marshal.WriteInt32(ev, 0, ClientMessage);
                Marshal.WriteInt32(ev, 16, 1);
                Marshal.WriteIntPtr(ev, 24, display);
                Marshal.WriteInt64(ev, 32, (long)window);
                Marshal.WriteInt64(ev, 40, (long)protocols);
                Marshal.WriteInt32(ev, 48, 32);
                Marshal.WriteInt64(ev, 56, (long)delete);
                Marshal.WriteInt64(ev, 64, 0); // CurrentTime
                if (XSendEvent(display, window, false, NoEventMask, ev) == 0) throw new InvalidOperationException("XSendEvent refused the close message");
                _ = XSync(display, false);
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long eventMask, IntPtr ev);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, bool discard);
}
