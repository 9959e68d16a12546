/*
 * Fixes the conventions for rotations and transforms: +Z forward, +X right, +Y up, angles in
 * degrees, with roll applied first, then pitch, then yaw. The first tests call Rotations alone;
 * the later ones create entities in a World and check look-at, parent and child poses, sibling
 * order, turning and the pose stamp. Case data is kept in float arrays, which V turns into vectors
 * and Near compares within a tolerance. Changing a sign or an order here would change the meaning
 * of every stored angle.
 */
using System.Numerics;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Transforms;

public class TransformConventionTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers all three axes together. A NaN in either
    /// vector makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Worked through for (30, 90, 0): pitching forward by 30 gives (0, -0.5, 0.866), and the yaw
    /// of 90 then carries +Z over to +X, giving (0.866, -0.5, 0). With yaw applied first, the
    /// result would differ.
    /// </summary>
    public static TheoryData<float[], float[], float[]> EulerCases => new()
    {
        // euler (x, y, z) degrees, direction, rotated direction
        { new[] { 90f, 0, 0 }, new[] { 0f, 0, 1 }, new[] { 0f, -1, 0 } },      // +X tilts forward down
        { new[] { -90f, 0, 0 }, new[] { 0f, 0, 1 }, new[] { 0f, 1, 0 } },
        { new[] { 45f, 0, 0 }, new[] { 0f, 0, 1 }, new[] { 0f, -0.70710677f, 0.70710677f } },
        { new[] { 0f, 90, 0 }, new[] { 0f, 0, 1 }, new[] { 1f, 0, 0 } },       // +Y turns forward to the right
        { new[] { 0f, -90, 0 }, new[] { 0f, 0, 1 }, new[] { -1f, 0, 0 } },
        { new[] { 0f, 0, 90 }, new[] { 1f, 0, 0 }, new[] { 0f, 1, 0 } },       // +Z rolls right up
        { new[] { 0f, 0, 90 }, new[] { 0f, 1, 0 }, new[] { -1f, 0, 0 } },
        // Yaw outside pitch: turned right and then tilted down in the turned frame.
        { new[] { 30f, 90, 0 }, new[] { 0f, 0, 1 }, new[] { 0.8660254f, -0.5f, 0 } },
        // Roll first: the roll does not move forward at all.
        { new[] { 30f, 90, 45 }, new[] { 0f, 0, 1 }, new[] { 0.8660254f, -0.5f, 0 } },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesRotateByTheConventions(float[] euler, float[] direction, float[] expected) =>
        Near(V(expected), Vector3.Transform(V(direction), Rotations.Euler(V(euler))));

    /// <summary>
    /// The pitches stay within 90 degrees of level and the angles within 0 to 360, so that the
    /// numbers themselves can be compared. A pitch of 100 is the same rotation as a pitch of 80
    /// with yaw and roll each turned by 180, so it need not come back as written.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(80, 200, 10)]
    [InlineData(0, 270, 359)]
    [InlineData(300, 90, 180)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back} does not rebuild ({x}, {y}, {z})");
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    /// <summary>
    /// At a pitch of 90 or 270, yaw and roll turn about the same axis, and many angle triples
    /// describe one rotation. Only the rebuilt rotation is compared, with a wider tolerance, and
    /// not the angles.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(270, 10, 0)]
    public void EulerAtStraightUpOrDownStillRebuildsTheRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.05f);
    }

    /// <summary>
    /// In the fourth row the target is 5 higher and 8.66 ahead, which is 30 degrees up. Up is
    /// negative pitch, so it reads as 330. In the last row the target is behind and to the left,
    /// giving a yaw of 225 and not -135.
    /// </summary>
    public static TheoryData<float[], float[], float[]> LookAtCases => new()
    {
        // from, target, expected euler
        { new[] { 0f, 0, 0 }, new[] { 0f, 0, 5 }, new[] { 0f, 0, 0 } },
        { new[] { 0f, 0, 0 }, new[] { 5f, 0, 0 }, new[] { 0f, 90, 0 } },
        { new[] { 0f, 0, 0 }, new[] { 0f, -5, 5 }, new[] { 45f, 0, 0 } },
        { new[] { 1f, 1, 1 }, new[] { 1f, 6, 1 + 5 * 1.7320508f }, new[] { 330f, 0, 0 } },
        { new[] { 0f, 0, 0 }, new[] { -3f, 0, -3 }, new[] { 0f, 225, 0 } },
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAtPointsForwardAtTheTargetWithUpKept(float[] from, float[] target, float[] expectedEuler)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = w.CreateEntity("Eye").Transform;
        t.Position = V(from);
        t.LookAt(V(target), Vector3.UnitY);
        Near(Vector3.Normalize(V(target) - V(from)), t.Forward);
        Assert.True(MathF.Abs(t.Right.Y) < 1e-4f, "look-at must not roll");
        // An upside-down pose would also have a level right axis, so the roll check above needs
        // this one beside it.
        Assert.True(t.Up.Y > 0);
        Near(V(expectedEuler), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void LookAtWithAnotherUpAndStraightAlongUpStaysValid()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = w.CreateEntity("Eye").Transform;
        // The chosen up is already at right angles to the view direction, so the result must match
        // it exactly.
        t.LookAt(new Vector3(0, 0, 5), Vector3.UnitX);
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Up);
        // Here the target lies along the up vector, their cross product is zero, and no right axis
        // follows from them. The roll is left open; only the direction and a finite rotation are
        // required.
        t.LookAt(new Vector3(0, 5, 0), Vector3.UnitY);
        Near(Vector3.UnitY, t.Forward);
        Assert.True(float.IsFinite(t.Rotation.W));
    }

    public static TheoryData<float[], float[], float[], float[]> HierarchyCases => new()
    {
        // parent position, parent euler, parent scale, child local position
        { new[] { 0f, 0, 0 }, new[] { 0f, 0, 0 }, new[] { 1f, 1, 1 }, new[] { 1f, 2, 3 } },
        { new[] { 1f, 2, 3 }, new[] { 0f, 90, 0 }, new[] { 2f, 2, 2 }, new[] { 1f, 0, 0 } },
        { new[] { -4f, 0, 7 }, new[] { 30f, 45, 10 }, new[] { 1f, 3, 0.5f }, new[] { 0.5f, -1, 2 } },
    };

    [Theory]
    [MemberData(nameof(HierarchyCases))]
    public void WorldAndLocalRoundTrip(float[] parentPos, float[] parentEuler, float[] parentScale, float[] childLocal)
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var parent = w.CreateEntity("Parent").Transform;
        parent.LocalPosition = V(parentPos);
        parent.LocalEulerAngles = V(parentEuler);
        parent.LocalScale = V(parentScale);
        var child = w.CreateEntity("Child", parent.Entity).Transform;
        child.LocalPosition = V(childLocal);
        child.LocalRotation = Rotations.Euler(10, 20, 30);

        // The expected position is built by hand: scale, rotate, then move. For the second row,
        // (1, 0, 0) doubles to (2, 0, 0), a yaw of 90 turns that into (0, 0, -2), and adding (1,
        // 2, 3) gives (1, 2, 1).
        var expected = V(parentPos) + Vector3.Transform(V(childLocal) * V(parentScale), Rotations.Euler(V(parentEuler)));
        Near(expected, child.Position);
        Near(expected, parent.TransformPoint(V(childLocal)));
        Near(V(childLocal), parent.InverseTransformPoint(child.Position));
        // In a System.Numerics quaternion product the right operand is applied first, so the
        // child's own rotation acts before the parent's.
        Near(Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, parent.Rotation * child.LocalRotation)), child.Forward);
        // These two lines show only that each pair of methods undoes itself, here under the
        // parent's scale as well as its rotation.
        Near(new Vector3(0.3f, -2, 5), parent.InverseTransformDirection(parent.TransformDirection(new Vector3(0.3f, -2, 5))));
        Near(new Vector3(0.3f, -2, 5), parent.InverseTransformVector(parent.TransformVector(new Vector3(0.3f, -2, 5))));
        Near(Vector3.Transform(new Vector3(1, 0, 0), child.Rotation), child.Right);

        // Setting the world pose writes the matching local pose.
        child.Position = new Vector3(9, 8, 7);
        // The rotation is set after the position, and the next check shows that it must not move
        // the child.
        child.Rotation = Rotations.Euler(5, 6, 7);
        Near(new Vector3(9, 8, 7), child.Position);
        Assert.True(Rotations.Angle(Rotations.Euler(5, 6, 7), child.Rotation) < 0.01f);

        // Re-parenting keeps the world pose when asked, else the local pose.
        var other = w.CreateEntity("Other").Transform;
        other.Position = new Vector3(3, 0, 0);
        other.EulerAngles = new Vector3(0, 180, 0);
        var worldPos = child.Position;
        var worldRot = child.Rotation;
        child.SetParent(other, keepWorldPose: true);
        Near(worldPos, child.Position);
        Assert.True(Rotations.Angle(worldRot, child.Rotation) < 0.01f);
        // Read while the child is under the other parent. After the next move the same local
        // numbers must remain, even though the world position they give changes.
        var local = child.LocalPosition;
        child.SetParent(parent, keepWorldPose: false);
        Near(local, child.LocalPosition);
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndCyclesAreRefused()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var root = w.CreateEntity("Root");
        var a = w.CreateEntity("A", root);
        var b = w.CreateEntity("B", root);
        var c = w.CreateEntity("C", root);
        Assert.Equal(new[] { "A", "B", "C" }, Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).Name));
        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "C", "A", "B" }, Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).Name));
        // Moving C to the front shifts A to 1 and B to 2, so an index held across a reorder is no
        // longer valid.
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        // A is a child of the root, so this would close a loop, and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(a.Transform));
        using var other = new World(new WorldOptions { LogToConsole = false });
        // A parent must belong to the same world as its child.
        Assert.Throws<InvalidOperationException>(() => other.CreateEntity("X").Transform.SetParent(root.Transform));
    }

    [Fact]
    public void RotateInSelfAndWorldSpace()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = w.CreateEntity("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(30, 0, 0), RelativeTo.Self); // pitch in the turned frame
        // The pitch acts about the already turned right axis, as in the (30, 90, 0) case of
        // EulerCases.
        Near(new Vector3(0.8660254f, -0.5f, 0), t.Forward);
        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), RelativeTo.World);
        Near(Vector3.UnitX, t.Forward);
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A yaw of 90 carries +X to -Z, so the point one unit to the right ends up one unit
        // behind.
        Near(new Vector3(0, 0, -1), t.Position);
    }

    [Fact]
    public void WorldPoseStampChangesWithAnyAncestorAndOnlyThen()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var a = w.CreateEntity("A").Transform;
        var b = w.CreateEntity("B", a.Entity).Transform;
        var c = w.CreateEntity("C", b.Entity).Transform;
        var other = w.CreateEntity("Other").Transform;
        long seen = c.WorldPoseStamp;
        // Moving an unrelated entity or changing the order of siblings leaves the pose alone, so
        // the stamp must stay the same. Code that caches by stamp relies on this to avoid needless
        // work.
        other.Position = Vector3.One;
        c.SetAsFirstSibling();
        Assert.Equal(seen, c.WorldPoseStamp);
        a.LocalRotation = Rotations.Euler(0, 10, 0);
        // Arguments are evaluated left to right: the old stamp is passed first, then seen takes
        // the new one. Each such line compares with the previous stamp and prepares the next
        // comparison.
        Assert.NotEqual(seen, seen = c.WorldPoseStamp);
        b.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(seen, seen = c.WorldPoseStamp);
        c.SetParent(other, keepWorldPose: false);
        Assert.NotEqual(seen, seen = c.WorldPoseStamp);
        // After the move A is no longer above C, so a change to it must not reach C's stamp.
        a.LocalPosition = Vector3.UnitX;
        Assert.Equal(seen, c.WorldPoseStamp);
    }

    [Fact]
    public void AnUnsetQuaternionMeansNoRotation()
    {
        using var w = new World(new WorldOptions { LogToConsole = false });
        var t = w.CreateEntity("T").Transform;
        // default is a quaternion of four zeros, which is no valid rotation. The local setter
        // stores the identity in its place, and the world setter below must end up facing +Z too.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        t.Rotation = default;
        Near(Vector3.UnitZ, t.Forward);
    }
}
