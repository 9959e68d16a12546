/*
 * Simulates one scripted scene twice, each time in its own fresh PhysicsFixture, and requires the
 * final poses to be equal with no tolerance, so state carried from the first run into the second
 * can fail it.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A tumbling pile and a kinematic sweeper; returns every body's pose after the run.</summary>
    private static List<(Vector3, Quaternion)> Run()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 12; i++)
        {
            var s = f.Dynamic(ShapeDesc.Box(Vector3.Zero, new Vector3(0.5f + i % 3 * 0.2f, 0.5f, 0.5f)), new Vector3(i % 4 * 0.3f, 1 + i * 0.6f, i % 3 * 0.2f), mass: 1 + i);
            s.Body!.SetPose(s.Body.WorldCenterOfMass, Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0));
            bodies.Add(s.Body);
        }
        // Its last target is x = -4 + 199 * 0.03 = 1.97, so the sweeper crosses the columns of
        // boxes, which start at x = 0 to 0.9, and adds kinematic contacts to those of the pile.
        var sweeper = f.Dynamic(ShapeDesc.Box(Vector3.Zero, new Vector3(0.5f, 2, 4)), new Vector3(-4, 1, 0), kinematic: true);
        for (var step = 0; step < 200; step++)
        {
            sweeper.Body!.DriveKinematic(new Vector3(-4 + step * 0.03f, 1, 0), Quaternion.Identity, 0.02f);
            f.Step();
            f.World.Events.Clear();
        }
        return bodies.Select(b =>
        {
            b.GetPose(out var p, out var r);
            return (p, r);
        }).ToList();
    }

    [Fact]
    public void SameSceneAndInputsGiveBitIdenticalPosesInSeparateWorlds()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.X > 0.5f);
    }
}
