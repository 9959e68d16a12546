/*
 * Sets up a bare relay server and its clients in one process over loopback, and counts what the
 * clients get back. The constructor returns only once all links are up. Send then queues a
 * time-stamped message on one client's link, and Pump pushes queued messages out and raises the
 * receive events, so Delivered and Latencies move only while Pump runs.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Shooter.Bench.Relay;

// The baseline: LiteNetLib alone (BareRelayServer): the server forwards every message to every other
// peer from its receive thread and pushes the sends out at once (or, as the echo, back to its sender
// only); the clients are polled exactly like ours.
internal sealed class BareRelay : IRelaySubject
{
    private const int PayloadBytes = 18;

    private readonly BareRelayServer _server;
    private readonly NetManager[] _clients = new NetManager[RelayBench.Clients];
    private readonly NetPeer[] _links = new NetPeer[RelayBench.Clients];
    /// <summary>
    /// Set by Send and cleared by Pump, so several sends between two pumps cost one wake-up.
    /// </summary>
    private readonly bool[] _dirty = new bool[RelayBench.Clients];
    private readonly byte[] _payload = new byte[PayloadBytes];

    private readonly bool _echo;
    private readonly bool _crc;

    /// <summary><paramref name="crc"/>: with LiteNetLib's CRC32C layer on both ends, as the room service runs (its cost alone).</summary>
    public BareRelay(bool echo = false, bool crc = false)
    {
        _echo = echo;
        _crc = crc;
        _server = new BareRelayServer(new BareRelayOptions { Echo = echo, Crc = crc });

        for (int i = 0; i < _clients.Length; i++)
        {
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, reader, _, _) =>
            {
                // Raised inside PollEvents on the pumping thread, so it needs no lock. One send
                // adds Clients - 1 here when relayed, 1 when echoed.
                Delivered++;
                if (Latencies is { } list)
                {
                    // The payload starts at Position within the raw packet; its last 4 bytes (14
                    // to 17) hold the send time.
                    int sent = BinaryPrimitives.ReadInt32LittleEndian(reader.RawData.AsSpan(reader.Position + PayloadBytes - 4, 4));
                    list.Add(RelayBench.NowUs - sent);
                }
            };
            _clients[i] = new NetManager(listener, crc ? new LiteNetLib.Layers.Crc32cLayer() : null) { AutoRecycle = true };
            _clients[i].Start();
            _links[i] = _clients[i].Connect("127.0.0.1", _server.Port, BareRelayServer.Key);
        }
        var setup = Stopwatch.StartNew();
        // Waits for both ends: the server counts a peer only after adding it to its group, so the
        // first message reaches everyone.
        while (_links.Any(l => l.ConnectionState != ConnectionState.Connected) || _server.Connected < RelayBench.Clients)
        {
            if (setup.ElapsedMilliseconds > 10_000)
            {
                throw new TimeoutException("The bare relay could not connect its clients.");
            }
            Pump();
            Thread.Sleep(1);
        }
    }

    public string Name => (_echo ? "bare LiteNetLib echo" : "bare LiteNetLib relay") + (_crc ? " + CRC32C" : "");
    public long Delivered { get; private set; }
    public List<int>? Latencies { get; set; }

    public void Send(int sender)
    {
        // The buffer is shared by all senders, which works because LiteNetLib copies it on Send.
        BinaryPrimitives.WriteInt32LittleEndian(_payload.AsSpan(PayloadBytes - 4), RelayBench.NowUs);
        _links[sender].Send(_payload, DeliveryMethod.ReliableOrdered);
        _dirty[sender] = true;
    }

    public void Pump()
    {
        for (int i = 0; i < _clients.Length; i++)
        {
            if (_dirty[i])
            {
                _dirty[i] = false;
                // Wakes the library's thread now instead of at its next update interval, which
                // would add to the latency.
                _clients[i].TriggerUpdate();
            }
            _clients[i].PollEvents();
        }
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Stop();
        }
        _server.Dispose();
    }
}
