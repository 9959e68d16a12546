/*
 * Checks a kinematic capsule mover against small scenes of boxes and ramps built by a physics
 * fixture. Each test places the mover slightly above its support, usually lets it settle, then
 * calls Move with a displacement per frame and reads back position, grounded state, flags and
 * hits. Displacements are distances, not speeds, so the helpers multiply by the frame time.
 * Expected positions follow from the geometry: a wall stops the centre one radius, 0.4, before its
 * face.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

public class CharacterMotorTests
{
    /// <summary>
    /// 50 moves a second; a speed of 5 becomes 0.1 units a move.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>A 1.8 tall capsule of radius 0.4 whose position is at its feet.</summary>
    private static CharacterMotor Mover(PhysicsFixture f, Vector3 feet, float stepOffset = 0.4f)
    {
        // Center is half of Height above Position, which puts the capsule's bottom at the feet.
        // Change one with the other, or the feet leave the floor.
        var m = new CharacterMotor(f.World, "mover", PhysicsLayers.Player)
        {
            Radius = 0.4f,
            Height = 1.8f,
            Center = new Vector3(0, 0.9f, 0),
            StepOffset = stepOffset,
            SlopeLimit = 45f,
        };
        m.Position = feet;
        return m;
    }

    private static void Settle(CharacterMotor m, int frames = 5)
    {
        // Up to 0.5 units down in all, enough to close the 0.02 gap most tests start with so that
        // they begin grounded.
        for (var i = 0; i < frames; i++) m.Move(new Vector3(0, -0.1f, 0), Dt);
    }

    /// <summary>Walks along +Z at <paramref name="speed"/> with a small downward push, as the player does.</summary>
    private static void Walk(CharacterMotor m, int frames, float speed = 5f, Vector3? direction = null)
    {
        var dir = direction ?? Vector3.UnitZ;
        for (var i = 0; i < frames; i++) m.Move(dir * speed * Dt + new Vector3(0, -1.15f * Dt, 0), Dt);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    [InlineData(0.39f, true)]
    public void StepsUpOnlyStepsNoHigherThanTheStepOffset(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The front face is at z = 2 and the top at stepHeight.
        f.StaticBox(new Vector3(0, stepHeight / 2, 4), new Vector3(10, stepHeight, 4), name: "step");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);
        Assert.True(m.IsGrounded);

        // 60 moves of 0.1 make 6 units, enough to pass z = 4 if the step does not block.
        Walk(m, 60);

        if (climbs)
        {
            Assert.True(m.Position.Z > 4, $"expected to walk onto the step, stopped at {m.Position}");
            Assert.Equal(stepHeight, m.Position.Y, 1);
            Assert.True(m.IsGrounded);
        }
        else
        {
            // The face at 2 less the radius 0.4 stops the centre near 1.6.
            Assert.InRange(m.Position.Z, 1.4f, 1.62f);
            Assert.Equal(0f, m.Position.Y, 1);
            Assert.True((m.Flags & CollisionFlags.Sides) != 0, $"flags {m.Flags}");
        }
    }

    private static PhysicsShape Ramp(PhysicsFixture f, float degrees)
    {
        // A slab rotated about X: its top face rises toward -Z and passes through the origin.
        var rotation = PhysicsFixture.TiltAboutX(degrees);
        // Half the slab's thickness along its own tilted down axis, so that the top face, not the
        // centre, passes through the origin.
        var down = Vector3.Transform(new Vector3(0, -0.5f, 0), rotation);
        return f.StaticBox(down, new Vector3(10, 1, 40), rotation: rotation, name: $"ramp {degrees}");
    }

    /// <summary>
    /// Surface height at z: 30 degrees at z = -2 gives 2 * 0.577, about 1.15.
    /// </summary>
    private static float RampHeight(float degrees, float z) => -z * MathF.Tan(degrees * MathF.PI / 180f);

    [Fact]
    public void StandsStillOnAWalkableSlope()
    {
        using var f = new PhysicsFixture();
        Ramp(f, 30);
        // A round bottom touches a slope beside its lowest point, so the resting feet hang r / cos
        // - r above the surface, 0.06 at 30 degrees. Starting 0.3 up avoids an overlap.
        var start = new Vector3(0, RampHeight(30, -2) + 0.3f, -2);
        var m = Mover(f, start);
        Settle(m);
        var settled = m.Position;

        // 100 pushes add up to 2.3 units downward, so even a small slide per move would show as
        // drift.
        for (var i = 0; i < 100; i++) m.Move(new Vector3(0, -1.15f * Dt, 0), Dt);

        Assert.True(m.IsGrounded);
        Assert.True(Vector3.Distance(settled, m.Position) < 0.02f, $"drifted from {settled} to {m.Position}");
    }

    [Fact]
    public void WalksUpAWalkableSlope()
    {
        using var f = new PhysicsFixture();
        Ramp(f, 30);
        var m = Mover(f, new Vector3(0, 0.3f, 1));
        Settle(m);

        // Unhindered, 5 units from z = 1 would end at -4; the check below allows for some loss on
        // the slope.
        Walk(m, 50, direction: -Vector3.UnitZ);

        Assert.True(m.Position.Z < -3, $"stopped at {m.Position}");
        Assert.True(m.Position.Y > RampHeight(30, m.Position.Z) - 0.6f);
    }

    [Fact]
    public void CannotClimbASlopeSteeperThanTheLimit()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        Ramp(f, 60);
        var m = Mover(f, new Vector3(0, 0.02f, 2));
        Settle(m);

        Walk(m, 80, direction: -Vector3.UnitZ);

        // The bound is just over the 0.4 step offset: walking 8 units into the slope must not gain
        // height step after step.
        Assert.True(m.Position.Y < 0.45f, $"climbed to {m.Position}");
        Assert.True(m.Position.Z > -0.5f, $"walked into the slope to {m.Position}");
    }

    [Fact]
    public void SlidesDownASlopeSteeperThanTheLimit()
    {
        using var f = new PhysicsFixture();
        Ramp(f, 60);
        // At 60 degrees the resting feet are 0.4 above the surface, so 0.5 starts just clear of
        // it.
        var start = new Vector3(0, RampHeight(60, -2) + 0.5f, -2);
        var m = Mover(f, start);

        for (var i = 0; i < 50; i++) m.Move(new Vector3(0, -4f * Dt, 0), Dt);

        Assert.True(m.Position.Y < start.Y - 1f, $"stayed at {m.Position}");
        // The ramp rises toward -Z, so sliding down means a growing Z.
        Assert.True(m.Position.Z > start.Z, "slides away from the high side");
    }

    [Fact]
    public void ReportsBelowOnlyOnceItLands()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = Mover(f, new Vector3(0, 2, 0));
        var velocity = 0f;
        var airborneFrames = 0;
        // The cap of 200 ends the loop if the mover never lands.
        while (!m.IsGrounded && airborneFrames < 200)
        {
            velocity -= 20f * Dt;
            m.Move(new Vector3(0, velocity * Dt, 0), Dt);
            if (!m.IsGrounded)
            {
                airborneFrames++;
                Assert.Equal(CollisionFlags.None, m.Flags);
            }
        }

        // Falling 2 units at 20 per second squared takes about 0.45 s, so the landing comes near
        // move 22.
        Assert.InRange(airborneFrames, 15, 30);
        Assert.Equal(CollisionFlags.Below, m.Flags);
        Assert.Equal(0f, m.Position.Y, 1);
        Assert.True(m.Velocity.Y < 0);
        Assert.Contains(m.Hits, h => h.Normal.Y > 0.99f);
    }

    [Fact]
    public void HitsACeilingWhenJumpingIntoIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox(new Vector3(0, 2.5f, 0), new Vector3(4, 1, 4), name: "ceiling");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);

        // The ceiling's underside is at 2.0 and the head at about 1.8, so a rise of 0.5 must be
        // cut to about 0.2. The flags must also drop Below in that same move.
        var flags = m.Move(new Vector3(0, 0.5f, 0), Dt);

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(m.Position.Y + 1.8f, 1.95f, 2.0f);
    }

    [Fact]
    public void CrouchingChangesTheCapsuleAtOnce()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox(new Vector3(0, 1.7f, 4), new Vector3(10, 1, 4), name: "low beam");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);

        // Cast down from y = 5, so 5 less the distance is the height of the capsule's top.
        Assert.True(f.World.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var standing));
        m.Height = 0.8f;
        m.Center = new Vector3(0, 0.4f, 0);
        // No move or physics step lies between the resize and this cast, so the new shape must
        // already be in the world.
        Assert.True(f.World.RayCast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var crouched));
        Assert.Equal(1.8f, 5 - standing.Distance, 1);
        Assert.Equal(0.8f, 5 - crouched.Distance, 1);

        // The beam's underside is at 1.2: too low for 1.8, clear for 0.8.
        Walk(m, 60);
        Assert.True(m.Position.Z > 5, $"crouched mover should pass under the beam, stopped at {m.Position}");

        m.Height = 1.8f;
        m.Center = new Vector3(0, 0.9f, 0);
        Walk(m, 1);
        // Standing up at the beam's far edge, near z = 6, must not throw the mover up onto it.
        Assert.True(m.Position.Y < 0.1f);
    }

    [Fact]
    public void SlidesAlongAWallAtAnAngle()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox(new Vector3(0, 1, 3), new Vector3(20, 2, 1), name: "wall");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);

        Walk(m, 50, direction: Vector3.Normalize(new Vector3(1, 0, 1)));

        Assert.True(m.Position.Z < 2.5f - 0.39f);
        // 5 units on the diagonal are about 3.5 along X, most of which must survive the contact
        // with the wall.
        Assert.True(m.Position.X > 2.5f, $"expected to slide along the wall, at {m.Position}");
        Assert.Contains(m.Hits, h => h.Normal.Z < -0.9f);
    }

    [Fact]
    public void StopsAtDynamicBodiesWithoutPushingThem()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var crate = f.Dynamic(ShapeDesc.Box(Vector3.Zero, Vector3.One), new Vector3(0, 0.5f, 3), mass: 10, name: "crate");
        // The crate comes to rest first, so its own settling is not taken for a push.
        f.Step(30);
        var before = crate.Body!.WorldCenterOfMass;
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);

        // Moves and physics steps alternate, since a push given to the crate would only show once
        // the world steps.
        for (var i = 0; i < 40; i++)
        {
            Walk(m, 1);
            f.Step();
        }

        Assert.True(m.Position.Z < 2.5f - 0.39f);
        Assert.True(Vector3.Distance(before, crate.Body!.WorldCenterOfMass) < 0.05f);
    }

    [Theory]
    [InlineData(1f)]   // 50 units per second at 50 frames per second
    [InlineData(5f)]
    public void FastFallsLandOnThinFloorsInsteadOfPassingThrough(float perFrame)
    {
        using var f = new PhysicsFixture();
        f.StaticBox(new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10), name: "plank");
        var m = Mover(f, new Vector3(0, 20, 0));
        // The plank is 0.1 thick, so a move of 1 or 5 can start above it and end below; testing
        // only the end position would miss it. 20 or 4 moves cover the drop.
        for (var i = 0; i < 40 && !m.IsGrounded; i++) m.Move(new Vector3(0, -perFrame, 0), Dt);
        Assert.True(m.IsGrounded);
        Assert.Equal(0f, m.Position.Y, 1);
    }

    [Fact]
    public void StaysOutOfACornerWhenPushingIntoIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox(new Vector3(0, 1, 3), new Vector3(10, 2, 1), name: "north wall");
        f.StaticBox(new Vector3(3, 1, 0), new Vector3(1, 2, 10), name: "east wall");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);

        Walk(m, 100, speed: 8, direction: Vector3.Normalize(new Vector3(1, 0, 1)));

        // Both faces are at 2.5, so contact is at 2.1: the upper bound forbids entering the wall,
        // the lower allows a gap of 0.05.
        Assert.InRange(m.Position.X, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f);
        Assert.InRange(m.Position.Z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void WalksOffALedgeAndFalls()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), name: "ledge");
        var m = Mover(f, new Vector3(0, 2.02f, 0));
        Settle(m);
        var vy = 0f;
        for (var i = 0; i < 120; i++)
        {
            // On the ground a small constant push keeps contact; in the air the speed builds up,
            // starting from that push at the ledge's edge.
            vy = m.IsGrounded ? -0.75f : vy - 20 * Dt;
            m.Move(new Vector3(0, vy * Dt, 4 * Dt), Dt);
        }
        Assert.True(m.Position.Z > 4);
        Assert.Equal(0f, m.Position.Y, 1);
        Assert.True(m.IsGrounded);
    }

    [Fact]
    public void PushesOutWhenSomethingMovesIntoIt()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);
        // A wall appears where the capsule stands (a door closing, a vehicle parking on it).
        f.StaticBox(new Vector3(0.5f, 1, 0), new Vector3(0.6f, 2, 2), name: "door");
        for (var i = 0; i < 3; i++) m.Move(new Vector3(0, -0.02f, 0), Dt);
        // The door's near face is at x = 0.2, so the centre must go back to about -0.2, with 0.02
        // to spare.
        Assert.True(m.Position.X < 0.2f - 0.4f + 0.02f, $"still inside at {m.Position}");
    }

    [Fact]
    public void WalkingUnderALowCeilingReportsNothingAbove()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // 0.1 of head room: less than the step offset, but the walk itself does not go up.
        f.StaticBox(new Vector3(0, 1.9f + 0.5f + 0.1f, 3), new Vector3(10, 1, 10), name: "low ceiling");
        var m = Mover(f, new Vector3(0, 0.02f, 0));
        Settle(m);
        for (var i = 0; i < 20; i++)
        {
            m.Move(new Vector3(0, -0.02f, 0.1f), Dt);
            // Checked after each move: the head at 1.8 is under a ceiling at 2.0, so a lift by the
            // full step offset of 0.4 would touch it, and that must not show as Above.
            Assert.Equal(CollisionFlags.Below, m.Flags);
        }
        Assert.True(m.Position.Z > 1.9f);
    }
}
