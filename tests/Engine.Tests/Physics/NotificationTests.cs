/*
 * Checks which events the physics world puts in World.Events as shapes start and stop touching.
 * Each test builds a scene through PhysicsFixture, steps it and reads the list. Trigger pairs go
 * through Describe, which turns them into ordered text lines, while the collision tests loop over
 * the list themselves. Both ways empty the list after reading, so each read covers only what came
 * since the one before.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

public class NotificationTests
{
    /// <summary>
    /// Turns trigger events into "enter volume mover" style lines, in the order they were reported.
    /// Collision enters are dropped first, so the else branch that writes "exit" is reached by the
    /// remaining kinds only. It empties the caller's list, so a second call without a step in
    /// between returns nothing.
    /// </summary>
    private static List<string> Describe(List<PhysicsEvent> events)
    {
        var lines = events
            .Where(e => e.Kind != PhysicsEventKind.CollisionEnter)
            .Select(e => $"{(e.Kind == PhysicsEventKind.TriggerEnter ? "enter" : "exit")} {e.A.Owner} {e.B.Owner}")
            .ToList();
        events.Clear();
        return lines;
    }

    [Fact]
    public void MoverWalkingThroughTwoOverlappingVolumesEntersAndLeavesEachOnce()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 3, 4)), new Vector3(0, 1.5f, 4), name: "A", trigger: true);
        f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 3, 4)), new Vector3(0, 1.5f, 6), name: "B", trigger: true);
        var m = new CharacterMotor(f.World, "mover", PhysicsLayers.Player) { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) };
        m.Position = new Vector3(0, 0.02f, 0);
        var seen = new List<(string Line, float Z)>();

        for (var frame = 0; frame < 120; frame++)
        {
            // The small downward part keeps the mover pressed to the floor. At 0.1 forward per
            // frame, 120 frames ask for 12 units, well past z = 8.4 where the last exit is due.
            m.Move(new Vector3(0, -0.02f, 0.1f), 0.02f);
            f.Step();
            foreach (var line in Describe(f.World.Events)) seen.Add((line, m.Position.Z));
        }

        Assert.Equal(["enter A mover", "enter B mover", "exit A mover", "exit B mover"], seen.Select(s => s.Line));
        // Volume A spans z = 2 to 6 and B spans 4 to 8. The mover's surface is 0.4 ahead of or
        // behind its centre, so A is entered at 1.6 and left at 6.4. The tolerance of 0.11 is just
        // over one 0.1 move, because overlaps are only noticed once per step.
        Assert.Equal(2 - 0.4f, seen[0].Z, 0.11f);
        Assert.Equal(4 - 0.4f, seen[1].Z, 0.11f);
        Assert.Equal(6 + 0.4f, seen[2].Z, 0.11f);
        Assert.Equal(8 + 0.4f, seen[3].Z, 0.11f);
    }

    [Fact]
    public void StaticLevelInsideAStaticVolumeReportsNothing()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The volume reaches from y = -0.5 to 2.5 and so cuts into the floor, whose top is at 0.
        // The shapes do overlap, and the silence comes from both bodies being static.
        f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 3, 4)), new Vector3(0, 1, 0), name: "water", trigger: true);
        f.Step(3);
        Assert.Empty(Describe(f.World.Events));
    }

    [Fact]
    public void DisablingOrRemovingOneSideEndsTheOverlap()
    {
        using var f = new PhysicsFixture();
        var volume = f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 4, 4)), Vector3.Zero, name: "volume", trigger: true);
        var m = new CharacterMotor(f.World, "mover", PhysicsLayers.Player) { Radius = 0.4f, Height = 1.8f };
        // Kinematic, so gravity does not pull the crate out of the volume between steps.
        var crate = f.Dynamic(ShapeDesc.Box(Vector3.Zero, Vector3.One), new Vector3(0.5f, 0, 0), name: "crate", kinematic: true);
        f.Step();
        Assert.Equal(["enter volume mover", "enter volume crate"], Describe(f.World.Events));

        m.Enabled = false;
        f.Step();
        Assert.Equal(["exit volume mover"], Describe(f.World.Events));

        // The mover has not moved, so switching it back on must count as a fresh entry and not as
        // a continued overlap.
        m.Enabled = true;
        f.Step();
        Assert.Equal(["enter volume mover"], Describe(f.World.Events));

        // Removal ends both pairs at the next step, and the exit events still carry the removed
        // shape's owner. The extra step afterwards shows that they are reported once.
        f.World.RemoveShape(volume);
        f.Step();
        Assert.Equal(["exit volume mover", "exit volume crate"], Describe(f.World.Events));
        f.Step();
        Assert.Empty(Describe(f.World.Events));
        Assert.NotNull(crate);
    }

    [Fact]
    public void TurningATriggerSolidEndsItsPairs()
    {
        using var f = new PhysicsFixture();
        var volume = f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 4, 4)), Vector3.Zero, name: "volume", trigger: true);
        // The motor joins the world it is given, so the test needs no reference to it.
        _ = new CharacterMotor(f.World, "mover", PhysicsLayers.Player) { Radius = 0.4f, Height = 1.8f };
        f.Step();
        Assert.Equal(["enter volume mover"], Describe(f.World.Events));

        // Nothing moves here: the overlap remains, but it stops being a trigger pair, which has to
        // be reported as an exit.
        volume.IsTrigger = false;
        f.Step();
        Assert.Equal(["exit volume mover"], Describe(f.World.Events));
    }

    [Fact]
    public void LayersThatDoNotCollideDoNotTouchTriggers()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(PhysicsLayers.Trigger, PhysicsLayers.Player, false);
        f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 4, 4)), Vector3.Zero, layer: PhysicsLayers.Trigger, name: "volume", trigger: true);
        _ = new CharacterMotor(f.World, "mover", PhysicsLayers.Player) { Radius = 0.4f, Height = 1.8f };
        f.Step(2);
        Assert.Empty(Describe(f.World.Events));
    }

    /// <summary>
    /// An event holds one normal for both sides, pointing towards A. Flipping it when the shape is
    /// B gives a normal that points towards the given shape, whichever order the pair was reported
    /// in.
    /// </summary>
    private static Vector3 NormalFor(PhysicsEvent e, PhysicsShape shape) => ReferenceEquals(e.A, shape) ? e.Normal : -e.Normal;

    [Theory]
    [InlineData(0f, 0f, 20f, false)] // fired level into a wall
    [InlineData(0f, -15f, 0f, true)]  // dropped on the floor
    [InlineData(12f, 0f, 12f, false)] // at an angle into the wall
    public void ProjectileReportsItsFirstContactPointAndNormal(float vx, float vy, float vz, bool floor)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        // The near face is at z = 6 - 0.5 = 5.5. The angled shot moves as far in x as in z, so it
        // arrives near x = 5.4, well within the wall's half-width of 20.
        f.StaticBox(new Vector3(0, 2, 6), new Vector3(40, 4, 1), name: "wall");
        var start = floor ? new Vector3(0, 3, 0) : new Vector3(0, 1.5f, 0);
        var rocket = f.Dynamic(ShapeDesc.Sphere(Vector3.Zero, 0.1f), start, mass: 2f, name: "rocket");
        // Without gravity the rocket keeps a straight line, so the surface it meets depends on the
        // row's velocity alone.
        rocket.Body!.UseGravity = false;
        rocket.Body.Velocity = new Vector3(vx, vy, vz);

        PhysicsEvent? first = null;
        for (var i = 0; i < 100 && first is null; i++)
        {
            f.Step();
            foreach (var e in f.World.Events)
            {
                if (e.Kind == PhysicsEventKind.CollisionEnter && (ReferenceEquals(e.A, rocket) || ReferenceEquals(e.B, rocket)))
                {
                    // Keeps the earliest contact, even if one step reports several for the rocket.
                    first ??= e;
                }
            }
            f.World.Events.Clear();
        }

        Assert.NotNull(first);
        var contact = first.Value;
        var other = ReferenceEquals(contact.A, rocket) ? contact.B : contact.A;
        Assert.Equal(floor ? "floor" : "wall", other.Owner);
        var normal = NormalFor(contact, rocket);
        if (floor)
        {
            Assert.Equal(0f, contact.Point.Y, 0.12f);
            Assert.True(normal.Y > 0.95f, $"normal {normal}");
        }
        else
        {
            Assert.Equal(5.5f, contact.Point.Z, 0.12f);
            Assert.True(normal.Z < -0.95f, $"normal {normal}");
        }
    }

    [Fact]
    public void BodyRestingOnTheFloorReportsOneCollisionEnter()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var crate = f.Dynamic(ShapeDesc.Box(Vector3.Zero, Vector3.One), new Vector3(0, 2, 0), mass: 5, name: "crate");
        var count = 0;
        // Events are counted and cleared after every step, so contact that persists while the
        // crate lies still would raise the count if it were reported again. The crate's centre
        // falls from 2 to 0.5, half its height.
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            count += f.World.Events.Count(e => e.Kind == PhysicsEventKind.CollisionEnter);
            f.World.Events.Clear();
        }
        Assert.Equal(1, count);
        crate.Body!.GetPose(out var pos, out _);
        Assert.Equal(0.5f, pos.Y, 0.03f);
        Assert.NotNull(floor);
    }
}
