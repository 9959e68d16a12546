/*
 * Feeds the server hand-built byte messages from raw peers that share it with ordinary clients,
 * and checks that the sender is refused or cut off while those clients go on working. A test opens
 * a Room, connects a RawPeer to its service, queues messages and advances the service; the
 * assertions then read the server's counters and log, the raw peer's state and what the clients
 * see. The property test needs no raw peer and writes through a client instead.
 */
using Shooter.Net.Server;
using Shooter.Net.Transport;
using Shooter.Net.Tests.Raw;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Hostile or broken input against the server, over the in-memory transport.</summary>
public class ServerValidationTests
{
    /// <summary>
    /// Polls after each service step, so the peer takes in what that update sent it before a test
    /// reads Disconnected or Received. Just the given peer is polled; a test with a second one
    /// polls it by hand.
    /// </summary>
    private static void Step(InMemoryRoomService service, RawPeer raw, int frames = 2)
    {
        for (int i = 0; i < frames; i++)
        {
            service.Step();
            raw.Poll();
        }
    }

    /// <summary>
    /// The first byte is the message type. The row starting with 2 has three bytes after it where
    /// the flooding test sends eight, and the row starting with 12 stops after nine bytes where the
    /// creation test sends 43.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 200 })]
    [InlineData(new byte[] { 4, 1 })]
    [InlineData(new byte[] { 10, 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { 8, 255, 255 })]
    [InlineData(new byte[] { 12, 1, 0, 0, 0, 1, 0, 0, 0 })]
    [InlineData(new byte[] { 2, 1, 2, 3 })]
    public void MalformedMessagesAreRejectedAndRepeatOffendersDisconnected(byte[] message)
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        var raw = new RawPeer(room.Service);
        raw.Hello();
        Step(room.Service, raw);
        // Shows that the hello itself was accepted, so the later disconnect can only come from the
        // messages that follow.
        Assert.False(raw.Disconnected);
        for (int i = 0; i < ServerOptions.DefaultMaxStrikes + 1; i++)
        {
            raw.Send(message);
        }
        Step(room.Service, raw);
        Assert.True(raw.Disconnected);
        // Exactly one kick: the sender is counted once however many of its messages were queued,
        // and the room's owner is untouched.
        Assert.Equal(1, room.Service.Server.KickedPeers);
        Assert.True(room[0].Client.InRoom);
        Assert.Equal(["R"], room.Service.Server.RoomNames);
    }

