/*
 * Sends two kinds of garbage to a running server and then checks that it still serves. First come
 * raw datagrams from a socket with no connection, then bad messages from a properly connected
 * LiteNetLib peer, which the server must drop. A client that entered a room beforehand must still
 * be there afterwards, and two new clients must be able to meet in a second room. Every loop has a
 * time limit, so a stuck server fails the test instead of hanging it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Shooter.Net.Tests.Udp;

/// <summary>Garbage against a running server on loopback, bounded in count and time; normal clients keep working.</summary>
public class UdpFuzzTests
{
    private const int Datagrams = 3000;
    private const int Bodies = 300;

    [Fact]
    public void RandomTruncatedAndOversizedInputLeavesTheServerServing()
    {
        using var f = new UdpFixture();
        var before = f.AddClient("Before");
        f.PumpUntil(() => before.InLobby, "a client in the lobby");
        before.CreateRoom("Kept");
        f.PumpUntil(() => before.InRoom, "the first room");

        // One seeded generator feeds both senders in turn, so reordering the calls changes the
        // garbage each one sends.
        var random = new Random(7);
        SendRawDatagrams(f.Host.Port, random);
        SendGarbageBodies(f.Host.Port, random);

        var a = f.AddClient("A");
        var b = f.AddClient("B");
        f.PumpUntil(() => a.InLobby && b.InLobby, "new clients in the lobby");
        a.CreateRoom("After");
        f.PumpUntil(() => a.InRoom, "a room created after the garbage");
        b.JoinRoom("After");
        f.PumpUntil(() => b.InRoom && a.Players.Count == 2, "a join after the garbage");
        Assert.True(before.InRoom);
        Assert.Equal(NetConnectionState.Connected, before.State);
        // Shows that the server noticed the garbage and logged it, and did not merely survive.
        Assert.Contains(f.ServerLog.Warnings, w => w.Contains("Rejected"));
    }

    /// <summary>Unconnected datagrams: random, truncated handshake-like and oversized.</summary>
    private static void SendRawDatagrams(int port, Random random)
    {
        using var socket = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Datagrams && watch.ElapsedMilliseconds < 3000; i++)
        {
            // Of every ten datagrams one has 1 to 3 bytes, one has 60,000, and eight have 1 to
            // 1399, since the upper bound of Next is exclusive.
            int size = (i % 10) switch
            {
                0 => random.Next(1, 4),
                1 => 60_000,
                _ => random.Next(1, 1400),
            };
            var data = new byte[size];
            random.NextBytes(data);
            // A third of the datagrams get a first byte from 0 to 19, as wholly random ones would
            // seldom start with so low a value.
            if (i % 3 == 0)
            {
                data[0] = (byte)random.Next(0, 20);
            }
            socket.Send(data, data.Length, target);
        }
    }

    /// <summary>A properly connected peer whose messages are garbage, oversized or cut short: the server drops it.</summary>
    private static void SendGarbageBodies(int port, Random random)
    {
        var listener = new EventBasedNetListener();
        bool disconnected = false;
        listener.PeerDisconnectedEvent += (_, _) => disconnected = true;
        // The same checksum layer and channel count as a real client, so that the bodies get
        // through to the message handling.
        var manager = new NetManager(listener, new LiteNetLib.Layers.Crc32cLayer()) { ChannelsCount = 2 };
        manager.Start();
        try
        {
            var peer = manager.Connect("127.0.0.1", port, "shooter-room-service");
            // This one clock covers connecting, sending and the final wait. Sending stops at 4000
            // ms, which leaves the last loop time up to WaitMs to see the disconnection.
            var watch = Stopwatch.StartNew();
            while (peer.ConnectionState != ConnectionState.Connected && watch.ElapsedMilliseconds < UdpFixture.WaitMs)
            {
                manager.PollEvents();
                Thread.Sleep(1);
            }
            Assert.Equal(ConnectionState.Connected, peer.ConnectionState);
            for (int i = 0; i < Bodies && !disconnected && watch.ElapsedMilliseconds < 4000; i++)
            {
                // Every fourth body is one byte over the size limit, the next is a lone byte from
                // 1 to 17, and the other two are 1 to 199 random bytes. So i = 6 gives a random
                // body and i = 9 a lone byte.
                byte[] body = (i % 4) switch
                {
                    0 => new byte[NetLimits.MaxMessageBytes + 1],
                    1 => [(byte)random.Next(1, 18)],
                    _ => new byte[random.Next(1, 200)],
                };
                if (i % 4 > 1)
                {
                    random.NextBytes(body);
                }
                // Only small bodies may go sequenced, because LiteNetLib splits large packets for
                // reliable delivery but throws for sequenced ones. With i = 10 the body is random
                // and goes sequenced.
                peer.Send(body, 0, i % 5 == 0 && body.Length < 1000 ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
                manager.TriggerUpdate();
                // Polling inside the loop lets the disconnect callback run, which ends the sending
                // early.
                manager.PollEvents();
                Thread.Sleep(0);
            }
            while (!disconnected && watch.ElapsedMilliseconds < UdpFixture.WaitMs)
            {
                manager.PollEvents();
                Thread.Sleep(1);
            }
            Assert.True(disconnected, "the garbage peer should have been disconnected");
        }
        finally
        {
            // Stops the manager's threads and socket even when an assertion above fails.
            manager.Stop();
        }
    }
}
