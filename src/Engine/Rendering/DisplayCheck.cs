using System.Net.Sockets;

namespace Shooter.Engine.Rendering;

/// <summary>
/// Tells whether an X display can be reached, before a window is opened: opening one without a
/// display crashes the process in native code where it cannot be caught.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise a message for the user.</summary>
    public static string? Problem(string? display)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrWhiteSpace(display))
        {
            return "No display: DISPLAY is not set. Start the game from a desktop session, or under Xvfb (see the README).";
        }
        if (!TryParse(display, out var host, out var number))
        {
            return $"No display: DISPLAY='{display}' is not of the form [host]:number.";
        }
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                // Some servers listen only on the abstract socket of the same name.
                var socketPath = $"/tmp/.X11-unix/X{number}";
                return CanConnect(socketPath) || CanConnect("\0" + socketPath)
                    ? null
                    : $"No display: nothing answers at DISPLAY='{display}' ({socketPath}).";
            }
            using var tcp = new TcpClient();
            if (!tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)))
            {
                return $"No display: the X server at DISPLAY='{display}' did not answer.";
            }
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return $"No display: cannot reach the X server at DISPLAY='{display}' ({e.GetBaseException().Message}).";
        }
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var unix = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            unix.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }
        return int.TryParse(rest, out number) && number >= 0 && number < 10000;
    }
}
