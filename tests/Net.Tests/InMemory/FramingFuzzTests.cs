/*
 * Sends malformed messages through both ends of the in-memory service and checks that the room
 * goes on working. The first two tests use a raw peer that writes bytes straight to the server;
 * the third hands bytes to a real client through its transport interface. Each test ends with a
 * check on a normal peer, as a dropped message must not cost the others their room or their calls.
 * Scene views are made before the room is joined, and both Random seeds are fixed, so a failure
 * repeats.
 */
using System.Numerics;
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;
using Shooter.Net.Transport;

namespace Shooter.Net.Tests.InMemory;

/// <summary>The compact framing under garbage: mutated and cut-short messages at the server, broken batches and states at a client.</summary>
public class FramingFuzzTests
{
    private const int ManagerView = 1;

    /// <summary>
    /// Each row is sent one time more than the strike limit, so the sender must be cut off by the
    /// end. Peer 1 shares the room and must stay in it.
    /// </summary>
    [Theory]
    [InlineData("a batch from a client whose entry overruns", new byte[] { 125, 200, 1, 2, 3 })]
    [InlineData("a state entry whose length overruns", new byte[] { 16, 1, 0, 0, 2, 60, 3, 1, 2 })]
    [InlineData("a state with more entries than it holds", new byte[] { 16, 9, 0, 0 })]
    [InlineData("a call whose view number never ends", new byte[] { 10, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void BadFramingIsDroppedWithAStrike(string what, byte[] message)
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var raw = room.JoinRaw();
        long rejected = room.Service.Server.RejectedMessages;
        for (int i = 0; i < Shooter.Net.Server.ServerOptions.DefaultMaxStrikes + 1; i++)
        {
            raw.Send(message);
        }
        room.Settle();
        raw.Poll();
        Assert.True(raw.Disconnected, what);
        Assert.True(room.Service.Server.RejectedMessages > rejected, what);
        Assert.True(room[1].Client.InRoom);
    }

    [Fact]
    public void MutatedMessagesOfTheNewFramingNeverThrowOutOfTheServer()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var raw = room.JoinRaw();
        // This call gives "Step" its handler number, 1, which the numbered call among the
        // templates below relies on.
        views[0].Call("Step", CallTarget.All, 1);
        room.Settle();
        int actor = room[0].Client.Players.Max(p => p.Actor);
        // The raw peer joined last, so the highest actor is its own, and the view id is taken from
        // that actor's block.
        int view = actor * NetLimits.ViewIdBlock + 1;
        byte[][] valid =
        [
            RawMessages.Create(view, "Turret"),
            RawMessages.State(actor, view, w => { w.WriteByte((byte)ValueTag.Pose); w.WriteULong(Quantize.PackPosition(Vector3.One)); w.WriteUInt(Quantize.PackRotation(Quaternion.Identity)); }),
            RawMessages.Call(ManagerView, CallTarget.AllBuffered, "Step", 5),
            RawMessages.CallNumbered(ManagerView, CallTarget.Others, 1, 7),
            RawMessages.SetOwner(view, 0),
        ];
        var random = new Random(21);
        for (int round = 0; round < 3000 && !raw.Disconnected; round++)
        {
            // The clone keeps the templates intact; without it the damage would pile up from round
            // to round.
            var m = (byte[])valid[random.Next(valid.Length)].Clone();
            switch (random.Next(3))
            {
                // The index starts at 1, so the type byte survives and the damage lands in the
                // body. The XOR value is at least 1, so the byte does change.
                case 0: m[random.Next(1, m.Length)] ^= (byte)random.Next(1, 256); break;
                case 1: m = m[..random.Next(1, m.Length)]; break;
                default: m[random.Next(1, m.Length)] = 0xFF; break;
            }
            if (m[0] == (byte)MessageType.State)
            {
                raw.SendSequenced(m);
            }
            else
            {
                raw.Send(m);
            }
            if (round % 10 == 0)
            {
                room.Service.Step();
                raw.Poll();
            }
        }
        room.Settle();
        Assert.Empty(((CapturingNetLog)room.Service.ServerLog).Errors);
        views[0].Call("Step", CallTarget.Others, 42);
        room.Settle();
        // Only the last call is compared, since some mutated calls may still have been valid and
        // run on this peer.
        Assert.Equal($"{ManagerView}:Step 42", room[1].Calls[^1]);
    }

    [Fact]
    public void BrokenBatchesAndStatesFromTheServerSideAreLoggedNeverThrown()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var turret = room[0].Create("Turret");
        room.Settle();
        var client = (IClientTransportHandler)room[1].Client;
        var random = new Random(4);
        byte[][] shapes =
        [
            [125, 40, 1, 2],
            [125, 0],
            [116, 0, 0, 1, 0, 2, 50, 1],
            [116, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF],
            [112, 1, 1, 9, 0],
            [126, 0, 3, 0, 65, 65, 65],
        ];
        for (int i = 0; i < 2000; i++)
        {
            // The first 60 rounds go through the six shapes ten times. After that come 1 to 39
            // random bytes, with the first byte set to 125 or 116.
            var m = i < shapes.Length * 10 ? (byte[])shapes[i % shapes.Length].Clone() : new byte[random.Next(1, 40)];
            if (i >= shapes.Length * 10)
            {
                random.NextBytes(m);
                m[0] = (byte)(random.Next(2) == 0 ? 125 : 116);
            }
            // Nothing is caught here, so an exception from OnReceived or Dispatch fails the test
            // by itself.
            client.OnReceived(m, i % 2 == 0 ? Delivery.Reliable : Delivery.Sequenced);
            room[1].Client.Dispatch();
        }
        Assert.True(room[1].Client.InRoom);
        room[1].Log.Clear();
        views[0].Call("Step", CallTarget.Others, 3);
        room.Settle();
        Assert.Equal($"{ManagerView}:Step 3", room[1].Calls[^1]);
        Assert.NotNull(room[1].Client.FindView(turret.InstanceId));
    }
}
