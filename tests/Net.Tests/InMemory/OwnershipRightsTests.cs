/*
 * Checks which ownership changes the server accepts and that every peer ends up with the same
 * owner. Real peers ask through TransferOwnership, while a raw peer either sends requests the
 * server should refuse or just counts the OwnerChanged messages. Owner 0 means the room; other
 * values are actor numbers, given out from 1 in order of joining. Results are read after Settle,
 * when requests and answers have gone through.
 */
using Shooter.Net.Protocol;
using Shooter.Net.Tests.Raw;

namespace Shooter.Net.Tests.InMemory;

/// <summary>Who may move a view, probed with a raw client in the room, and the seat hand-over that every peer runs.</summary>
public class OwnershipRightsTests
{
    /// <summary>
    /// A state of a single float. Reading overwrites Value, so the receiving side shows the last
    /// state that was applied to it.
    /// </summary>
    private sealed class FloatStream : IStateStream
    {
        public float Value;
        public void WriteState(StateWriter writer) => writer.Write(Value);
        public void ReadState(StateReader reader) => Value = reader.ReadFloat();
    }

    /// <summary>
    /// Counts the ownership messages for one view, whose id is the four bytes right after the type
    /// byte. The count covers everything in the observer's list, so it grows until the list is
    /// cleared.
    /// </summary>
    private static int OwnerChanges(RawPeer observer, int viewId) =>
        observer.Of(MessageType.OwnerChanged).Count(m => BitConverter.ToInt32(m, 1) == viewId);

    [Fact]
    public void AnotherPlayersViewCannotBeTakenAndItsForgedStatesAreNeverApplied()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var player = room[0].Create("Player");
        room.Settle();
        var raw = room.JoinRaw();
        // The raw peer joined last and so has the highest actor number.
        int attacker = room[0].Client.Players.Max(p => p.Actor);
        int viewId = player.InstanceId;
        var victim = new FloatStream { Value = 1 };
        player.Views[0].Stream = victim;
        var watcher = new FloatStream();
        // The watcher starts at 0 and the owner's stream holds 1. Ending at 1 therefore proves two
        // things: the owner's real state arrived, and the forged 666 did not replace it.
        room[1].Client.FindView(viewId)!.Stream = watcher;

        raw.Send(RawMessages.SetOwner(viewId, attacker));
        // Handing the victim's view to the room (from where it could be taken) is refused as well.
        raw.Send(RawMessages.SetOwner(viewId, 0));
        room.Settle();
        for (int i = 0; i < 5; i++)
        {
            raw.SendSequenced(RawMessages.State(attacker, viewId, 666));
            room.Service.Step(50);
        }
        room.Settle();
        raw.Poll();

        Assert.Equal(room[0].Client.Local.Actor, room[0].Client.FindView(viewId)!.OwnerActor);
        Assert.Equal(room[0].Client.Local.Actor, room[1].Client.FindView(viewId)!.OwnerActor);
        Assert.True(player.Views[0].IsMine);
        Assert.Equal(1, watcher.Value);
        // A refused request is not announced at all, not even as a change back to the same owner.
        Assert.Equal(0, OwnerChanges(raw, viewId));
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("who may not move it"));
        Assert.False(raw.Disconnected);
    }

    [Theory]
    // requester: 0 = the host, 1 = the view's owner or its entity's creator, 2 = a bystander
    [InlineData("Player", 1, "own view to the room", true)]
    [InlineData("Player", 2, "own view to the room", false)]
    [InlineData("Player", 0, "own view to the room", false)]
    [InlineData("Vehicle", 1, "room view for itself", true)]
    [InlineData("Vehicle", 0, "room view to a peer", true)]
    [InlineData("Vehicle", 2, "room view to a peer", false)]
    public void OwnershipRequestsFollowTheRules(string template, int requester, string move, bool allowed)
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        var creation = template == "Vehicle" ? room[0].Create("Vehicle", roomOwned: true) : room[1].Create("Player");
        room.Settle();
        // Only two targets exist: the room, or the actor of peer 1. Both vehicle moves thus aim at
        // peer 1, whoever asks.
        int target = move switch
        {
            "own view to the room" => 0,
            _ => room[1].Client.Local.Actor,
        };
        // Read before the request goes out, so a refused move is compared with the owner the view
        // started with. For "Player" asked by peer 2 that is actor 2, for "Vehicle" it is 0.
        int expected = allowed ? target : creation.OwnerActor;
        var view = room[requester].Client.FindView(creation.InstanceId)!;
        room[requester].Client.TransferOwnership(view, target);
        room.Settle();
        // The requester is checked too: after a refusal its own copy must agree with the rest.
        Assert.All(room.Peers, p => Assert.Equal(expected, p.Client.FindView(creation.InstanceId)!.OwnerActor));
    }

    /// <summary>
    /// All three peers send the same two requests, yet the observer may see only one change per
    /// view. The repeats must also pass without a refusal in the server log, since they are part of
    /// normal play.
    /// </summary>
    [Fact]
    public void TheSeatHandOverRunByEveryPeerLandsExactlyOnceEachWay()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        var vehicle = room[0].Create("Vehicle", roomOwned: true);
        var player = room[2].Create("Player");
        room.Settle();
        var observer = room.JoinRaw();
        observer.Received.Clear();
        int seatId = vehicle.InstanceId;
        int playerId = player.InstanceId;
        int rider = room[2].Client.Local.Actor;

        // "OnPlayerEnter" runs on every peer: the seat to the rider, the rider's view to the room.
        foreach (var p in room.Peers)
        {
            p.Client.TransferOwnership(p.Client.FindView(seatId)!, rider);
            p.Client.TransferOwnership(p.Client.FindView(playerId)!, 0);
        }
        room.Settle();
        observer.Poll();
        Assert.All(room.Peers, p => Assert.Equal((rider, 0), (p.Client.FindView(seatId)!.OwnerActor, p.Client.FindView(playerId)!.OwnerActor)));
        Assert.Equal((1, 1), (OwnerChanges(observer, seatId), OwnerChanges(observer, playerId)));

        // "OnPlayerExit": the rider's view back to the rider (its creator), the seat back to the room.
        foreach (var p in room.Peers)
        {
            p.Client.TransferOwnership(p.Client.FindView(playerId)!, rider);
            p.Client.TransferOwnership(p.Client.FindView(seatId)!, 0);
        }
        room.Settle();
        observer.Poll();
        Assert.All(room.Peers, p => Assert.Equal((0, rider), (p.Client.FindView(seatId)!.OwnerActor, p.Client.FindView(playerId)!.OwnerActor)));
        // The observer's list was not cleared after the first hand-over, so one change each way
        // adds up to two per view.
        Assert.Equal((2, 2), (OwnerChanges(observer, seatId), OwnerChanges(observer, playerId)));
        Assert.DoesNotContain(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("may not move"));
        Assert.True(room[2].Client.FindView(playerId)!.IsMine);
    }
}
