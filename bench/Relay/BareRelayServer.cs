using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

/// <summary>How the bare relay server is set up.</summary>
internal sealed record BareRelayOptions
{
    /// <summary>Back to the sender only, instead of to the rest of its group.</summary>
    public bool Echo { get; init; }

    /// <summary>LiteNetLib's CRC32C layer, as the room service runs on both ends.</summary>
    public bool Crc { get; init; }

    /// <summary>The room server's library settings (ping, timeout, two channels, managed socket calls, packet pool) instead of the library's defaults.</summary>
    public bool RoomServerSettings { get; init; }

    /// <summary>Sockets sharing the port (Linux only), each with its own library threads, as the room server runs them.</summary>
    public int Sockets { get; init; } = 1;

    /// <summary>Each relayed message starts with the sender's 2-byte number, so its receivers know whose it is.</summary>
    public bool StampSender { get; init; }
}

/// <summary>
/// LiteNetLib alone as a relay server, the baseline of the relay benches: every message a peer sends
/// goes, from the receive thread that heard it, to every other peer of its group (or, as the echo,
/// back to its sender) on the channel and in the delivery it came with, and the sends are pushed out at
/// once. A peer's group is the number after the key in its connection data (none: group 0). Nothing
/// else is looked at: no rooms to join or leave, no rights or value checks, no rate limits, no batching.
/// </summary>
internal sealed class BareRelayServer : IDisposable
{
    public const string Key = "bare-relay";

    private sealed class Member(NetPeer peer, int socket, ushort number)
    {
        public NetPeer Peer { get; } = peer;
        public int Socket { get; } = socket;
        public ushort Number { get; } = number;
        public Group? Group;
    }

    /// <summary>Members are replaced, never changed, so a receive thread reads them without a lock.</summary>
    private sealed class Group
    {
        public volatile Member[] Members = [];
    }

    private readonly BareRelayOptions _options;
    private readonly NetManager[] _managers;
    private readonly Dictionary<int, Group> _groups = [];
    private int _nextNumber;
    private int _connected;
    private long _received;
    private long _relayed;
    private long _statesRelayed;

    public BareRelayServer(BareRelayOptions options)
    {
        _options = options;
        int count = OperatingSystem.IsLinux() ? options.Sockets : 1;
        _managers = new NetManager[count];
        for (int i = 0; i < count; i++)
        {
            _managers[i] = NewManager(i, sharePort: count > 1);
        }
        int port = count > 1 ? FreePort() : 0;
        foreach (var manager in _managers)
        {
            if (!manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, port))
            {
                throw new InvalidOperationException($"The bare relay could not bind UDP 127.0.0.1:{port}.");
            }
            port = manager.LocalPort;
        }
    }

    public int Port => _managers[0].LocalPort;

    public int Connected => Volatile.Read(ref _connected);

    /// <summary>Messages heard from connected peers.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Messages handed to the library for a receiver (one per receiver of each message heard).</summary>
    public long Relayed => Interlocked.Read(ref _relayed);

    /// <summary>Of <see cref="Relayed"/>, the messages that came unreliable or sequenced (the state stream's).</summary>
    public long StatesRelayed => Interlocked.Read(ref _statesRelayed);

    private NetManager NewManager(int socket, bool sharePort)
    {
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener, _options.Crc ? new LiteNetLib.Layers.Crc32cLayer() : null)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            ReuseAddress = sharePort,
        };
        if (_options.RoomServerSettings)
        {
            // As UdpServerSocket sets its managers up, so the library costs the same on both servers.
            manager.UseNativeSockets = false;
            manager.PacketPoolSize = 16_384;
            UdpSettings.Apply(manager);
        }
        listener.ConnectionRequestEvent += request => Admit(request, socket);
        listener.PeerDisconnectedEvent += (peer, _) => Leave(peer);
        listener.NetworkReceiveEvent += (from, reader, channel, method) =>
            Relay(from, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), channel, method);
        return manager;
    }

    private void Admit(ConnectionRequest request, int socket)
    {
        if (!request.Data.TryGetString(out var key) || key != Key)
        {
            request.Reject();
            return;
        }
        int groupNumber = request.Data.TryGetInt(out int asked) ? asked : 0;
        var peer = request.Accept();
        var member = new Member(peer, socket, unchecked((ushort)Interlocked.Increment(ref _nextNumber)));
        peer.Tag = member;
        lock (_groups)
        {
            if (!_groups.TryGetValue(groupNumber, out var group))
            {
                _groups[groupNumber] = group = new Group();
            }
            member.Group = group;
            group.Members = [.. group.Members, member];
        }
        Interlocked.Increment(ref _connected);
    }

    private void Leave(NetPeer peer)
    {
        if (peer.Tag is not Member { Group: { } group } member)
        {
            return;
        }
        lock (_groups)
        {
            group.Members = [.. group.Members.Where(m => m != member)];
        }
        Interlocked.Decrement(ref _connected);
    }

    private void Relay(NetPeer from, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
    {
        if (from.Tag is not Member { Group: { } group } sender)
        {
            return;
        }
        Interlocked.Increment(ref _received);
        if (_options.Echo)
        {
            from.Send(data, channel, method);
            Interlocked.Increment(ref _relayed);
            _managers[sender.Socket].TriggerUpdate();
            return;
        }
        if (_options.StampSender)
        {
            Span<byte> stamped = stackalloc byte[data.Length + 2];
            stamped[0] = (byte)sender.Number;
            stamped[1] = (byte)(sender.Number >> 8);
            data.CopyTo(stamped[2..]);
            FanOut(sender, group, stamped, channel, method);
        }
        else
        {
            FanOut(sender, group, data, channel, method);
        }
    }

    private void FanOut(Member sender, Group group, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
    {
        var members = group.Members;
        int sockets = 0;
        foreach (var m in members)
        {
            if (m != sender)
            {
                m.Peer.Send(data, channel, method);
                sockets |= 1 << m.Socket;
            }
        }
        Interlocked.Add(ref _relayed, members.Length - 1);
        if (method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable)
        {
            Interlocked.Add(ref _statesRelayed, members.Length - 1);
        }
        for (int i = 0; i < _managers.Length; i++)
        {
            if ((sockets & (1 << i)) != 0)
            {
                _managers[i].TriggerUpdate();
            }
        }
    }

    /// <summary>A port free now; the managers then share it.</summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        foreach (var manager in _managers)
        {
            manager.Stop();
        }
    }
}
