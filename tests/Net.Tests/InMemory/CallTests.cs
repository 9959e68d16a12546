/*
 * Checks how a named call travels from one peer's view to the handlers on the others: who runs it,
 * in what order, how its values arrive and how a bad call fails. Misuse by the local caller throws
 * at once, whereas a call that the receiver cannot match is dropped there with an error in the
 * receiver's log. Handlers write to Calls as "view:name values", which the assertions compare as
 * text.
 */
namespace Shooter.Net.Tests.InMemory;

public class CallTests
{
    [Fact]
    public void ToAllRunsTheSendersHandlerInsideTheSendAndOthersDoesNot()
    {
        using var room = new Room(2);
        var a = room[0].SceneView(1);
        room[1].SceneView(1);
        room.CreateAndJoin(null, 1);
        a.Call("Step", CallTarget.All, 1);
        // Read before any Settle, so the entry can only come from the handler having run inside
        // the send.
        Assert.Equal(["1:Step 1"], room[0].Calls);
        a.Call("Step", CallTarget.Others, 2);
        Assert.Equal(["1:Step 1"], room[0].Calls);
        room.Settle();
        Assert.Equal(["1:Step 1", "1:Step 2"], room[1].Calls);
    }

    [Fact]
    public void APeerHandleArrivesAsThatPeersHandle()
    {
        using var room = new Room(3);
        var views = room.Peers.Select(p => p.SceneView(1)).ToArray();
        room.CreateAndJoin(null, 1, 2);
        // Actor 3 is room[2]. The sender passes its own object for that player, and each receiver
        // must log actor 3 from its own handle.
        var attacker = room[1].Client.FindPlayer(3);
        views[1].Call("ApplyPlayerDamage", CallTarget.All, 25, "AK", attacker, 1.5f, false);
        room.Settle();
        Assert.All(room.Peers, p => Assert.Equal(["1:ApplyPlayerDamage 25 AK 3 1.5 False"], p.Calls));
    }

    /// <summary>
    /// Step takes one Int32, so the rows cover too many values, a wrong type and too few values.
    /// </summary>
    [Theory]
    [InlineData(new object[] { 7, "extra" }, "2 values sent, the handler takes 1")]
    [InlineData(new object[] { 7.5f }, "value 1 is Single, the handler takes Int32")]
    [InlineData(new object[] { }, "0 values sent, the handler takes 1")]
    public void AMismatchedCallIsDroppedWithAnErrorNamingIt(object[] args, string reason)
    {
        using var room = new Room(2);
        var a = room[0].SceneView(1);
        room[1].SceneView(1);
        room.CreateAndJoin(null, 1);
        // Sent to Others so that the mismatch is met by the receiver's handler check and not by a
        // local run on the sender.
        a.Call("Step", CallTarget.Others, args);
        room.Settle();
        Assert.Empty(room[1].Calls);
        var error = Assert.Single(room[1].Log.Errors);
        Assert.Contains("\"Step\"", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void ACallForAViewTheReceiverLacksIsDroppedWithAnError()
    {
        using var room = new Room(2);
        var a = room[0].SceneView(7);
        room.CreateAndJoin(null, 1);
        a.Call("Step", CallTarget.Others, 1);
        a.Call("Missing", CallTarget.Others);
        room.Settle();
        Assert.Contains(room[1].Log.Errors, e => e.Contains("\"Step\"") && e.Contains("no view 7"));
        // With view 7 now present, the same call gets past the view lookup and fails at the next
        // stage, the handler lookup.
        room[1].SceneView(7);
        a.Call("Missing", CallTarget.Others);
        room.Settle();
        Assert.Contains(room[1].Log.Errors, e => e.Contains("\"Missing\"") && e.Contains("no handler"));
    }

    [Fact]
    public void CallsMadeByAHandlerFollowItsCallEverywhere()
    {
        using var room = new Room(2);
        var order = new List<string>[] { [], [] };
        var views = new NetViewCore[2];
        for (int i = 0; i < 2; i++)
        {
            // A for loop shares one variable among its closures. Without this copy the handlers
            // would all see the final value, 2, and index outside order.
            int peer = i;
            views[i] = room[i].Client.NewView();
            room[i].Client.RegisterSceneView(views[i], 1);
            views[i].Target = new HandlerTable()
                .On("Killed", () =>
                {
                    order[peer].Add("Killed");
                    // One peer alone sends the follow-up, so Feed is expected once per peer. It is
                    // sent while Killed is still running locally, and must not overtake Killed on
                    // its way to the other peer.
                    if (peer == 0)
                    {
                        views[0].Call("Feed", CallTarget.All);
                    }
                })
                .On("Feed", () => order[peer].Add("Feed"));
        }
        room.CreateAndJoin(null, 1);
        views[0].Call("Killed", CallTarget.All);
        room.Settle();
        Assert.Equal(["Killed", "Feed"], order[0]);
        Assert.Equal(["Killed", "Feed"], order[1]);
    }

    [Fact]
    public void OurOwnMisuseThrowsWithTheState()
    {
        using var room = new Room(1);
        var a = room[0].SceneView(1);
        room.CreateAndJoin();
        Assert.Throws<ArgumentException>(() => a.Call("Step", CallTarget.All, new object()));
        // One character over the limit, the smallest string that has to be refused.
        Assert.Throws<ArgumentException>(() => a.Call("Step", CallTarget.All, new string('x', NetLimits.MaxStringBytes + 1)));
        Assert.Throws<ArgumentException>(() => a.Call("", CallTarget.All));
        // Added but never joined, so creating an entity has no room to go to.
        var outside = room.AddPeer("Outside");
        var ex = Assert.Throws<InvalidOperationException>(() => outside.Create("Prop"));
        Assert.Contains("not in a room", ex.Message);
    }
}
