using System.Net;
using Shooter.Net.Transport.Udp;

namespace Shooter.Net.Server;

/// <summary>
/// A room server on UDP with its own loop thread: the stand-alone server runs one, and the game
/// starts one on 127.0.0.1 when no server address is given. The loop sleeps until a datagram
/// arrives (or a short housekeeping tick passes), so it adds next to no latency and burns no core.
/// </summary>
public sealed class ServerHost : IDisposable
{
    private const int HousekeepingTickMs = 10;

    private readonly UdpServerTransport _transport;
    private readonly Thread _thread;
    private volatile bool _stopping;

    private readonly INetLog _log;

    private ServerHost(IPAddress bind, int port, ServerOptions options)
    {
        _log = EscapingNetLog.Wrap(options.Log);
        _transport = new UdpServerTransport(options.MaxPeers, options.MaxConnectionsPerAddress, options.Sockets);
        _transport.Start(bind, port);
        Server = new RoomServer(_transport, options);
        Address = bind;
        Port = _transport.Port;
        _thread = new Thread(Run) { IsBackground = true, Name = $"room server :{Port}" };
    }

    public IPAddress Address { get; }

    /// <summary>The bound port (the chosen one when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>Sockets sharing the port (see <see cref="ServerOptions.Sockets"/>).</summary>
    public int Sockets => _transport.SocketCount;

    /// <summary>The server itself; touch it only from its loop (<see cref="Invoke"/>) while running.</summary>
    public RoomServer Server { get; }

    /// <summary>Binds and starts the loop; <paramref name="port"/> 0 takes a free port.</summary>
    public static ServerHost Start(IPAddress bind, int port, ServerOptions? options = null)
    {
        var host = new ServerHost(bind, port, options ?? new ServerOptions());
        host._thread.Start();
        return host;
    }

    /// <summary>The embedded server of the game: loopback only.</summary>
    public static ServerHost StartLocal(int port = 0, ServerOptions? options = null) => Start(IPAddress.Loopback, port, options);

    private readonly Queue<Action<RoomServer>> _work = new();
    private long _loopAllocated;

    /// <summary>Bytes the server's own loop thread has allocated so far (the library's threads not counted).</summary>
    public long LoopAllocatedBytes => Interlocked.Read(ref _loopAllocated);

    /// <summary>Runs <paramref name="action"/> on the loop thread at its next turn (reading statistics, for example).</summary>
    public void Invoke(Action<RoomServer> action)
    {
        lock (_work)
        {
            _work.Enqueue(action);
        }
        _transport.Arrived.Set();
    }

    private void Run()
    {
        while (!_stopping)
        {
            _transport.Arrived.WaitOne(Server.MillisecondsUntilDue(HousekeepingTickMs));
            if (_stopping)
            {
                break;
            }
            try
            {
                Server.Update();
                RunWork();
                Interlocked.Exchange(ref _loopAllocated, GC.GetAllocatedBytesForCurrentThread());
            }
            catch (Exception e)
            {
                // Input never gets here (the server catches per message); this is our own fault.
                // Keep the loop alive for everyone else.
                _log.Error($"Room server step failed: {e}");
            }
        }
    }

    private void RunWork()
    {
        while (true)
        {
            Action<RoomServer> action;
            lock (_work)
            {
                if (_work.Count == 0)
                {
                    return;
                }
                action = _work.Dequeue();
            }
            action(Server);
        }
    }

    /// <summary>Stops the loop and closes every connection; peers are told the server closed.</summary>
    public void Stop()
    {
        if (_stopping)
        {
            return;
        }
        _stopping = true;
        _transport.Arrived.Set();
        if (Thread.CurrentThread != _thread)
        {
            _thread.Join();
        }
        Server.Dispose();
    }

    public void Dispose() => Stop();
}
