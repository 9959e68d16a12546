/*
 * Checks what a room's server keeps and replays: created entities, buffered calls, ownership and
 * the current scene. Peers are indexed from 0 but actor numbers start at 1, so room[2] is actor 3
 * when the peers join in index order. Sends are followed by room.Settle, which lets the traffic
 * arrive before the assertions read each peer's Calls and Entities. Peers left out of
 * CreateAndJoin join later, and what they then receive shows what the server had kept.
 */
namespace Shooter.Net.Tests.InMemory;

public class BufferAndCreationTests
{
    private const int ManagerView = 1;

    [Fact]
    public void BufferedCallsReachALateJoinerInOrderUntilTheirViewIsCleared()
    {
        using var room = new Room(3);
        // The view is registered on the peer that has not joined yet as well, since replayed calls
        // need a view to land on.
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1);
        views[0].Call("Step", CallTarget.AllBuffered, 1);
        views[1].Call("Step", CallTarget.AllBuffered, 2);
        views[0].Call("Step", CallTarget.All, 99);
        views[0].Call("EndGame", CallTarget.AllBuffered, "Time limit Reached!");
        room.Settle();
        // Step 2 comes from the other peer and is filtered out, so the comparison covers just the
        // order of peer 0's own calls.
        Assert.Equal(["1:Step 1", "1:Step 99", "1:EndGame Time limit Reached!"], room[0].Calls.Where(c => c != "1:Step 2"));

        room.Join(2);
        // Step 99 is missing because it was sent with All, which reaches current members but is
        // not kept.
        Assert.Equal(["1:Step 1", "1:Step 2", "1:EndGame Time limit Reached!"], room[2].Calls);

