using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

// The character mover's push-out measures shallow overlaps from the capsule's core segment instead of
// running EPA: the answer must be the one EPA gives, for every kind of shape a capsule meets.
public class CapsulePenetrationTests
{
    private const float Radius = 0.35f;
    private const float HalfLength = 0.55f;

    private static RigidBodyShape Shape(string kind) => kind switch
    {
        "box" => new BoxShape(2f, 1f, 4f),
        "sphere" => new SphereShape(0.3f),
        "capsule" => new CapsuleShape(0.2f, 0.6f),
        _ => throw new ArgumentException(kind),
    };

    public static TheoryData<string, float, float, float, float, float> Overlaps => new()
    {
        // kind, shape offset from the capsule (x, y, z), pitch and yaw of the shape
        { "box", 1.3f, 0.2f, 0f, 0f, 0f },          // a wall beside the capsule, 5 cm in
        { "box", 0f, -1.3f, 0f, 0f, 0f },           // the floor under the rounded bottom, 10 cm in
        { "box", 1.5f, 0.9f, 1.5f, 0f, 30f },       // a turned box's edge against the upper half
        { "box", 0.3f, -1.2f, 0.2f, 10f, 20f },     // a tilted floor
        { "sphere", 0.6f, 0.4f, 0f, 0f, 0f },       // a hit box at the side of the chest
        { "sphere", 0.2f, 1.1f, 0.1f, 0f, 0f },     // on top of the capsule
        { "capsule", 0.5f, 0f, 0.1f, 15f, 0f },     // a leaning limb beside it
        { "capsule", 0.45f, 0.3f, 0f, 90f, 0f },    // a limb lying across it
        // Deeper than the radius: the core segment itself is inside a box, or near a hit box's core.
        { "box", 1.1f, 0.3f, 0f, 0f, 0f },          // pushed 25 cm into a wall
        { "box", 0.4f, -0.9f, 0.1f, 0f, 0f },       // sunk into the floor up to the knees
        { "box", 1.05f, 0.4f, 1.9f, 0f, 25f },      // in a turned box's corner
        { "box", 0.9f, 0.2f, 0.3f, 20f, 40f },      // in a tilted, turned box
        { "sphere", 0.1f, 0.3f, 0.05f, 0f, 0f },    // a hit box around the capsule's axis
        { "capsule", 0.08f, 0.2f, 0f, 90f, 30f },   // a limb lying just past the capsule's axis
        { "capsule", 0.15f, 0f, 0.05f, 10f, 0f },   // a leaning limb beside the axis
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void AnOverlapGivesEpasDepthNormalAndPoint(string kind, float x, float y, float z, float pitch, float yaw)
    {
        var shape = Shape(kind);
        JVector center = new Vector3(1f, 2f, 3f);
        JVector position = new Vector3(1f + x, 2f + y, 3f + z);
        JQuaternion orientation = Rotations.Euler(pitch, yaw, 0f);
        var capsule = SupportPrimitives.CreateCapsule(Radius, HalfLength);
        var identity = JQuaternion.Identity;
        Assert.True(NarrowPhase.MprEpa(capsule, shape, identity, orientation, center, position,
            out var epaPoint, out _, out var epaNormal, out var epaDepth, epaThreshold: 0f), "the case must overlap");
        Assert.True(epaDepth > 0.01f, $"EPA's depth {epaDepth}");

        Assert.True(CapsulePenetration.Find(Radius, HalfLength, center, shape, orientation, position, out var point, out var normal, out var depth));

        Assert.Equal(epaDepth, depth, 2e-3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(normal), Vector3.Normalize(epaNormal)) > 0.999f, $"normal {(Vector3)normal} against EPA's {(Vector3)epaNormal}");
        // The deepest point: as deep along the normal as EPA's; where the normal meets the capsule side-on the
        // point may lie anywhere along that side, elsewhere it is EPA's own.
        Vector3 n = Vector3.Normalize(normal), offset = point - (Vector3)epaPoint;
        Assert.True(MathF.Abs(Vector3.Dot(offset, n)) < 5e-3f, $"point {(Vector3)point} against EPA's {(Vector3)epaPoint}");
        if (MathF.Abs(n.Y) > 0.05f) Assert.True(offset.Length() < 5e-3f, $"point {(Vector3)point} against EPA's {(Vector3)epaPoint}");
    }

    // Crossing cores have no closest direction of their own: the way out is across both, by both radii.
    [Theory]
    [InlineData(0f, 0f)]     // one upright limb inside the other: parted sideways
    [InlineData(90f, 0f)]    // a lying limb through the capsule's axis
    [InlineData(90f, 45f)]
    public void CrossingCoresPartAcrossBoth(float pitch, float yaw)
    {
        var shape = Shape("capsule");
        JVector center = new Vector3(1f, 2f, 3f);
        JVector position = new Vector3(1f, 2.2f, 3f);
        JQuaternion orientation = Rotations.Euler(pitch, yaw, 0f);
        Assert.True(CapsulePenetration.Find(Radius, HalfLength, center, shape, orientation, position, out _, out var normal, out var depth));
        Assert.Equal(Radius + 0.2f, depth, 1e-4f);
        Vector3 n = normal;
        Assert.Equal(1f, n.Length(), 1e-4f);
        Assert.Equal(0f, n.Y, 1e-4f);
        Assert.Equal(0f, Vector3.Dot(n, Vector3.Transform(Vector3.UnitY, (Quaternion)orientation)), 1e-4f);
    }

    [Theory]
    [InlineData("box", 1.36f, 0f, 0f)]
    [InlineData("sphere", 0f, 1.21f, 0f)]
    [InlineData("capsule", 0.56f, 0f, 0f)]
    public void ShapesJustApartDoNotOverlap(string kind, float x, float y, float z)
    {
        var shape = Shape(kind);
        JVector center = JVector.Zero;
        JVector position = new Vector3(x, y, z);
        var identity = JQuaternion.Identity;
        Assert.False(CapsulePenetration.Find(Radius, HalfLength, center, shape, identity, position, out _, out _, out _));
    }
}
