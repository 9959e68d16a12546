/*
 * Runs two peers in worlds of their own and checks that what one does through Networking and
 * NetView appears in the other. Setup gives both worlds the same templates and scenes.
 * TwoPeersInRoom then takes the peers through connecting, lobby, creating and joining, waiting for
 * each stage before the next. A typical test creates an entity on peer a, runs the worlds until b
 * has its copy, acts on a's entity and looks at b's.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;
using Shooter.Testing;

namespace Shooter.Game.Tests.Network;

public class NetworkBridgeTests
{
    /// <summary>Counts hits; a handler by name with one int, as game components declare them.</summary>
    private sealed class Target : Component, IStateStream
    {
        public List<string> Received { get; } = [];
        public float Aim;

        /// <summary>
        /// The attribute is what makes a method callable by name; that this one is private does not
        /// matter.
        /// </summary>
        [RemoteCall]
        private void Hit(int damage) => Received.Add($"hit {damage}");

        /// <summary>
        /// The entry is added only after the first yield. Merely calling an iterator method runs
        /// none of its body, so the entry proves that the receiver drove the routine onward.
        /// </summary>
        [RemoteCall]
        public System.Collections.IEnumerator Later(int n)
        {
            yield return null;
            Received.Add($"later {n}");
        }

        /// <summary>
        /// Covers an enum and a player as call values. The entry holds the player's actor number,
        /// so naming the room's creator with Team.blue gives "mark blue 1".
        /// </summary>
        [RemoteCall]
        public void Mark(Team team, NetPlayer? by) => Received.Add($"mark {team} {by?.Actor}");

        public void Unmarked() => Enabled = false;

        public void WriteState(StateWriter writer) => writer.Write(Aim);
        public void ReadState(StateReader reader) => Aim = reader.ReadFloat();
    }

    private enum Team : byte { none, red, blue }

    /// <summary>
    /// Handed to the harness to prepare the peers' worlds. Entities are created by template name,
    /// so both peers need the same names registered.
    /// </summary>
    private static void Setup(World world)
    {
        world.Templates.Register("Dummy", () =>
        {
            var e = Entity.Create("Dummy");
            e.AddComponent<NetView>();
            e.AddComponent<Target>();
            return e;
        });
        world.Templates.Register("Mover", () =>
        {
            var e = Entity.Create("Mover");
            e.AddComponent<NetView>();
            e.AddComponent<NetTransformSync>();
            return e;
        });
        world.Templates.Register("Avatar", () =>
        {
            var e = Entity.Create("Avatar");
            e.AddComponent<NetView>();
            // Aim has no limits and Blend has -1 to 1. The tests therefore expect Aim exactly and
            // Blend within one step of 2 / 65535.
            e.AddComponent<ParameterAnimator>(a => a.Graph = new AnimatorGraph().AddFloat("Aim").AddFloat("Blend", 0, -1, 1).AddBool("Crouch").AddTrigger("Fire").AddInt("Weapon"));
            e.AddComponent<NetAnimatorSync>();
            return e;
        });
        world.Scenes.Register("MainMenu", _ => { });
        world.Scenes.Register("Arena", _ => Entity.Create("ArenaFloor"));
    }

    /// <summary>
    /// Returns with a as the room's creator and b joined. The caller owns the harness and has to
    /// dispose of it. With syncScene, a asks for Arena before b joins, so b has a host scene to
    /// follow.
    /// </summary>
    private static (NetworkedHarness Net, TestWorld A, TestWorld B) TwoPeersInRoom(bool syncScene = false)
    {
        var net = new NetworkedHarness(Setup);
        var a = net.AddPeer("a");
        var b = net.AddPeer("b");
        foreach (var p in new[] { a, b })
        {
            var c = NetworkedHarness.ClientOf(p);
            c.SyncScene = syncScene;
            c.Connect("test");
        }
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InLobby && NetworkedHarness.ClientOf(b).InLobby);
        a.Do(() => Networking.Client.CreateRoom("R"));
        if (syncScene)
        {
            a.Do(() => Networking.Client.LoadRoomScene("Arena"));
        }
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InRoom);
        b.Do(() => Networking.Client.JoinRoom("R"));
        // Being in the room is not enough: b may still be loading the scene, and callers look at
        // its content straight away.
        net.RunUntil(() => NetworkedHarness.ClientOf(b).InRoom && !NetworkedHarness.ClientOf(b).IsLoadingScene);
        return (net, a, b);
    }

    [Fact]
    public void CreatedTemplateReachesThePeerAndRunsCallsByHandlerName()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Dummy", new Vector3(1, 2, 3), Quaternion.Identity));
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 1);
        var theirs = b.World.FindComponents<Target>()[0];
        Assert.Equal(new Vector3(1, 2, 3), theirs.Transform.Position);
        Assert.False(theirs.GetComponent<NetView>()!.IsMine);

        var view = mine.GetComponent<NetView>()!;
        a.Do(() => view.Call("Hit", CallTarget.All, 7));
        a.Do(() => view.Call("Mark", CallTarget.Others, Team.blue, Networking.Client.Local));
        // CallTarget.All runs the handler on the caller at once, without a step of the worlds,
        // while Others leaves the caller out: a has no "mark" entry.
        Assert.Equal(["hit 7"], mine.GetComponent<Target>()!.Received);
        net.RunUntil(() => theirs.Received.Count == 2);
        Assert.Equal(["hit 7", "mark blue 1"], theirs.Received);

        // A handler that is a waiting routine runs as one on the receiver.
        a.Do(() => view.Call("Later", CallTarget.Others, 3));
        net.RunUntil(() => theirs.Received.Count == 3);
        Assert.Equal("later 3", theirs.Received[2]);
    }

    /// <summary>A match-manager-like singleton: a scene view with a fixed id on an entity that survives scene loads.</summary>
    private sealed class Manager : Component
    {
        public List<string> Reasons { get; } = [];

        [RemoteCall]
        public void EndGame(string Reason) => Reasons.Add(Reason);
    }

    [Fact]
    public void BufferedCallsOnASceneViewReachALateJoinersComponent()
    {
        // The manager is made in both worlds before anyone connects, not through
        // Networking.Create. The fixed view id 1 is what lets a call from a find b's own manager.
        var net = new NetworkedHarness(world =>
        {
            Setup(world);
            var e = world.CreateEntity("GameManager");
            e.SurviveSceneLoads();
            e.AddComponent<NetView>(v => v.ViewId = 1);
            e.AddComponent<Manager>();
        });
        using var _ = net;
        var a = net.AddPeer("a");
        var b = net.AddPeer("b");
        foreach (var p in new[] { a, b })
        {
            NetworkedHarness.ClientOf(p).Connect("test");
        }
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InLobby && NetworkedHarness.ClientOf(b).InLobby);
        a.Do(() => Networking.Client.CreateRoom("R"));
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InRoom);
        var view = a.World.FindComponent<NetView>()!;
        Assert.Equal(1, view.ViewId);
        Assert.True(view.IsMine);
        // b is still in the lobby here, so it can get this call only because buffered calls are
        // kept for those who enter later.
        a.Do(() => view.Call("EndGame", CallTarget.AllBuffered, "Time limit Reached!"));
        Assert.Equal(["Time limit Reached!"], a.World.FindComponent<Manager>()!.Reasons);

        b.Do(() => Networking.Client.JoinRoom("R"));
        net.RunUntil(() => b.World.FindComponent<Manager>()!.Reasons.Count == 1);
        Assert.False(b.World.FindComponent<NetView>()!.IsMine);
    }

    [Fact]
    public void CallWithWrongValuesIsDroppedWithAnErrorNamingIt()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Dummy", Vector3.Zero, Quaternion.Identity));
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 1);
        // Hit takes one int and is sent two values. The expectation is set before the call because
        // the error is logged while the worlds step.
        b.ExpectLog(LogLevel.Error, "Dropped call \"Hit\"");
        a.Do(() => mine.GetComponent<NetView>()!.Call("Hit", CallTarget.Others, 7, "extra"));
        net.Harness.Step(3);
        Assert.Empty(b.World.FindComponents<Target>()[0].Received);
    }

    [Theory]
    [InlineData("OnDestroy")]
    [InlineData("CancelAllCalls")]
    [InlineData("set_Enabled")]
    [InlineData("Unmarked")]
    public void OnlyMarkedMethodsCanBeCalledRemotely(string handler)
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Dummy", Vector3.Zero, Quaternion.Identity));
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 1);
        b.ExpectLog(LogLevel.Error, $"Dropped call \"{handler}\"");
        // The setter gets the one value it needs, so the call cannot be refused merely for a wrong
        // number of values.
        object?[] args = handler == "set_Enabled" ? [false] : [];
        a.Do(() => mine.GetComponent<NetView>()!.Call(handler, CallTarget.Others, args));
        net.Harness.Step(3);
        // Running set_Enabled with false, or Unmarked, would have left this false; for the other
        // two names the expected error is the proof.
        Assert.True(b.World.FindComponents<Target>()[0].Enabled);
    }

    [Fact]
    public void StateStreamCarriesTheOwnersValue()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Dummy", Vector3.Zero, Quaternion.Identity)).GetComponent<Target>()!;
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 1);
        mine.Aim = 0.75f;
        net.RunUntil(() => b.World.FindComponents<Target>()[0].Aim == 0.75f);
    }

    [Fact]
    public void TransformSyncMovesTheOtherPeersCopy()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Mover", Vector3.Zero, Quaternion.Identity));
        net.RunUntil(() => b.World.Find("Mover") is not null);
        mine.Transform.Position = new Vector3(1, 0, 2);
        net.RunUntil(() => Vector3.Distance(b.World.Find("Mover")!.Transform.Position, new Vector3(1, 0, 2)) < 0.01f);
    }

    [Fact]
    public void AnimatorSyncCarriesTheOwnersParameters()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Avatar", Vector3.Zero, Quaternion.Identity)).GetComponent<ParameterAnimator>()!;
        net.RunUntil(() => b.World.Find("Avatar") is not null);
        mine.SetFloat("Aim", 0.25f);
        mine.SetBool("Crouch", true);
        mine.SetInt("Weapon", 3);
        var theirs = b.World.Find("Avatar")!.GetComponent<ParameterAnimator>()!;
        // Weapon serves as the signal that a state has arrived. Aim and Crouch are then checked
        // without waiting, so all three have to be there together.
        net.RunUntil(() => theirs.GetInt("Weapon") == 3);
        Assert.Equal(0.25f, theirs.GetFloat("Aim"));
        Assert.True(theirs.GetBool("Crouch"));
    }

    [Fact]
    public void AnAnimatorFloatThatIsNotANumberOnTheOwnerStreamsItsLastGoodValueAndTheOwnerStaysInTheRoom()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Avatar", Vector3.Zero, Quaternion.Identity)).GetComponent<ParameterAnimator>()!;
        net.RunUntil(() => b.World.Find("Avatar") is not null);
        var theirs = b.World.Find("Avatar")!.GetComponent<ParameterAnimator>()!;
        mine.SetFloat("Aim", 0.25f);
        mine.SetFloat("Blend", -0.6f);
        net.RunUntil(() => theirs.GetFloat("Aim") == 0.25f);
        // A float the room refused would cost the owner a strike per tick, and soon its seat in the room.
        mine.SetFloat("Aim", float.NaN);
        mine.SetFloat("Blend", float.PositiveInfinity);
        // A new good value beside the bad ones: once 5 arrives, b has read a state written after
        // Aim and Blend went bad.
        mine.SetInt("Weapon", 5);
        net.RunUntil(() => theirs.GetInt("Weapon") == 5);
        net.Harness.RunFor(3f);
        Assert.True(NetworkedHarness.ClientOf(a).InRoom);
        Assert.Equal(0.25f, theirs.GetFloat("Aim"));
        // An infinite Blend has to repeat -0.6; clamping it would give 1. The margin is one step
        // of the range, 2 / 65535 or about 0.00003.
        Assert.InRange(theirs.GetFloat("Blend"), -0.6f - 2f / ushort.MaxValue, -0.6f + 2f / ushort.MaxValue);
    }

    [Fact]
    public void JoinerLoadsTheHostSceneBeforeItsJoinedNotification()
    {
        var (net, a, b) = TwoPeersInRoom(syncScene: true);
        using var _ = net;
        // No waiting is needed, as TwoPeersInRoom returns only when b has finished loading. The
        // test never asks b to load Arena; it follows a.
        Assert.Equal("Arena", a.World.Scenes.Active.Name);
        Assert.Equal("Arena", b.World.Scenes.Active.Name);
        Assert.NotNull(b.World.Find("ArenaFloor"));
    }

    [Fact]
    public void TheJoinedNotificationComesAfterTheSceneLoadedHandlers()
    {
        using var net = new NetworkedHarness(Setup);
        var a = net.AddPeer("a");
        var b = net.AddPeer("b");
        // Both observers add to this one list, so its order is the order of the events. They are
        // attached before connecting, so that neither event can be missed.
        var order = new List<string>();
        b.World.Scenes.Loaded += scene => order.Add($"loaded {scene.Name}");
        NetworkedHarness.ClientOf(b).AddListener(new JoinRecorder(order));
        foreach (var p in new[] { a, b })
        {
            NetworkedHarness.ClientOf(p).SyncScene = true;
            NetworkedHarness.ClientOf(p).Connect("test");
        }
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InLobby && NetworkedHarness.ClientOf(b).InLobby);
        a.Do(() =>
        {
            Networking.Client.CreateRoom("R");
            Networking.Client.LoadRoomScene("Arena");
        });
        net.RunUntil(() => NetworkedHarness.ClientOf(a).InRoom);
        b.Do(() => Networking.Client.JoinRoom("R"));
        net.RunUntil(() => order.Contains("joined"));
        Assert.Equal(["loaded Arena", "joined"], order);
    }

    private sealed class JoinRecorder(List<string> order) : INetListener
    {
        public void OnRoomEntered() => order.Add("joined");
    }

    [Fact]
    public void NetworkDestroyRemovesTheEntityEverywhere()
    {
        var (net, a, b) = TwoPeersInRoom();
        using var _ = net;
        var mine = a.Do(() => Networking.Create("Dummy", Vector3.Zero, Quaternion.Identity));
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 1);
        a.Do(() => Networking.Destroy(mine));
        // The wait covers a's own entity as well, so the test does not depend on it going within
        // the call to Destroy.
        net.RunUntil(() => b.World.FindComponents<Target>().Length == 0 && a.World.FindComponents<Target>().Length == 0);
    }
}
