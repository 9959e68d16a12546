using System.Net;
using System.Net.Sockets;

namespace Shooter.Net.Transport.Udp;

/// <summary>
/// Asks the system whether a UDP port can be bound before the library tries, so an expected case
/// (another game or server already on the port) is one plain line instead of the library's
/// logged exception.
/// </summary>
public static class UdpPortCheck
{
    /// <summary>Why <paramref name="bind"/>:<paramref name="port"/> cannot be bound now, or null when it is free.</summary>
    public static string? Problem(IPAddress bind, int port)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Bind(new IPEndPoint(bind, port));
            return null;
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode switch
            {
                SocketError.AddressAlreadyInUse => $"UDP port {port} on {bind} is already in use",
                SocketError.AccessDenied => $"UDP port {port} on {bind} is not allowed for this user",
                SocketError.AddressNotAvailable => $"{bind} is not an address of this machine",
                _ => $"UDP {bind}:{port} cannot be bound ({e.SocketErrorCode})",
            };
        }
    }
}
