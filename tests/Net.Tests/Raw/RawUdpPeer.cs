/*
 * Connects to a real UDP server through LiteNetLib and exchanges raw message bytes. The
 * constructor starts the manager and pumps until the connection is made or refused, so the peer is
 * ready to use or marked Disconnected when it returns. Listener callbacks run inside PollEvents,
 * so Received and Disconnected change only while a test calls Poll or PumpUntil.
 */
using System.Diagnostics;
using LiteNetLib;
using LiteNetLib.Layers;
using Shooter.Net.Protocol;

namespace Shooter.Net.Tests.Raw;

/// <summary>A LiteNetLib connection (with the service's integrity layer) that sends raw message bytes and keeps what it receives.</summary>
internal sealed class RawUdpPeer : IDisposable
{
    private readonly NetManager _manager;
    private readonly NetPeer _peer;

    public RawUdpPeer(int port)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            // The bytes are taken before Recycle, which hands the reader back to LiteNetLib's
            // pool.
            Received.AddRange(RawBatches.Split(reader.GetRemainingBytes()));
            reader.Recycle();
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            DisconnectData = info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : [];
        };
        // The checksum layer must match the server's or packets are dropped, and two channels are
        // needed because states go out on channel 1.
        _manager = new NetManager(listener, new Crc32cLayer()) { ChannelsCount = 2 };
        _manager.Start();
        _peer = _manager.Connect("127.0.0.1", port, ProtocolInfo.ConnectionKey);
        // Disconnected also ends the wait, so a refused connection returns at once instead of
        // timing out.
        PumpUntil(() => _peer.ConnectionState == ConnectionState.Connected || Disconnected, "the raw peer's connection");
    }

    public List<byte[]> Received { get; } = [];
    public bool Disconnected { get; private set; }
    public byte[] DisconnectData { get; private set; } = [];
    public bool Connected => _peer.ConnectionState == ConnectionState.Connected;

    public void Send(byte[] data) => Send(data, DeliveryMethod.ReliableOrdered, 0);

    public void SendState(byte[] data) => Send(data, DeliveryMethod.Sequenced, 1);

    private void Send(byte[] data, DeliveryMethod method, byte channel)
    {
        _peer.Send(data, channel, method);
        // Wakes LiteNetLib's own thread to send now rather than at its next tick.
        _manager.TriggerUpdate();
    }

    public List<byte[]> Of(MessageType type) => Received.Where(m => m.Length > 0 && m[0] == (byte)type).ToList();

    public void Poll() => _manager.PollEvents();

    /// <summary>
    /// The condition is tested before the first poll, so one that already holds returns without
    /// reading anything. Pass alsoPump when the condition depends on another client that needs
    /// updating too.
    /// </summary>
    public void PumpUntil(Func<bool> done, string what, Action? alsoPump = null)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > 5000)
            {
                Assert.Fail($"Timed out waiting for {what}.");
            }
            Poll();
            alsoPump?.Invoke();
            Thread.Sleep(1);
        }
    }

    public void Dispose() => _manager.Stop();
}
