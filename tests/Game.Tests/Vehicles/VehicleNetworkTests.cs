/*
 * Plays three-peer matches on Courtyard and compares the copies of one vehicle. Spawned starts the
 * match and puts the players in; Place has the host create a vehicle and returns its copies in
 * peer order, so index 0 belongs to Ann, who hosts, 1 to Bob and 2 to Cid. The match tests then
 * act through one peer, run on so the network can deliver, and check the other copies. The damage
 * table alone needs no match.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using Shooter.Testing.Match;
using static Shooter.Game.Tests.Vehicles.TestMatch;

namespace Shooter.Game.Tests.Vehicles;

// What other peers see of a vehicle: the driver's peer simulates and streams the body, the gunner's
// turret aim is mirrored, a struck player takes road-kill damage, and impossible states are dropped.
public sealed class VehicleNetworkTests
{
    /// <summary>
    /// The caller owns the returned harness and has to dispose it. The side goes to all three
    /// players, so "red" makes them team mates.
    /// </summary>
    private static (MatchHarness H, MatchPeer[] Peers) Spawned(string side = "none")
    {
        var h = new MatchHarness();
        var peers = Start(h, ["Ann", "Bob", "Cid"], map: Courtyard);
        h.RunFor(0.3f);
        h.SpawnAll(peers, side);
        h.RunFor(0.3f);
        return (h, peers);
    }

    // The host places a vehicle of a chosen kind (Courtyard has no vehicle spawns of its own).
    private static VehicleStats[] Place(MatchHarness h, MatchPeer[] peers, string template, Vector3 at, float yaw)
    {
        var host = peers[0];
        var entity = host.Do(() => Networking.CreateRoomOwned(template, at, Rotations.Euler(0, yaw, 0)));
        // The view id is what the peers share: each finds its own copy by it. The second of
        // running time lets the vehicle arrive, since Single throws on a peer without it, and lets
        // the body settle.
        int id = entity.GetComponent<NetView>()!.ViewId;
        h.RunFor(1f);
        return [.. peers.Select(p => VehiclesOf(p).Single(v => v.VehicleNetView!.ViewId == id))];
    }

    [Fact]
    public void TheDriversPeerSimulatesAndEveryOtherPeerFollowsItsStream()
    {
        var (h, peers) = Spawned();
        using var _ = h;
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        var car = Place(h, peers, VehicleTemplates.Car, new Vector3(-12, 1.3f, -12.5f), 90);
        // With no driver the host simulates; once Bob has the seat, the role passes to his peer,
        // and the two checks swap.
        Assert.True(car[0].GetComponent<VehicleMotionSync>()!.SimulatesHere);
        Assert.False(car[1].GetComponent<VehicleMotionSync>()!.SimulatesHere);

        Enter(h, bob, car[1]);
        h.RunFor(0.5f);
        Assert.True(car[1].GetComponent<VehicleMotionSync>()!.SimulatesHere);
        Assert.False(car[0].GetComponent<VehicleMotionSync>()!.SimulatesHere);
        var start = car[1].Transform.Position;
        bob.Test.Input.Hold(Key.W);
        h.RunFor(1.5f);
        bob.Test.Input.Release(Key.W);
        bob.Test.Input.Hold(Key.Space);
        h.RunFor(1.5f);
        bob.Test.Input.Release(Key.Space);
        // Measured only after the brake, because a copy trails a moving car by the stream's delay
        // and the 0.15 m comparison below needs a car at rest. Yaw 90 faces the car along +x,
        // hence the check on X.
        var driven = car[1].Transform.Position;
        Assert.True(driven.X - start.X > 4, $"the car went from {start} to {driven}");
        Assert.True(car[1].VehicleRigidbody!.Velocity.Length() < 0.1f, "the brake held with Space did not stop the car");
        foreach (var v in new[] { car[0], car[2] })
        {
            Assert.True(Vector3.Distance(driven, v.Transform.Position) < 0.15f, $"a copy is at {v.Transform.Position}, the driver's car at {driven}");
            Assert.True(v.GetComponent<VehicleMotionSync>()!.StatesAccepted > 10);
            // The copy's wheels turned with it and stand on the ground.
            Assert.All(v.VehicleWheels, w => Assert.True(w.IsGrounded));
        }
        // The driver rides along on every peer.
        Assert.All(peers, p => Assert.True(Vector3.Distance(TestMatch.Flat(p.PlayerCopy(bob)!.Transform.Position), TestMatch.Flat(driven)) < 1.5f));

        // The driver gets out: the host simulates again, from where the car stands.
        h.RunFor(1f);
        // F takes Bob out of the seat. The host's copy must carry on from where it followed the
        // car to, not from where the host last simulated it.
        bob.Test.Input.Tap(Key.F);
        h.RunFor(1f);
        Assert.True(car[0].GetComponent<VehicleMotionSync>()!.SimulatesHere);
        Assert.False(car[1].GetComponent<VehicleMotionSync>()!.SimulatesHere);
        Assert.True(Vector3.Distance(driven, car[0].Transform.Position) < 0.5f);
    }

    [Fact]
    public void TheGunnersTurretAimIsMirroredOnEveryOtherPeer()
    {
        var (h, peers) = Spawned();
        using var _ = h;
        var bob = peers[1];
        var v = Place(h, peers, VehicleTemplates.Armoured, new Vector3(-10, 1.5f, -12.5f), 90);
        Enter(h, bob, v[1]);
        h.RunFor(0.3f);
        // Enter gave Bob the driver's seat; F2 moves him to seat index 1, the gunner's, as the
        // seat names on the host's copy confirm.
        bob.Test.Input.Tap(Key.F2);
        h.RunFor(0.5f);
        Assert.Equal(["-", "Bob", "-", "-"], SeatNames(v[0]));
        var turret = v[1].GetComponentInChildren<Stryker_Turret>()!;
        Assert.True(v[1].GetComponentInChildren<VehicleCamera>()!.Enabled || v[1].VehicleStatistics.Seats[1].SeatBehaviours.OfType<VehicleCamera>().Single().Enabled);
        for (int i = 0; i < 40; i++)
        {
            bob.Test.Input.MoveMouse(new Vector2(12, -4));
            h.Step();
        }
        // Time for the smoothed aim to settle and for its last state to reach the others.
        h.RunFor(1.5f);
        var baseRot = turret.Stryker_Turret_Base!.LocalRotation;
        var gunRot = turret.Stryker_Turret_Gun!.LocalRotation;
        // Both parts must have left rest first, or unturned copies would pass the mirror checks
        // below.
        Assert.True(Rotations.Angle(Quaternion.Identity, baseRot) > 20, "the turret did not turn on the gunner's peer");
        Assert.True(Rotations.Angle(Quaternion.Identity, gunRot) > 3, $"the gun did not pitch on the gunner's peer ({Rotations.Angle(Quaternion.Identity, gunRot)} degrees)");
        foreach (var other in new[] { v[0], v[2] })
        {
            var mirror = other.GetComponentInChildren<Stryker_Turret>()!;
            Assert.True(Rotations.Angle(baseRot, mirror.Stryker_Turret_Base!.LocalRotation) < 1.5f, "the base is not mirrored");
            Assert.True(Rotations.Angle(gunRot, mirror.Stryker_Turret_Gun!.LocalRotation) < 1.5f, "the gun is not mirrored");
        }
    }

    [Fact]
    public void ATeamMateStruckByADrivenCarTakesRoadKillDamage()
    {
        var (h, peers) = Spawned("red");
        using var _ = h;
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        // The car faces +x on Cid's line, z -12.5, with 12 m to gather speed before reaching him
        // at x -2.
        var car = Place(h, peers, VehicleTemplates.Car, new Vector3(-14, 1.3f, -12.5f), 90);
        // Cid stands in the car's way, a team mate of its driver.
        cid.Do(() => cid.GameManager.LocalPlayerEntity!.Transform.Position = new Vector3(-2, 1, -12.5f));
        h.RunFor(0.5f);
        // A team mate's bullet does nothing.
        bob.SendDamage(cid, 30, "Pistol");
        // Full health here shows that team damage is off, so the later loss can't be put down to a
        // rule that lets team mates hurt each other.
        h.RunFor(0.2f);
        Assert.All(peers, p => Assert.Equal(100, p.StatsOf(cid)!.PlayerHealth));

        Enter(h, bob, car[1]);
        h.RunFor(0.3f);
        bob.Test.Input.Hold(Key.W);
        h.RunUntil(() => cid.StatsOf(cid)!.PlayerHealth < 100, "Cid struck", maxFrames: 300);
        bob.Test.Input.Release(Key.W);
        h.RunFor(0.3f);
        // Read after the extra 0.3 s, so that one value can be expected on all three peers,
        // whatever the impact speed made it.
        int left = cid.StatsOf(cid)!.PlayerHealth;
        Assert.All(peers, p => Assert.Equal(left, p.StatsOf(cid)!.PlayerHealth));
        Assert.Contains(bob.Log.Lines, l => l.Message.Contains("struck Cid"));
    }

    /// <summary>
    /// The expected values fit 14 points per unit of speed above 4.5, with a ceiling of 250: 6.5
    /// gives 2 x 14 = 28 and 12 gives 7.5 x 14 = 105, while 40 would give 497 and stops at 250.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(4.5f, 0)]
    [InlineData(6.5f, 28)]
    [InlineData(12f, 105)]
    [InlineData(40f, 250)]
    public void RoadKillDamageGrowsWithTheImpactSpeedAboveWalkingPace(float speed, int damage) =>
        Assert.Equal(damage, new RoadKill().DamageFor(speed));

    [Fact]
    public void AnImpossibleVehicleStateIsDroppedWithALogLine()
    {
        var (h, peers) = Spawned();
        using var _ = h;
        var car = Place(h, peers, VehicleTemplates.Car, new Vector3(-12, 1.3f, -12.5f), 90);
        var before = car[1].Transform.Position;
        // Expected before the car is moved, so the expectation stands when the first bad state
        // arrives.
        foreach (var p in peers.Skip(1)) p.Test.ExpectLog(LogLevel.Warning, "dropped a vehicle state with impossible values");
        // Nobody drives, so the host streams this position; Bob's copy has to stay where it was.
        peers[0].Do(() => car[0].Transform.Position = new Vector3(1e7f, 1, 0));
        h.RunFor(0.5f);
        Assert.True(Vector3.Distance(before, car[1].Transform.Position) < 0.1f);
        // Refused in turn: a NaN component, a speed of 500, and an all-zero quaternion, which is
        // no rotation. The last line guards against refusing ordinary driving at 25.
        Assert.False(VehicleMotionSync.Plausible(Vector3.Zero, Quaternion.Identity, new Vector3(float.NaN, 0, 0), Vector3.Zero));
        Assert.False(VehicleMotionSync.Plausible(Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 500), Vector3.Zero));
        Assert.False(VehicleMotionSync.Plausible(Vector3.Zero, new Quaternion(0, 0, 0, 0), Vector3.Zero, Vector3.Zero));
        Assert.True(VehicleMotionSync.Plausible(new Vector3(30, 2, -40), Quaternion.Identity, new Vector3(0, 0, 25), new Vector3(0, 1, 0)));
    }
}
