using System.Runtime.InteropServices;

namespace Dotweave.Tests.Window;

/// <summary>
/// Xlib wants XInitThreads before any other call when more than one thread uses it. The window
/// library calls it as it starts; the tests' own X calls (reading the screen, closing a window)
/// may come first in the test process, so they call it before their first display.
/// </summary>
public static class X11Threads
{
    private static readonly Lazy<int> Initialised = new(XInitThreads);

    public static void Init() => _ = Initialised.Value;

    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();
}
