/*
 * Puts load on a room to check the limits that keep one peer from using up what the others need:
 * kept creations, kept buffered calls, relayed deliveries and the receiver's log. Where the normal
 * client would get in the way, a raw peer sends hand-built messages, and it must Poll before its
 * received messages are read. Expected counts are derived from the NetLimits and DropLog
 * constants, so they follow a change to those. Late joiners reveal what was stored, while peers
 * already present reveal what was relayed.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Each peer's share of a room's creations and buffered calls, and the receiver's bounded log of dropped calls.</summary>
public class FairShareTests
{
    private const int ManagerView = 1;

    [Fact]
    public void APeerAtItsSharesLeavesTheOthersCreationsAndTheHostsBufferedCallsIntact()
    {
        using var room = new Room(3);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var raw = room.JoinRaw();
        // The raw peer joined last, so it has the highest actor number. Its view ids below must
        // start from that actor's own block.
        int actor = room[0].Client.Players.Max(p => p.Actor);

        // Counts from 1 to the limit plus 5, so five creations exceed the share. The buffered
        // calls below exceed theirs by five as well.
        for (int i = 1; i <= NetLimits.MaxCreationsPerPeer + 5; i++)
        {
            raw.Send(RawMessages.Create(actor * NetLimits.ViewIdBlock + i, "Prop"));
        }
        for (int i = 0; i < NetLimits.MaxBufferedCallsPerPeer + 5; i++)
        {
            raw.Send(RawMessages.Call(ManagerView, CallTarget.AllBuffered, "Step", i));
        }
        room.Settle();
        // Sent once the raw peer's share is full. A limit counted for the whole room would refuse
        // this call and the creation after it.
        views[0].Call("EndGame", CallTarget.AllBuffered, "Time limit Reached!");
        var player = room[1].Create("Player");
        room.Settle();
        raw.Poll();

        Assert.Equal(5, raw.Of(MessageType.CreateRefused).Count);
        Assert.Equal(5, raw.Of(MessageType.NotBuffered).Count);
        Assert.False(raw.Disconnected);
        // Over the share a call is still relayed, only not kept.
        Assert.Equal(NetLimits.MaxBufferedCallsPerPeer + 5, room[0].Calls.Count(c => c.StartsWith($"{ManagerView}:Step")));

        var late = room[2];
        room.Join(2);
        Assert.Equal(NetLimits.MaxCreationsPerPeer, late.Entities.Values.Count(e => e.Template == "Prop"));
        Assert.Contains(late.Entities.Values, e => e.InstanceId == player.InstanceId);
        Assert.Equal(NetLimits.MaxBufferedCallsPerPeer, late.Calls.Count(c => c.StartsWith($"{ManagerView}:Step")));
        // Replay keeps the order of sending, so the host's call comes after the kept Step calls.
        Assert.Equal($"{ManagerView}:EndGame Time limit Reached!", late.Calls[^1]);
    }

    [Fact]
    public void ACreatorOverItsShareIsToldAndLosesItsOwnCopy()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var made = new List<NetCreation>();
        // The bound is inclusive, giving one creation more than the share. Create still returns an
        // object for the last one, because the refusal arrives only when the room settles.
        for (int i = 0; i <= NetLimits.MaxCreationsPerPeer; i++)
        {
            made.Add(room[1].Create("Prop"));
        }
        room.Settle();
        Assert.Equal(NetLimits.MaxCreationsPerPeer, room[0].Entities.Count);
        Assert.Equal(NetLimits.MaxCreationsPerPeer, room[1].Entities.Count);
        Assert.DoesNotContain(made[^1].InstanceId, room[1].Entities.Keys);
        Assert.Contains(room[1].Log.Warnings, w => w.Contains("refused") && w.Contains(made[^1].InstanceId.ToString()));

        // Destroying one frees a place in the share.
        room[1].Client.Destroy(made[0]);
        // Were the freed place not given back, this creation would be refused and the count would
        // end one below the limit.
        room[1].Create("Prop");
        room.Settle();
        Assert.Equal(NetLimits.MaxCreationsPerPeer, room[0].Entities.Count);
    }

    [Fact]
    public void ThousandsOfCallsToAMissingHandlerCostTheReceiverAFewLogLinesAndACount()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        for (int i = 0; i < 3000; i++)
        {
            views[0].Call("NoSuchHandler", CallTarget.Others, i);
        }
        room.Settle();
        Assert.Equal(DropLog.LinesPerSecond, room[1].Log.Errors.Count(e => e.StartsWith("Dropped call")));
        // Moves the clock past the one-second window, after which the suppressed calls are
        // reported as a single count: 3000 minus the lines already written.
        room.Service.Step(1100);
        room.Settle();
        var summary = Assert.Single(room[1].Log.Errors, e => e.Contains("more dropped calls"));
        Assert.Contains($"{3000 - DropLog.LinesPerSecond} more", summary);

        // A second later the sender's next bad call is logged again.
        views[0].Call("NoSuchHandler", CallTarget.Others, 1);
        room.Settle();
        // Counts from the start of the test: the first window's lines plus the new one. The
        // summary line does not begin with this prefix and is not included.
        Assert.Equal(DropLog.LinesPerSecond + 1, room[1].Log.Errors.Count(e => e.StartsWith("Dropped call")));
    }
}

/// <summary>Rooms served fairly: a peer's share of its room's deliveries, and batches that keep each sender's order.</summary>
public class FairRoomTests
{
    private const int ManagerView = 1;

    [Fact]
    public void APeerOverItsShareOfTheRoomsDeliveriesIsCutOffWhileOtherRoomsAndItsRoomMatesGoOn()
    {
        // 3 peers in the busy room: each may cause 3000 / 3 = 1000 deliveries a second, 2 per call.
        using var room = new Room(4, roomDeliveriesPerSecond: 3000);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        var flooder = new RawPeer(room.Service);
        flooder.Hello();
        flooder.Send(RawMessages.JoinRoom("R"));
        // Peers 2 and 3 form a second room on the same service, to show that the flood next door
        // does not hold up their traffic.
        room[2].Client.CreateRoom("Other");
        room.Settle();
        room[3].Client.JoinRoom("Other");
        room.Settle();

        // Each call goes to 2 peers, so 1500 calls would cause 3000 deliveries. With 1000 a second
        // and two seconds' worth allowed, the cut comes near 2000 deliveries, or about 1000 calls,
        // hence the range of 900 to 1100 below.
        for (int i = 0; i < 1500; i++)
        {
            flooder.Send(RawMessages.Call(ManagerView, CallTarget.Others, "Step", i));
        }
        views[2].Call("Step", CallTarget.Others, 42);
        room.Settle();
        flooder.Poll();

        Assert.True(flooder.Disconnected);
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("over its share of the deliveries"));
        // Up to the share (two seconds' worth) got through before the cut.
        int through = room[0].Calls.Count(c => c.StartsWith($"{ManagerView}:Step"));
        Assert.InRange(through, 900, 1100);
        Assert.Equal([$"{ManagerView}:Step 42"], room[3].Calls);
        // Sent after the cut, to show that a member of the flooded room can still reach the host.
        views[1].Call("Step", CallTarget.Others, 7);
        room.Settle();
        Assert.Equal($"{ManagerView}:Step 7", room[0].Calls[^1]);
    }

    [Fact]
    public void BatchedFanOutKeepsEachSendersReliableOrder()
    {
        using var room = new Room(4);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1, 2, 3);
        var observer = new RawPeer(room.Service);
        observer.Hello();
        observer.Send(RawMessages.JoinRoom("R"));
        room.Settle();
        observer.Poll();
        // Clears the join traffic so that just the relayed calls are counted. Datagrams is a
        // running total, so its value is noted for subtraction instead.
        observer.Received.Clear();
        int datagramsBefore = observer.Datagrams;
        for (int i = 0; i < 300; i++)
        {
            for (int s = 0; s < 3; s++)
            {
                // The value carries sender and sequence: 2005 is sender 2, call 5. Since i stays
                // below 1000, dividing by 1000 gives the sender back. Taking the senders in turn
                // mixes their calls in the outgoing batches.
                views[s].Call("Step", CallTarget.Others, s * 1000 + i);
            }
        }
        room.Settle();
        observer.Poll();
        var got = room[3].Calls.Select(c => int.Parse(c.Split(' ')[1])).ToList();
        Assert.Equal(900, got.Count);
        for (int s = 0; s < 3; s++)
        {
            // Order is required within each sender only; how the three senders interleave is left
            // open.
            Assert.Equal(Enumerable.Range(0, 300).Select(i => s * 1000 + i), got.Where(v => v / 1000 == s));
        }
        // The calls reached the observer packed: many to a batch, each batch below the packet size.
        Assert.Equal(900, observer.Of(MessageType.CallRelayed).Count);
        // At most 90 datagrams for 900 calls, so an average of at least ten calls in each.
        Assert.InRange(observer.Datagrams - datagramsBefore, 1, 900 / 10);
    }
}
