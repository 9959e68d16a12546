using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Network;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.Vehicles;

// A rocket bursting beside a vehicle hurts the player standing next to it, and not the one seated in
// it: a blast hurts the player whose entity a splash hit box belongs to at its root, and a seated
// player's entity rides attached to the seat, so the root of his hit boxes is the vehicle (bullets
// go the same way). This is the rule, not a gap: the vehicle shields its riders.
public sealed class SeatedBlastTests
{
    [Fact]
    public void ABurstTwoMetresFromASeatedPlayerHurtsTheOneStandingBesideItOnly()
    {
        using var h = new MatchHarness();
        var peers = Start(h, ["Ann", "Bob", "Cid"]);
        h.RunFor(0.5f);
        h.SpawnAll(peers);
        h.RunFor(0.3f);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        var vehicle = VehiclesOf(ann)[0];
        Enter(h, ann, vehicle);
        h.RunUntil(() => peers.All(p => SeatNames(Same(p, vehicle))[0] == "Ann"), "Ann in the driver's seat everywhere");
        h.RunFor(0.5f);

        // The burst on the ground 2 m out from Ann's seat, beside the hull; Bob stands 1.5 m past it.
        var seat = vehicle.VehicleStatistics.Seats[0].SeatPlayerPos!.Position;
        var side = vehicle.Transform.Right * (seat.X - vehicle.Transform.Position.X >= 0 ? 1f : -1f);
        side = Vector3.Normalize(side with { Y = 0 });
        var ground = ann.Do(() => Physics.Raycast(seat + side * 2.5f + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f, PhysicsLayers.DefaultMask) ? hit.Point : seat + side * 2.5f);
        bob.StandAt(ground + side * 1.5f);
        h.RunFor(0.5f);

        // Ann's splash hit boxes are inside the blast's reach, their root the vehicle.
        var boxes = ann.Do(() => ann.PlayerCopy(ann)!.GetComponentsInChildren<Collider>().Where(c => c.CompareTag(ProjectileBehaviour.SplashHitboxTag)).ToArray());
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.InRange(Vector3.Distance(b.Transform.Position, ground), 0f, 3.6f));
        Assert.All(boxes, b => Assert.Same(vehicle.Entity, b.Transform.Root.Entity));

        cid.Do(() => Networking.Create("Rocket", ground + Vector3.UnitY * 0.6f, Rotations.Euler(90, 0, 0)));
        h.RunUntil(() => peers.All(p => p.Log.Contains(LogLevel.Info, "Explosion of Rocket")), "the burst on every peer", 300);
        h.RunFor(0.5f);
        Assert.All(peers, p => Assert.InRange(p.StatsOf(bob)!.PlayerHealth, int.MinValue, 99));
        Assert.All(peers, p => Assert.Equal(100, p.StatsOf(ann)!.PlayerHealth));
        Assert.All(peers, p => Assert.Equal("Ann", SeatNames(Same(p, vehicle))[0]));
    }
}
