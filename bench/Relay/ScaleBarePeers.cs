using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Shooter.Net;
using Shooter.Net.Protocol;
using Shooter.Net.Transport.Udp;

namespace Shooter.Bench.Relay;

// The bare relay's peers in a `server-scale` client process, doing what the room server's peers do
// with LiteNetLib alone: one manager each in manual mode with the room service's library settings
// and CRC32C, the group in the connection data, a pose in the same 13-byte compact form sequenced
// 20 times a second on ticks of the machine's clock (every peer on the same ticks, as ours send on
// the server clock's) and a reliable call when asked. A state is the send tick's time (4 bytes)
// and the pose; a call is its int; the relay puts the sender's number (2 bytes) in front of each.
internal sealed class ScaleBarePeers : IScalePeers
{
    private const int StateBytes = 4 + 13;
    private const int TickMs = 50;

    private sealed class Peer
    {
        public required NetManager Manager { get; init; }
        public NetPeer? Link;
        public long LastTick;
        public long LastUpdate;
        public long Writes;
        public long StatesReceived;
        public long CallsReceived;
        public float Phase;
    }

    private readonly Peer[] _peers;
    private readonly byte[] _state = new byte[StateBytes];
    private readonly byte[] _call = new byte[4];
    private bool _streaming;

    /// <summary>Connects <paramref name="count"/> peers to the bare relay, rooms of <paramref name="roomSize"/> numbered from <paramref name="firstGroup"/>; pumps <paramref name="alsoPump"/> meanwhile.</summary>
    public ScaleBarePeers(int port, int count, int roomSize, int firstGroup, IScalePeers alsoPump)
    {
        _peers = new Peer[count];
        for (int i = 0; i < count; i++)
        {
            var peer = new Peer { Manager = NewManager(out var listener), Phase = i * 0.37f };
            listener.NetworkReceiveEvent += (_, reader, _, method) => Received(peer, reader, method);
            peer.Manager.EnableStatistics = true;
            if (!peer.Manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0, manualMode: true))
            {
                throw new InvalidOperationException("Could not open a UDP socket.");
            }
            _peers[i] = peer;
        }
        IScalePeers[] both = [this, alsoPump];
        var request = new NetDataWriter();
        for (int i = 0; i < count; i++)
        {
            request.Reset();
            request.Put(BareRelayServer.Key);
            request.Put(firstGroup + i / roomSize);
            _peers[i].Link = _peers[i].Manager.Connect("127.0.0.1", port, request);
            if (i % 16 == 15)
            {
                ScaleClientProcess.PumpFor(both, 5);
            }
        }
        ScaleClientProcess.PumpUntil(both, () => _peers.All(p => p.Link is { ConnectionState: ConnectionState.Connected }), "every bare peer connected");
    }

    private static NetManager NewManager(out EventBasedNetListener listener)
    {
        listener = new EventBasedNetListener();
        var manager = new NetManager(listener, new LiteNetLib.Layers.Crc32cLayer());
        UdpSettings.Apply(manager);
        return manager;
    }

    public int Count => _peers.Length;

    public bool Streaming { set => _streaming = value; }

    public long Writes => _peers.Sum(p => p.Writes);

    public long StatesReceived => _peers.Sum(p => p.StatesReceived);

    public long CallsReceived => _peers.Sum(p => p.CallsReceived);

    /// <summary>Milliseconds of the machine's monotonic clock, the same in every process.</summary>
    private static long NowMs => (long)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000.0));

    public void Call(int peer, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_call, value);
        _peers[peer].Link?.Send(_call, UdpSettings.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Update(int index)
    {
        var peer = _peers[index];
        peer.Manager.PollEvents();
        long now = NowMs;
        long tick = now / TickMs;
        if (_streaming && tick != peer.LastTick && peer.Link is { } link)
        {
            peer.LastTick = tick;
            peer.Writes++;
            peer.Phase += 0.05f;
            BinaryPrimitives.WriteInt32LittleEndian(_state, unchecked((int)(tick * TickMs)));
            var position = new Vector3(MathF.Sin(peer.Phase) * 20, 1.5f, MathF.Cos(peer.Phase) * 20);
            _state[4] = (byte)ValueTag.Pose;
            BinaryPrimitives.WriteUInt64LittleEndian(_state.AsSpan(5), Quantize.PackPosition(position));
            BinaryPrimitives.WriteUInt32LittleEndian(_state.AsSpan(13), Quantize.PackRotation(Quaternion.CreateFromYawPitchRoll(peer.Phase, 0, 0)));
            link.Send(_state, UdpSettings.SequencedChannel, DeliveryMethod.Sequenced);
        }
        long stamp = Stopwatch.GetTimestamp();
        float elapsed = peer.LastUpdate == 0 ? 0 : (float)Stopwatch.GetElapsedTime(peer.LastUpdate, stamp).TotalMilliseconds;
        peer.LastUpdate = stamp;
        peer.Manager.ManualUpdate(elapsed);
    }

    private static void Received(Peer peer, NetPacketReader reader, DeliveryMethod method)
    {
        var data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (method is not (DeliveryMethod.Sequenced or DeliveryMethod.Unreliable))
        {
            if (data.Length == 2 + 4)
            {
                peer.CallsReceived++;
            }
            return;
        }
        if (data.Length != 2 + StateBytes || data[6] != (byte)ValueTag.Pose
            || !Quantize.TryUnpackPosition(BinaryPrimitives.ReadUInt64LittleEndian(data[7..]), out _)
            || !Quantize.TryUnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(data[15..]), out _))
        {
            return;
        }
        peer.StatesReceived++;
        // From the owner's send tick to this read, on the one clock of the machine.
        ScaleClientProcess.CountAge(unchecked((int)NowMs - BinaryPrimitives.ReadInt32LittleEndian(data[2..])));
    }

    /// <summary>
    /// The state stream's share is not told apart: the library merges the messages queued for a
    /// receiver, states and calls alike, into shared datagrams (all traffic came to about 35 bytes per
    /// pose, where a pose in a datagram of its own is 55), so only the totals each way are counted;
    /// <see cref="WireBytes.States"/> is 0.
    /// </summary>
    public WireBytes Wire()
    {
        var sum = default(WireBytes);
        foreach (var p in _peers)
        {
            sum += WireBytes.Of(p.Manager.Statistics, 0, 0);
        }
        return sum;
    }
}
