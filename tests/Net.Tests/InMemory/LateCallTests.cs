namespace Shooter.Net.Tests.InMemory;

/// <summary>
/// Calls that arrive for a view that is already gone here: a player died and its entity went, or
/// its owner left, while calls to it were on their way. That race is normal play, said quietly and
/// rarely; a call to a view that never existed here stays an error.
/// </summary>
public class LateCallTests
{
    // The owner destroys its player (it died) at once, here; the server relays the calls that reached
    // it before the destruction did, so they land on the owner after its view is gone. (The server
    // itself drops calls that reach it after the destruction or after the owner left.)
    [Fact]
    public void ACallToAViewThatWentWhileTheCallWasOnItsWayIsAQuietInfoLine()
    {
        using var room = new Room(3);
        room.CreateAndJoin(null, 1, 2);
        var player = room[1].Create("Player");
        room.Settle();
        var shooter = room[2].Client.Creations.Single();
        shooter.Views[0].Call("Step", CallTarget.Others, 1);
        room[1].Client.Destroy(player);
        room.Settle();

        Assert.Empty(room[1].Calls);
        Assert.Empty(room[1].Log.Errors);
        Assert.Empty(room[1].Log.Warnings);
        var line = Assert.Single(room[1].Log.Infos, i => i.Contains("\"Step\""));
        Assert.Contains($"view {player.Views[0].ViewId} was gone", line);
        // The bystander had the view until the destruction reached it: the call ran there.
        Assert.Equal([$"{player.Views[0].ViewId}:Step 1"], room[0].Calls);
    }

    [Fact]
    public void ABurstOfLateCallsCostsOneLineASecondAndLeavesTheSendersErrorLinesAlone()
    {
        using var room = new Room(2);
        room.CreateAndJoin(null, 1);
        var player = room[0].Create("Player");
        room.Settle();
        var copy = room[1].Client.Creations.Single();
        for (int i = 0; i < 200; i++)
        {
            copy.Views[1].Call("Step", CallTarget.Others, i);
        }
        room[0].Client.Destroy(player);
        // The same sender's real fault in the same second: a view that never existed.
        var stray = room[1].SceneView(42);
        stray.Call("Step", CallTarget.Others, 0);
        room.Settle();

        var late = room[0].Log.Infos.Where(i => i.Contains("was gone")).ToList();
        Assert.Equal(DropLog.QuietLinesPerSecond, late.Count(_ => true));
        Assert.Contains(room[0].Log.Errors, e => e.Contains("no view 42"));
        Assert.DoesNotContain(room[0].Log.Errors, e => e.Contains("more"));

        room.Service.Step(1100);
        room.Settle();
        var summary = Assert.Single(room[0].Log.Infos, i => i.Contains("more calls"));
        Assert.Contains($"{200 - DropLog.QuietLinesPerSecond} more calls from actor 2 to views already gone", summary);
        Assert.Empty(room[0].Log.Warnings);
        Assert.Single(room[0].Log.Errors);
    }

    [Fact]
    public void AnIdTakenBackByANewViewIsLiveAgainAndALeftRoomsIdsAreForgotten()
    {
        using var room = new Room(2);
        var views = room.Peers.Select(p => p.SceneView(5)).ToArray();
        room.CreateAndJoin(null, 1);
        // The receiver's scene view goes (its scene unloads) and the next scene places it again.
        room[0].Client.UnregisterView(views[0]);
        var again = room[0].SceneView(5);
        views[1].Call("Step", CallTarget.Others, 3);
        room.Settle();
        Assert.Equal(["5:Step 3"], room[0].Calls);

        // Gone in one room says nothing in the next: there it never existed.
        room[0].Client.UnregisterView(again);
        room[0].Client.LeaveRoom();
        room[1].Client.LeaveRoom();
        room.Settle();
        room.CreateAndJoin(null, 1);
        views[1].Call("Step", CallTarget.Others, 4);
        room.Settle();
        Assert.Contains(room[0].Log.Errors, e => e.Contains("no view 5"));
        Assert.DoesNotContain(room[0].Log.Infos, i => i.Contains("was gone"));
    }
}
