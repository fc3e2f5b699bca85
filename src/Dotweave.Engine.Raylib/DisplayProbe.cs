using System.Net;
using System.Net.Sockets;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Tells the player why no window can be had before raylib is asked for one: raylib dies on a null
/// pointer instead of failing when its window system cannot reach the display. The check never
/// goes through Xlib: an Xlib connection opened and closed just before the window system's own left
/// the software GL now and then without its functions, and raylib's GL set-up then crashed. It only
/// knocks on the X server's socket, which tells a display that answers from one that does not.
/// The window keeps the knock open until its own connection stands: an X server resets itself when
/// its last client hangs up, and a virtual screen with no other client (xvfb-run) would spend some
/// 40 ms on that reset while the window waits to connect.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    /// <param name="knock">The connection that answered, for the caller to close once its window is open; null when none did.</param>
    public static string? WhyNoDisplay(out IDisposable? knock)
    {
        knock = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), out knock);
    }

    /// <summary>The same check for a given display name, hanging up at once.</summary>
    public static string? WhyNoDisplay(string? display)
    {
        var why = WhyNoDisplay(display, out var knock);
        knock?.Dispose();
        return why;
    }

    private static string? WhyNoDisplay(string? display, out IDisposable? knock)
    {
        knock = null;
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set; on a machine without one, run the game under xvfb-run -a)";
        if (!TryParse(display, out var host, out var number))
            return $"the display name {display} is not one X understands";
        knock = Knock(host, number);
        return knock != null ? null : $"the display {display} does not answer";
    }

    /// <summary>Splits "[host]:number[.screen]" (a "unix/" or "unix:" host is local).</summary>
    public static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        if (host is "unix" or "unix/") host = "";
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    /// <summary>An open connection to the display's server, or null when it does not answer.</summary>
    private static IDisposable? Knock(string host, int number)
    {
        try
        {
            if (host.Length == 0 || host == "localhost" && File.Exists(SocketPath(number)))
            {
                // Linux servers listen on an abstract socket as well as the file; either will do.
                foreach (var path in new[] { SocketPath(number), "\0" + SocketPath(number) })
                    if (TryConnect(new UnixDomainSocketEndPoint(path), AddressFamily.Unix, ProtocolType.Unspecified) is { } local) return local;
                if (host.Length == 0) return null;
            }
            var tcp = new TcpClient();
            try
            {
                if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected) return tcp;
            }
            catch (Exception e) when (e is SocketException or AggregateException)
            {
            }
            tcp.Dispose();
            return null;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }

    private static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    private static Socket? TryConnect(EndPoint endPoint, AddressFamily family, ProtocolType protocol)
    {
        var s = new Socket(family, SocketType.Stream, protocol);
        try
        {
            s.Connect(endPoint);
            return s;
        }
        catch (SocketException)
        {
            s.Dispose();
            return null;
        }
    }
}