    [Fact]
    public void CreationsOutsideTheSendersViewIdsAreRefused()
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        var raw = new RawPeer(room.Service);
        raw.Hello();
        // Joins room R by hand: type 5, then the name as a two-byte length, low byte first, and
        // its one character. The player count below proves the join worked, so the creations are
        // not refused for lack of a room.
        raw.Send(5, 1, 0, (byte)'R', 0, 0);
        Step(room.Service, raw);
        Assert.Equal(2, room[0].Client.Players.Count);
        // Instance id at the top of the int range: the id block check must not wrap around.
        var create = new List<byte> { 12, 0xFF, 0xFF, 0xFF, 0x7F, 64, 0, 1, 0, (byte)'A' };
        // The id bytes, low first, give 2147483647. Adding 1 to that in unchecked int arithmetic
        // gives -2147483648, which a plain upper bound comparison would let through.
        create.AddRange(new byte[12 + 16]);
        create.Add(0);
        create.AddRange(new byte[4]);
        for (int i = 0; i < ServerOptions.DefaultMaxStrikes + 1; i++)
        {
            raw.Send([.. create]);
        }
        Step(room.Service, raw);
        Assert.True(raw.Disconnected);
        // The warning text ties the refusal to the id; without it, a message that merely failed to
        // parse would pass this test too.
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("outside the view ids"));
        Assert.Empty(room[0].Entities);
    }

    [Fact]
    public void MessagesBeforeHelloAndAWrongProtocolAreRefused()
    {
        using var room = new Room(0);
        var early = new RawPeer(room.Service);
        early.Send(6, 0, 0);
        var wrong = new RawPeer(room.Service);
        // A hello, type 1, that names 99 as its protocol.
        wrong.Send(1, 99, 0);
        Step(room.Service, early);
        wrong.Poll();
        Assert.True(wrong.Disconnected);
        Assert.Contains(wrong.Received, m => m[0] == 102);
        Assert.False(early.Disconnected);
        // Only the early message counts as rejected; the wrong protocol ends its connection
        // without adding to this number. One rejection is also too few to disconnect the early
        // peer.
        Assert.Equal(1, room.Service.Server.RejectedMessages);
    }

    [Fact]
    public void AConnectionThatNeverSaysHelloIsClosed()
    {
        using var room = new Room(0);
        var silent = new RawPeer(room.Service);
        Step(room.Service, silent);
        Assert.False(silent.Disconnected);
        // Moves the clock past the timeout in a single step; the next step gives the close another
        // update to reach the peer.
        room.Service.Step(ServerOptions.DefaultHelloTimeoutMs + 1000);
        room.Service.Step();
        silent.Poll();
        Assert.True(silent.Disconnected);
    }

    [Fact]
    public void AFloodingPeerIsCutOffWhileOthersAreServed()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var raw = new RawPeer(room.Service);
        raw.Hello();
        Step(room.Service, raw);
        // All of these are queued before the next step, so the clock does not move between them
        // and no allowance can build up again: the total is 100 over a full burst.
        for (int i = 0; i < ServerOptions.DefaultMessagesPerSecond * ServerOptions.DefaultBurstSeconds + 100; i++)
        {
            raw.Send(2, 0, 0, 0, 0, 0, 0, 0, 0);
        }
        Step(room.Service, raw);
        Assert.True(raw.Disconnected);
        room[0].Client.Room!.SetProperty("x", 1);
        room.Settle();
        Assert.Equal(1, room[1].Client.Room!.Properties.GetInt("x"));
    }

    [Fact]
    public void PropertiesOverTheLimitsAreRefusedAndOthersNeverSeeThem()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var tooBig = new PropertyTable();
        for (int i = 0; i < 40; i++)
        {
            tooBig[$"k{i}"] = new string('x', 300);
        }
        // 40 values of 300 characters make 12,000, which the client itself refuses. The check
        // after it shows that the throw comes before any key is stored locally.
        Assert.Throws<ArgumentException>(() => room[0].Client.Room!.SetProperties(tooBig));
        Assert.False(room[0].Client.Room!.Properties.ContainsKey("k0"));

        // Each write fits; together they pass the stored table's limit, and the server stops there.
        for (int w = 0; w < 6; w++)
        {
            // Each write holds 4 x 500 = 2,000 characters, and the six together 12,000. Only the
            // first and last writes are checked below, so the test does not depend on exactly
            // which write crosses the limit.
            var part = new PropertyTable();
            for (int i = 0; i < 4; i++)
            {
                part[$"w{w}k{i}"] = new string('x', 500);
            }
            room[0].Client.Room!.SetProperties(part);
        }
        room.Settle();
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("over the limits"));
        Assert.True(room[1].Client.Room!.Properties.ContainsKey("w0k0"));
        Assert.False(room[1].Client.Room!.Properties.ContainsKey("w5k0"));
        // The writer's copy is put back to the server's.
        Assert.False(room[0].Client.Room!.Properties.ContainsKey("w5k0"));
        Assert.True(room[0].Client.Room!.Properties.ContainsKey("w0k0"));
    }

    [Fact]
    public void RandomBytesNeverThrowOutOfTheServer()
    {
        using var room = new Room(1);
        room.CreateAndJoin();
        // The fixed seed makes a failing run repeat with the same bytes.
        var random = new Random(42);
        for (int round = 0; round < 50; round++)
        {
            var raw = new RawPeer(room.Service);
            // Even rounds say hello first and odd rounds do not, so random messages meet the
            // server both before and after the handshake.
            if (round % 2 == 0)
            {
                raw.Hello();
            }
            for (int i = 0; i < 40; i++)
            {
                var data = new byte[random.Next(1, 64)];
                random.NextBytes(data);
                // Keeps the type within 0 to 19, the upper bound being exclusive; a fully random
                // byte would mostly miss the low type numbers used in these tests.
                data[0] = (byte)random.Next(0, 20);
                raw.Send(data);
            }
            Step(room.Service, raw, 1);
        }
        // Leaving and creating a room afterwards shows that the server still does its work, not
        // just that nothing was thrown.
        room[0].Client.LeaveRoom();
        room.Settle();
        room[0].Client.CreateRoom("After");
        room.Service.StepUntil(() => room[0].Client.InRoom);
        Assert.Equal("After", room[0].Client.Room!.Name);
    }
}
