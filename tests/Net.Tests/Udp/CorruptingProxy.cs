/*
 * Relays datagrams with one background thread per direction: _up reads _front, which the client
 * talks to, and sends through _back to the server, while _down carries the replies back. The
 * threads share the random generator, the Corrupted counter and the client's address, which is
 * learned from the traffic. A client must connect to Port instead of the server's own port.
 */
using System.Net;
using System.Net.Sockets;

namespace Shooter.Net.Tests.Udp;

/// <summary>
/// A UDP relay on loopback between one client and the server that flips one byte in a share of the
/// datagrams going either way, as a bad link would. Stops itself when disposed.
/// </summary>
internal sealed class CorruptingProxy : IDisposable
{
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _server;
    private readonly double _share;
    private readonly Random _random = new(11);
    private readonly Thread _up;
    private readonly Thread _down;
    private volatile bool _stopping;
    /// <summary>
    /// Set by the upward thread from the sender of each datagram. Until the first one arrives it is
    /// null and datagrams from the server are dropped.
    /// </summary>
    private IPEndPoint? _client;

    public CorruptingProxy(int serverPort, double share)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _share = share;
        // A blocked Receive gives up after 100 ms, which lets each thread look at _stopping
        // regularly.
        _front.Client.ReceiveTimeout = 100;
        _back.Client.ReceiveTimeout = 100;
        _up = new Thread(() => Relay(_front, toServer: true)) { IsBackground = true };
        _down = new Thread(() => Relay(_back, toServer: false)) { IsBackground = true };
        _up.Start();
        _down.Start();
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    /// <summary>Datagrams altered so far.</summary>
    public int Corrupted;

    private void Relay(UdpClient from, bool toServer)
    {
        while (!_stopping)
        {
            byte[] data;
            IPEndPoint remote = new(IPAddress.Any, 0);
            try
            {
                data = from.Receive(ref remote);
            }
            catch (SocketException)
            {
                // A timeout arrives here as well, so this is the normal path on a quiet link.
                continue;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            bool corrupt;
            // Random is not thread-safe and both directions draw from it.
            lock (_random)
            {
                // Datagrams that carry messages, hit near their end where the values are.
                corrupt = data.Length >= 24 && _random.NextDouble() < _share;
                if (corrupt)
                {
                    // The index falls in the last 8 bytes, 16 to 23 for a datagram of 24. The mask
                    // is 1 to 255 and never 0, so the XOR always changes the byte.
                    data[_random.Next(data.Length - 8, data.Length)] ^= (byte)_random.Next(1, 256);
                }
            }
            if (corrupt)
            {
                // Both threads count here, and a plain increment could lose one.
                Interlocked.Increment(ref Corrupted);
            }
            try
            {
                if (toServer)
                {
                    _client = remote;
                    _back.Send(data, data.Length, _server);
                }
                else if (_client is { } client)
                {
                    _front.Send(data, data.Length, client);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        // Both threads are joined before the sockets are closed, so neither is disposed under a
        // running relay. Each join waits about one receive timeout at most.
        _up.Join();
        _down.Join();
        _front.Dispose();
        _back.Dispose();
    }
}