        room[2].Client.LeaveRoom();
        room.Settle();
        // Emptied so that the second join starts from a blank list. The removal is settled before
        // that join, otherwise the server could still replay the old calls.
        room[2].Calls.Clear();
        views[0].RemoveBufferedCalls();
        room.Settle();
        room.Join(2);
        Assert.Empty(room[2].Calls);
    }

    [Fact]
    public void CreationsAreReplayedBeforeBufferedCallsOnTheirViews()
    {
        using var room = new Room(2);
        room.CreateAndJoin();
        var player = room[0].Create("Player");
        // Uses the entity's second view, which exists on the joiner only once the creation has
        // been replayed. A call replayed before it would find no view and be dropped.
        player.Views[1].Call("Step", CallTarget.AllBuffered, 5);
        room.Settle();
        room.Join(1);
        var copy = Assert.Single(room[1].Entities.Values);
        Assert.Equal(("Player", 1, 2), (copy.Template, copy.OwnerActor, copy.Views.Count));
        Assert.Equal(player.Views.Select(v => v.ViewId), copy.Views.Select(v => v.ViewId));
        Assert.Equal([$"{player.Views[1].ViewId}:Step 5"], room[1].Calls);
        Assert.False(copy.Views[0].IsMine);
        Assert.True(player.Views[0].IsMine);
    }

    [Fact]
    public void ALeaversBufferedCallsAndEntitiesAreRemovedButRoomOwnedOnesSurvive()
    {
        using var room = new Room(3);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        room.CreateAndJoin(null, 1, 2);
        var prop = room[0].Create("Prop", roomOwned: true);
        room[1].Create("Player");
        // Actor 2 buffers Step 1 and then leaves; actor 3 buffers Step 2 and stays. The late
        // joiner must therefore see Step 2 alone.
        views[1].Call("Step", CallTarget.AllBuffered, 1);
        views[2].Call("Step", CallTarget.AllBuffered, 2);
        room.Settle();

        // The host goes first and peer 1 after it, so peer 2 is the sole member left. It has to
        // become host, and with that the room-owned prop counts as its own.
        room[0].Client.LeaveRoom();
        room[1].Client.LeaveRoom();
        room.Settle();
        var late = room.AddPeer("Late");
        late.SceneView(ManagerView);
        room.Join(3);
        Assert.Equal(["Prop"], late.Entities.Values.Select(e => e.Template));
        Assert.Equal([$"{ManagerView}:Step 2"], late.Calls);
        Assert.True(room[2].Client.IsHost);
        Assert.True(room[2].Client.FindView(prop.InstanceId)!.IsMine);
        Assert.False(late.Client.FindView(prop.InstanceId)!.IsMine);
    }

    [Fact]
    public void ALeaversEntitiesAreDestroyedOnTheOthers()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        room[1].Create("Player");
        room[0].Create("Prop", roomOwned: true);
        room.Settle();
        // Confirms that both entities had arrived, so the later absence of the player is a removal
        // and not a creation that never came.
        Assert.Equal(2, room[2].Entities.Count);
        room[1].Client.Disconnect();
        room.Settle();
        Assert.Equal(["Prop"], room[2].Entities.Values.Select(e => e.Template));
        Assert.Equal(["Prop"], room[0].Entities.Values.Select(e => e.Template));
    }

    [Fact]
    public void ASceneChangeDropsStaleCreationsAndKeepsPersistentViewsBufferedCalls()
    {
        using var room = new Room(3);
        var views = room.Peers.Select(p => p.SceneView(ManagerView)).ToArray();
        foreach (var p in room.Peers)
        {
            // Scene following and the loader are set on all peers before anyone joins, so a joiner
            // can be brought to the room's scene as part of joining.
            p.Client.SyncScene = true;
            p.Client.SceneLoader = new InstantLoader(p.Client);
        }
        room[0].Client.CreateRoom("R");
        room[0].Client.LoadRoomScene("MapA");
        room.Service.StepUntil(() => room[0].Client.InRoom);
        room.Join(1);
        Assert.Equal("MapA", room[1].Client.LocalScene);
        var player = room[1].Create("Player");
        // Buffered on a view of an entity that belongs to MapA, unlike the EndGame call below,
        // which sits on the scene view. The scene change must drop the first and keep the second.
        player.Views[0].Call("Step", CallTarget.AllBuffered, 1);
        views[0].Call("EndGame", CallTarget.AllBuffered, "over");
        room.Settle();

        // Nothing is settled between this and the next creation, so peer 1 is still in MapA when
        // it sends.
        room[0].Client.LoadRoomScene("MapB");
        // Sent from the old scene, reaching the server after the change: refused there.
        room[1].Create("Player");
        room.Settle();
        Assert.Equal("MapB", room[1].Client.LocalScene);
        Assert.Contains(((CapturingNetLog)room.Service.ServerLog).Warnings, w => w.Contains("earlier scene"));
        room.Join(2);
        Assert.Equal("MapB", room[2].Client.LocalScene);
        Assert.Empty(room[2].Entities);
        Assert.Equal([$"{ManagerView}:EndGame over"], room[2].Calls);

        // The rotation coming back to the same map reloads it everywhere.
        room[0].Client.LoadRoomScene("MapB");
        room.Settle();
        // The list records each load, so the repeated name proves a real reload; checking
        // LocalScene alone could not tell one load of MapB from two.
        Assert.Equal(["MapA", "MapB", "MapB"], ((InstantLoader)room[1].Client.SceneLoader!).Loads);
    }

    [Fact]
    public void OwnershipTransfersToAPeerAndBackToTheRoomWhenItLeaves()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        var vehicle = room[0].Create("Vehicle", roomOwned: true);
        room.Settle();
        var seat = room[2].Client.FindView(vehicle.InstanceId)!;
        seat.TransferOwnership(room[2].Client.Local);
        // Applied from the server's confirmation, not on the requester's own say.
        Assert.False(seat.IsMine);
        room.Settle();
        Assert.True(seat.IsMine);
        // Actor 3 is room[2], the peer that asked. The former controller must see the new owner
        // too, and lose its own claim.
        Assert.Equal(3, room[0].Client.FindView(vehicle.InstanceId)!.OwnerActor);
        Assert.False(room[0].Client.FindView(vehicle.InstanceId)!.IsMine);

        // The new peer gets index 3 and joins after the transfer, so it must be told the current
        // owner and not the one at creation.
        room.AddPeer("Late");
        room.Join(3);
        Assert.Equal(3, room[3].Client.FindView(vehicle.InstanceId)!.OwnerActor);

        room[2].Client.LeaveRoom();
        room.Settle();
        // Owner 0 means the room itself. The entity outlives its owner here because it was created
        // as room-owned.
        Assert.Equal(0, room[3].Client.FindView(vehicle.InstanceId)!.OwnerActor);
    }

    [Fact]
    public void OnlyTheOwnerOrTheHostDestroys()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        var mine = room[1].Create("Player");
        room.Settle();
        // Destroy takes the caller's own creation object, so each peer looks up its copy instead
        // of using the one held by the creator.
        var copy = room[2].Client.Creations.Single();
        // Peer 2 is neither owner nor host. The warning is in its own log before any settling, so
        // the refusal happens locally.
        room[2].Client.Destroy(copy);
        Assert.Contains(room[2].Log.Warnings, w => w.Contains("neither its owner nor the host"));
        room.Settle();
        Assert.Single(room[0].Entities);

        // Peer 0 did not create the entity but is the host, so its request removes it everywhere,
        // including on the owner.
        room[0].Client.Destroy(room[0].Client.Creations.Single());
        room.Settle();
        Assert.Empty(room[1].Entities);
        Assert.Empty(room[2].Entities);
        Assert.Null(room[1].Client.FindView(mine.InstanceId));
    }

    [Fact]
    public void StateStreamsGoFromTheOwnerToTheOthers()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var mine = room[0].Create("Turret");
        room.Settle();
        var stream = new RotationStream { Value = 0.5f };
        mine.Views[0].Stream = stream;
        var theirs = new RotationStream();
        room[1].Client.FindView(mine.InstanceId)!.Stream = theirs;
        // Bounded to ten steps of 50, so a stream that never arrives fails the assertion below
        // instead of looping forever. The exact comparison works because 0.5 is representable in a
        // float.
        for (int i = 0; i < 10 && theirs.Value != 0.5f; i++)
        {
            room.Service.Step(50);
        }
        Assert.Equal(0.5f, theirs.Value);
        // The owner writes its state but must not have it read back, which could overwrite newer
        // local values.
        Assert.Equal(0, stream.Reads);
    }

    private sealed class RotationStream : IStateStream
    {
        public float Value;
        public int Reads;

        public void WriteState(StateWriter writer) => writer.Write(Value);

        /// <summary>
        /// Must read the same values in the same order as WriteState writes them, here a single
        /// float. Reads counts the arrivals, so a test can show that none took place.
        /// </summary>
        public void ReadState(StateReader reader)
        {
            Value = reader.ReadFloat();
            Reads++;
        }
    }

    /// <summary>Loads a scene by finishing at once, as a world's scene manager would at the end of the frame.</summary>
    private sealed class InstantLoader(NetClient client) : ISceneLoader
    {
        public List<string> Loads { get; } = [];

        public void LoadScene(string sceneName)
        {
            // Recorded before reporting completion, which happens inside this call, so the client
            // learns that the load is finished before LoadScene returns.
            Loads.Add(sceneName);
            client.SceneLoadFinished(sceneName);
        }
    }
}
