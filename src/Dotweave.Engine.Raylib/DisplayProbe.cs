using System.Net;
using System.Net.Sockets;

namespace Dotweave.Engine.Raylib;

/// <summary>
/// Tells the player why no window can be had before raylib is asked for one: raylib dies on a null
/// pointer instead of failing when its window system cannot reach the display. The check never
/// goes through Xlib: an Xlib connection opened and closed just before the window system's own left
/// the software GL now and then without its functions, and raylib's GL set-up then crashed. It only
/// knocks on the X server's socket, which tells a display that answers from one that does not.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not, in words for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>The same check for a given display name.</summary>
    public static string? WhyNoDisplay(string? display)
    {
        if (string.IsNullOrEmpty(display))
            return "there is no display (DISPLAY is not set; on a machine without one, run the game under xvfb-run -a)";
        if (!TryParse(display, out var host, out var number))
            return $"the display name {display} is not one X understands";
        return Answers(host, number) ? null : $"the display {display} does not answer";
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

    private static bool Answers(string host, int number)
    {
        try
        {
            if (host.Length == 0 || host == "localhost" && File.Exists(SocketPath(number)))
            {
                // Linux servers listen on an abstract socket as well as the file; either will do.
                foreach (var path in new[] { SocketPath(number), "\0" + SocketPath(number) })
                    if (TryConnect(new UnixDomainSocketEndPoint(path), AddressFamily.Unix, ProtocolType.Unspecified)) return true;
                if (host.Length == 0) return false;
            }
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    private static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    private static bool TryConnect(EndPoint endPoint, AddressFamily family, ProtocolType protocol)
    {
        try
        {
            using var s = new Socket(family, SocketType.Stream, protocol);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
