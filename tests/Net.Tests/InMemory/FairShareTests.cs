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
        var raw = new RawPeer(room.Service);
        raw.Hello();
        raw.Send(RawMessages.JoinRoom("R"));
        room.Settle();
        int actor = room[0].Client.Players.Max(p => p.Actor);

        for (int i = 1; i <= NetLimits.MaxCreationsPerPeer + 5; i++)
        {
            raw.Send(RawMessages.Create(actor * NetLimits.ViewIdBlock + i, "Prop"));
        }
        for (int i = 0; i < NetLimits.MaxBufferedCallsPerPeer + 5; i++)
        {
            raw.Send(RawMessages.Call(ManagerView, CallTarget.AllBuffered, "Step", i));
        }
        room.Settle();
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
        Assert.Equal($"{ManagerView}:EndGame Time limit Reached!", late.Calls[^1]);
    }

    [Fact]
    public void ACreatorOverItsShareIsToldAndLosesItsOwnCopy()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var made = new List<NetCreation>();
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
        room.Service.Step(1100);
        room.Settle();
        var summary = Assert.Single(room[1].Log.Errors, e => e.Contains("more dropped calls"));
        Assert.Contains($"{3000 - DropLog.LinesPerSecond} more", summary);

        // A second later the sender's next bad call is logged again.
        views[0].Call("NoSuchHandler", CallTarget.Others, 1);
        room.Settle();
        Assert.Equal(DropLog.LinesPerSecond + 1, room[1].Log.Errors.Count(e => e.StartsWith("Dropped call")));
    }
}
