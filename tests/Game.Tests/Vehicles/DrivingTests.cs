/*
 * Drives both vehicle templates on a flat floor and on the maps, and checks speed, distance, lean
 * and wheel contact against limits. A test spawns the vehicle a little above the ground and lets
 * it drop and settle, then usually switches its driving component on, sets the controls and runs
 * for some seconds. Values that could peak between start and end are sampled after every frame
 * through the Run callback.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

// A scripted driver in a physics-only world: both vehicle templates accelerate, brake, steer, climb
// the maps' ramps, stay on their wheels at full steering and come to rest without jitter.
public sealed class DrivingTests
{
    public static TheoryData<string> Vehicles => [VehicleTemplates.Car, VehicleTemplates.Armoured];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void SettlesOnItsWheelsWithoutJitter(string template)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        f.Run(3);
        var before = v.Transform.Position;
        float maxSpeed = 0;
        // Keeps the highest speed of all the frames, so a single twitch counts even if the vehicle
        // is still at the end.
        f.Run(2, () => maxSpeed = MathF.Max(maxSpeed, DrivingFixture.Speed(v)));
        Assert.True(maxSpeed < 0.02f, $"{template} still moves at {maxSpeed} m/s after settling");
        // The speed limit alone would let a steady crawl through: just under 0.02 m/s for 2
        // seconds is nearly 4 cm, while this allows 3 mm.
        Assert.True(Vector3.Distance(before, v.Transform.Position) < 0.003f, $"{template} drifted from {before} to {v.Transform.Position}");
        // 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(DrivingFixture.Uprightness(v) > 0.999f, $"{template} rests tilted");
        Assert.All(v.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.IsGrounded, $"{w.Entity.Name} off the ground"));
    }

    // With a driver in the seat the parking brake is off; a car whose driver pressed nothing used to
    // creep forward (about 2 cm/s, half a metre while a player looked around), because rolling
    // resistance was a drag that never quite stops a slow roll. Level floor and the proving ground's bay.
    [Theory]
    [InlineData(VehicleTemplates.Car, null)]
    [InlineData(VehicleTemplates.Armoured, null)]
    [InlineData(VehicleTemplates.Car, "Proving")]
    [InlineData(VehicleTemplates.Armoured, "Proving")]
    public void StandsStillWithADriverWhoPressesNothing(string template, string? map)
    {
        using var f = new DrivingFixture(map);
        var v = f.Spawn(template, map is null ? new Vector3(0, 1.3f, 0) : new Vector3(15, 1.3f, -20));
        f.Run(3);
        // Taken after the drop has settled and before the driver is on, so only movement with the
        // driver seated counts. A creep of 2 cm/s over the 6 seconds would make 12 cm, far over
        // the 1 cm limit.
        var parked = v.Transform.Position;
        f.Drive(v);
        f.Set(0, 0);
        f.Run(6);
        float moved = Vector3.Distance(parked, v.Transform.Position);
        Assert.True(moved < 0.01f, $"{template} on {map ?? "a floor"} rolled {moved:0.000} m with nothing pressed");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void AcceleratesForwardAndBackAndBrakesToAStop(string template)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        f.Run(1);
        f.Drive(v);
        f.Set(0, 1);
        f.Run(3);
        // Spawned with yaw 0, the vehicle faces +Z, so this is its signed forward speed. Speed
        // gives only the size and could not tell forward from reverse.
        float forwardSpeed = Vector3.Dot(DrivingFixture.Body(v).Velocity, Vector3.UnitZ);
        Assert.True(forwardSpeed > 7, $"{template} reached only {forwardSpeed} m/s in 3 s");
        Assert.True(v.Transform.Position.Z > 8, $"{template} at {v.Transform.Position}");
        // With no steering the vehicle must hold its line to within half a metre.
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0, 0.5f);

        // Brake held (the script keeps the brake field set): stops within a few metres.
        f.Set(0, 0, brake: true);
        float z = v.Transform.Position.Z;
        f.Run(2);
        Assert.True(DrivingFixture.Speed(v) < 0.2f, $"{template} still at {DrivingFixture.Speed(v)} m/s after braking");
        // The limit grows with the entry speed. An even stop taking the full 2 seconds would cover
        // forwardSpeed times 1, so 1.2 leaves a fifth to spare; from 7 m/s that is 8.4 m.
        Assert.True(v.Transform.Position.Z - z < forwardSpeed * 1.2f, $"{template} needed {v.Transform.Position.Z - z} m to stop");

        // Leaving out the brake argument also releases the brake, which would otherwise stay set.
        f.Set(0, -1);
        f.Run(2);
        Assert.True(Vector3.Dot(DrivingFixture.Body(v).Velocity, Vector3.UnitZ) < -3, $"{template} does not reverse");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void FullSteeringAtFullThrottleTurnsWithoutTipping(string template)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        f.Run(1);
        f.Drive(v);
        f.Set(0, 1);
        // Three seconds straight ahead build up speed, so the steering starts in a fast vehicle,
        // where tipping is likelier.
        f.Run(3);
        float lowest = 1;
        float turned = 0;
        float lastHeading = DrivingFixture.Heading(v);
        foreach (var steer in new[] { 1f, -1f })
        {
            f.Set(steer, 1);
            f.Run(6, () =>
            {
                lowest = MathF.Min(lowest, DrivingFixture.Uprightness(v));
                float h = DrivingFixture.Heading(v);
                // Wrapping keeps the count right across the jump at 180: from 179 to -179 the raw
                // difference is -358, which wraps to 2. Multiplying by steer counts a turn the
                // steered way as positive for both directions, and a turn the wrong way is
                // subtracted.
                turned += steer * Rotations.Wrap180(h - lastHeading);
                lastHeading = h;
            });
        }
        // 0.85 is a lean of about 32 degrees, taken from the worst frame of both turns.
        Assert.True(lowest > 0.85f, $"{template} leaned to {lowest} (up.y) at full steering");
        Assert.True(turned > 360, $"{template} turned only {turned} degrees the way it was steered in 12 s");
        Assert.All(v.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.IsGrounded, $"{w.Entity.Name} lifted"));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void VisibleWheelsFollowThePhysicsWheels(string template)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        f.Run(1);
        f.Drive(v);
        // Steering and throttle together make the wheels both turn and roll, so a follower that
        // copied only one of these would show.
        f.Set(0.6f, 1);
        f.Run(1.5f);
        foreach (var follower in v.GetComponentsInChildren<WheelPosToColliderPos>())
        {
            follower.TargetCollider!.GetWorldPose(out var pos, out var rot);
            Assert.True(Vector3.Distance(pos, follower.Transform.Position) < 0.25f, $"{follower.Entity.Name} is off its wheel");
            Assert.True(Rotations.Angle(rot, follower.Transform.Rotation) < 12, $"{follower.Entity.Name} turned apart from its wheel");
            // The tyre sits on the ground, not hanging at full travel.
            Assert.InRange(pos.Y, follower.TargetCollider.Radius - 0.06f, follower.TargetCollider.Radius + 0.08f);
        }
    }

    [Fact]
    public void ClimbsTheDockyardStackRamp()
    {
        using var f = new DrivingFixture("Dockyard");
        // Lined up with the ramp's foot, facing up it (+Z).
        var v = f.Spawn(VehicleTemplates.Car, new Vector3(-14, 0.8f, -21));
        f.Run(1);
        f.Drive(v);
        f.Set(0, 0.8f);
        float top = 0;
        // The highest point reached is what counts, since the car may be lower again when the 5
        // seconds end.
        f.Run(5, () => top = MathF.Max(top, DrivingFixture.Body(v).WorldCenterOfMass.Y));
        Assert.True(top > 2.2f, $"the car got only {top} m up the ramp");
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void DrivesOverTheDunesJumpRamp(string template)
    {
        using var f = new DrivingFixture("Dunes");
        var v = f.Spawn(template, new Vector3(-4, 1.2f, -14));
        f.Run(1);
        f.Drive(v);
        f.Set(0, 1);
        float top = 0;
        float lowest = 1;
        f.Run(4, () =>
        {
            top = MathF.Max(top, v.Transform.Position.Y);
            lowest = MathF.Min(lowest, DrivingFixture.Uprightness(v));
        });
        // Starting from Z = -14, passing 4 means at least 18 m driven forward, beyond the ramp.
        Assert.True(v.Transform.Position.Z > 4, $"{template} did not get over the ramp: {v.Transform.Position}");
        Assert.True(top > 1.5f, $"{template} never went up the ramp (highest {top})");
        // 0.5 is a lean of 60 degrees, looser than on the flat because climbing and landing pitch
        // the vehicle as well.
        Assert.True(lowest > 0.5f, $"{template} rolled over on the ramp");
    }

    /// <summary>
    /// Pairs each map with each vehicle by reading both catalogues, so a newly listed map or
    /// vehicle is tested without a change here.
    /// </summary>
    public static TheoryData<string, string> MapsAndVehicles()
    {
        var data = new TheoryData<string, string>();
        foreach (var map in MapCatalogue.MapNames)
            foreach (var v in VehicleTemplates.Names)
                data.Add(map, v);
        return data;
    }

    // Every map's ground: from each vehicle spawn point (or the map's open middle lane) the vehicle
    // drives off, turns and stops again upright.
    [Theory]
    [MemberData(nameof(MapsAndVehicles))]
    public void DrivesOnEveryMapsGround(string map, string template)
    {
        using var f = new DrivingFixture(map);
        var file = MapCatalogue.Get(map);
        var starts = file.Spawns.Where(s => s.Tag == "VehicleSpawn").Select(s => (MapVectors.ToVector(s.Position), s.Yaw)).ToList();
        // A map without vehicle spawns: the open lane in front of the south colonnade.
        if (starts.Count == 0) starts.Add((new Vector3(-12, 1.3f, -12.5f), 90f));
        foreach (var (position, yaw) in starts)
        {
            var v = f.Spawn(template, position, yaw);
            f.Run(1);
            // Measured after the drop, so falling and settling do not count towards the 4 m.
            var start = v.Transform.Position;
            var drive = f.Drive(v);
            // Slight steering at full throttle tests turning as well; the brake then has 2 seconds
            // to bring the vehicle to rest.
            f.Set(0.2f, 1);
            f.Run(1.5f);
            f.Set(0, 0, brake: true);
            f.Run(2);
            Assert.True(Vector3.Distance(start, v.Transform.Position) > 4, $"{template} on {map} from {position} did not move");
            Assert.True(DrivingFixture.Uprightness(v) > 0.95f, $"{template} on {map} from {position} ended tilted");
            Assert.True(DrivingFixture.Speed(v) < 0.3f, $"{template} on {map} from {position} did not stop");
            // The starts share one world, so each vehicle is removed before the next is spawned.
            f.Peer.Do(() =>
            {
                drive.Enabled = false;
                v.Destroy();
            });
            // Five frames at 50 per second pass between the removal and the next spawn.
            f.Run(0.1f);
        }
    }
}
