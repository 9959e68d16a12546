using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using Shooter.Net;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.Vehicles;

// The host creates one vehicle per vehicle spawn point, once between resets of CanSpawnVehicles,
// only on maps that allow vehicles; every other peer receives them.
public sealed class VehicleRegistryTests
{
    [Fact]
    public void TheHostCreatesOneVehiclePerSpawnPointAndEveryPeerHasTheSameOnes()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest", "Third"]);
        h.RunFor(0.5f);
        var host = peers[0];
        var spawns = host.Do(() => host.World.FindAllWithTag("VehicleSpawn")).Select(e => e.Transform).ToArray();
        Assert.Equal(3, spawns.Length);
        var registry = host.Do(() => VehicleManager.instance!);
        Assert.Equal(3, registry.CurrentVehicles.Count);
        for (int i = 0; i < spawns.Length; i++)
        {
            var v = registry.CurrentVehicles[i];
            Assert.Contains(v.Entity.Name, VehicleTemplates.Names);
            Assert.True(v.VehicleNetView!.IsRoomOwned);
            // Created at the point (the body has settled onto its wheels since), facing its way.
            Assert.True(Vector3.Distance(Flat(spawns[i].Position), Flat(v.Transform.Position)) < 0.3f, $"vehicle {i} at {v.Transform.Position}, spawn {spawns[i].Position}");
            Assert.True(Rotations.Angle(spawns[i].Rotation, v.Transform.Rotation) < 3);
        }
        foreach (var p in peers.Skip(1))
        {
            Assert.Empty(p.Do(() => VehicleManager.instance!).CurrentVehicles);
            Assert.Equal(registry.CurrentVehicles.Select(v => (v.Entity.Name, v.VehicleNetView!.ViewId)),
                VehiclesOf(p).Select(v => (v.Entity.Name, v.VehicleNetView!.ViewId)));
        }
        Assert.All(peers, p => Assert.False(p.GameManager.CanSpawnVehicles && p == host));
        Assert.All(peers, p => Assert.Equal(0, p.Do(VehicleExtensions.GetCurrentVehicleAmount)));
    }

    [Fact]
    public void ALateJoinerSeesTheVehiclesAndCreatesNone()
    {
        using var h = new MatchHarness();
        var host = Start(h, ["Host"])[0];
        h.RunFor(0.5f);
        var late = h.AddPeer("Late", "Late");
        late.JoinRoom("Room:1");
        h.RunUntil(() => late.InMatch, "the late joiner in the match");
        h.RunFor(0.5f);
        Assert.Equal(VehiclesOf(host).Select(v => v.VehicleNetView!.ViewId), VehiclesOf(late).Select(v => v.VehicleNetView!.ViewId));
        Assert.Empty(late.Do(() => VehicleManager.instance!).CurrentVehicles);
        Assert.Equal(3, VehiclesOf(host).Length);
    }

    [Theory]
    [InlineData(Courtyard)]  // no vehicle spawns, vehicles not allowed
    [InlineData(Dockyard)]   // spawn points, but the rotation entry says no (configuration)
    public void AMapThatDoesNotAllowVehiclesGetsNone(int map)
    {
        using var h = new MatchHarness();
        var ann = h.AddPeer("Ann", "Ann");
        ann.WaitForLobby();
        ann.Do(() => ann.GameManager.MapList[Dockyard].AllowVehicles = false);
        ann.CreateRoom("Room:1", TestType, map);
        h.RunUntil(() => ann.InMatch, "Ann hosting");
        h.RunFor(0.5f);
        Assert.Empty(VehiclesOf(ann));
        // Props come with every test match.
        Assert.NotEmpty(PropsOf(ann));
        Assert.True(ann.GameManager.CanSpawnVehicles);
    }

    [Fact]
    public void TheNextMapOfTheRotationGetsNoVehiclesUntilTheHostLeavesTheMatch()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Host", "Guest"]);
        var host = peers[0];
        h.RunFor(0.5f);
        Assert.Equal(3, VehiclesOf(host).Length);
        // Second start of the game logic in the same match: nothing more.
        host.Do(() =>
        {
            var test = host.World.FindComponent<Shooter.Game.GameTypes.Test>()!;
            test.Enabled = false;
            test.Enabled = true;
        });
        h.RunFor(0.5f);
        Assert.Equal(3, VehiclesOf(host).Length);

        // The next map (Dockyard allows vehicles) gets props but no vehicles.
        host.Do(() => host.GameManager.GameManagerNetView!.Call("LoadNextMap", CallTarget.All, "TestMap"));
        h.RunUntil(() => peers.All(p => p.InMatch && p.World.Scenes.Active.Name == "Dockyard"), "everyone on Dockyard");
        h.RunFor(0.5f);
        Assert.All(peers, p => Assert.Empty(VehiclesOf(p)));
        Assert.All(peers, p => Assert.NotEmpty(PropsOf(p)));
        Assert.False(host.GameManager.CanSpawnVehicles);

        // Leaving the match resets the flag: the next room the same peer hosts has vehicles again.
        host.Do(() => Shooter.Game.UI.InGameUI.instance!.LeaveGame());
        h.RunUntil(() => host.Client.InLobby, "the host back in the lobby");
        Assert.True(host.GameManager.CanSpawnVehicles);
        host.CreateRoom("Room:2", TestType, Dunes);
        h.RunUntil(() => host.InMatch, "hosting again");
        h.RunFor(0.5f);
        Assert.Equal(3, VehiclesOf(host).Length);
    }
}
