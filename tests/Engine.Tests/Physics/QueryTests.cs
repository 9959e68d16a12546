/*
 * Checks what the physics world answers to rays, sphere casts, all-hit rays and sphere overlaps.
 * Each test builds a PhysicsFixture, puts static shapes in it, queries f.World and compares the
 * returned shapes by reference and order, with distances rounded to three decimals. Place supplies
 * the usual target at z = 5, so a ray from the origin along +Z meets it head on. No test steps the
 * simulation between placing and querying, so a query must see a shape as soon as it is created.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The distances belong to the position and sizes in Place, so the two must change together.
    /// For the box, centre 5 minus half its depth 0.5 gives 4.5; for the offset box the centre is 5
    /// - 1 = 4 and the face 3.5.
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { "box", 4.5f },      // 1 x 1 x 1 box at z = 5: face at 4.5
        { "sphere", 4.5f },   // radius 0.5
        { "capsule", 4.5f },  // radius 0.5, upright
        { "mesh", 5f },       // a wall quad in the plane z = 5, facing the ray (meshes are one-sided)
        { "offset-box", 3.5f }, // box with its centre moved 1 toward the ray
    };

    /// <summary>
    /// Puts one static shape of the asked kind at z = 5 and names it after the kind. Any kind
    /// without an arm of its own becomes the mesh, so a new kind needs a new arm here as well as a
    /// row in Kinds.
    /// </summary>
    private static PhysicsShape Place(PhysicsFixture f, string kind, int layer = PhysicsLayers.Default, bool trigger = false)
    {
        var at = new Vector3(0, 0, 5);
        // The mesh triangle spans x from -2 to 2 at y = 0, so the ray passes well inside it. For
        // its corners a, b, c in index order, (b - a) x (c - a) points to -Z, back at the ray;
        // swapping two indices would turn its face away and the ray would miss.
        var desc = kind switch
        {
            "box" => ShapeDesc.Box(Vector3.Zero, Vector3.One),
            "sphere" => ShapeDesc.Sphere(Vector3.Zero, 0.5f),
            "capsule" => ShapeDesc.Capsule(Vector3.Zero, 0.5f, 2f),
            "offset-box" => ShapeDesc.Box(new Vector3(0, 0, -1), Vector3.One),
            _ => ShapeDesc.FromMesh(new CollisionMesh(
                [new(-3, -2, 0), new(0, 4, 0), new(3, -2, 0)], [0, 1, 2])),
        };
        return f.Static(desc, at, layer: layer, name: kind, trigger: trigger);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RayHitsEachColliderKindWithPointNormalAndDistance(string kind, float distance)
    {
        using var f = new PhysicsFixture();
        var target = Place(f, kind);

        // The direction has length 3 on purpose. The distance must still come out in world units:
        // measured in multiples of the direction, the box would be at 1.5 instead of 4.5. The
        // unlimited range must work too.
        Assert.True(f.World.RayCast(Vector3.Zero, new Vector3(0, 0, 3), float.PositiveInfinity, PhysicsLayers.DefaultMask, TriggerQuery.Ignore, out var hit));

        Assert.Same(target, hit.Shape);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(distance, hit.Point.Z, 3);
        // The absolute value drops the sign, so this proves that the normal lies along Z with unit
        // length, not which way it points.
        Assert.Equal(-1f, MathF.Abs(hit.Normal.Z) * -1f, 3);
        // The range is a real limit: for the box, a ray of 4.4 stops 0.1 before the face and
        // reports nothing.
        Assert.False(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, distance - 0.1f, PhysicsLayers.DefaultMask, TriggerQuery.Ignore, out _));
    }

    /// <summary>
    /// A mask holds one bit per layer, 1 &lt;&lt; layer. The rows show that the default mask leaves
    /// out IgnoreRaycast while the full mask has it, that a mask of one bit finds its own layer,
    /// and that clearing just the Player bit hides a Player shape.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.Default, PhysicsLayers.DefaultMask, true)]
    [InlineData(PhysicsLayers.IgnoreRaycast, PhysicsLayers.DefaultMask, false)]
    [InlineData(PhysicsLayers.IgnoreRaycast, PhysicsLayers.AllMask, true)]
    [InlineData(PhysicsLayers.PlayerHitbox, 1 << PhysicsLayers.PlayerHitbox, true)]
    [InlineData(PhysicsLayers.Player, ~(1 << PhysicsLayers.Player), false)]
    public void RaysRespectLayerMasks(int layer, int mask, bool hits)
    {
        using var f = new PhysicsFixture();
        Place(f, "box", layer);
        Assert.Equal(hits, f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 100, mask, TriggerQuery.Ignore, out _));
    }

    [Fact]
    public void RaysPassThroughTriggersUnlessAsked()
    {
        using var f = new PhysicsFixture();
        // One unit deep around z = 3, so its near face is at 2.5, in front of the wall's face at
        // 4.5. Whichever shape comes back therefore shows whether the trigger was skipped or met.
        var volume = f.Static(ShapeDesc.Box(Vector3.Zero, new Vector3(4, 4, 1)), new Vector3(0, 0, 3), name: "volume", trigger: true);
        var wall = Place(f, "box");

        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.DefaultMask, TriggerQuery.Ignore, out var past));
        Assert.Same(wall, past.Shape);
        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.DefaultMask, TriggerQuery.Collide, out var onTrigger));
        Assert.Same(volume, onTrigger.Shape);
        Assert.Equal(2.5f, onTrigger.Distance, 3);
    }

    [Fact]
    public void RayStartingInsideAColliderSeesPastIt()
    {
        using var f = new PhysicsFixture();
        // The capsule surrounds the origin, where the ray starts. The full mask below rules out
        // the layer as the reason it is passed over; starting inside it must be enough.
        f.Static(ShapeDesc.Capsule(Vector3.Zero, 0.5f, 2f), Vector3.Zero, name: "own capsule");
        var wall = Place(f, "box");

        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 100, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var hit));
        Assert.Same(wall, hit.Shape);
    }

    /// <summary>
    /// The rows are a zero range with a zero direction, a NaN range with a good direction, and a
    /// usable range with a zero direction. Each must give false, since a zero direction cannot be
    /// normalised and NaN fails every ordered comparison.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void DegenerateRaysMissWithoutThrowing(float maxDistance, float dx, float dz)
    {
        using var f = new PhysicsFixture();
        Place(f, "box");
        var dir = new Vector3(dx, 0, dz);
        Assert.False(f.World.RayCast(Vector3.Zero, dir, maxDistance, PhysicsLayers.AllMask, TriggerQuery.Ignore, out _));
    }

    [Fact]
    public void SphereCastsMeetWhatTheSphereTouchesNotOnlyWhatItsCentreLineCrosses()
    {
        using var f = new PhysicsFixture();
        var ahead = f.StaticBox(new Vector3(0, 0, 5), Vector3.One, name: "ahead");
        // Beside the line: its near side is 0.3 off the centre line, inside a 0.5 sphere, outside a ray.
        var beside = f.StaticBox(new Vector3(0.8f, 0, 3), Vector3.One, name: "beside");
        // This body never gets a shape. It is passed further down as the body to ignore, to show
        // that ignoring an unrelated body hides nothing.
        var other = f.World.CreateBody(BodyMotion.Static, "other");

        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, new Vector3(0, 0, 2), 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var hit));
        Assert.Same(beside, hit.Shape);
        // The side box's nearest edge is at x = 0.3, z = 2.5. A sphere of radius 0.5 touches it
        // when its centre is sqrt(0.25 - 0.09) = 0.4 short of that edge, so at about 2.1.
        Assert.InRange(hit.Distance, 2.0f, 2.5f);
        Assert.True(f.World.RayCast(Vector3.Zero, Vector3.UnitZ, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var ray));
        Assert.Same(ahead, ray.Shape);

        // Past the side box's body, the box ahead is met a radius before its face.
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out hit, beside.Body));
        Assert.Same(ahead, hit.Shape);
        // Distance is how far the sphere's centre travels: the face at 4.5 less the radius 0.5 is
        // 4. The cast of 3.9 below therefore ends just short.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        // Not far enough, another body ignored, a mask without the layer, or nonsense: nothing.
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 3.9f, PhysicsLayers.AllMask, TriggerQuery.Ignore, out _, beside.Body));
        // ~1 clears bit 0 alone, so the miss depends on both boxes being on layer 0.
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20, ~1, TriggerQuery.Ignore, out _));
        Assert.False(f.World.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitZ, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out _));
        Assert.False(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out _));
        Assert.True(f.World.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out _, other));
        // Starting inside the box ahead: met where it starts.
        Assert.True(f.World.SphereCast(new Vector3(0, 0, 5), 0.2f, Vector3.UnitZ, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, out hit));
        Assert.Same(ahead, hit.Shape);
        // A sphere cast reports a shape it starts inside, at distance 0, whereas a ray skips such
        // a shape. Callers cannot swap one query for the other without handling this.
        Assert.Equal(0f, hit.Distance, 3);
    }

    [Fact]
    public void RayCastAllReportsEveryColliderOnceNearestFirst()
    {
        using var f = new PhysicsFixture();
        // The far box is created before the near one, so creation order cannot pass for distance
        // order.
        var far = f.StaticBox(new Vector3(0, 0, 9), Vector3.One, name: "far");
        var near = f.StaticBox(new Vector3(0, 0, 3), Vector3.One, name: "near");
        var mesh = f.Static(ShapeDesc.FromMesh(new CollisionMesh(
            [new(-3, -2, 0), new(0, 4, 0), new(3, -2, 0)], [0, 1, 2])), new Vector3(0, 0, 6), name: "mesh");
        // Its near face is at 19.5, beyond the range of 15.
        f.StaticBox(new Vector3(0, 0, 20), Vector3.One, name: "out of range");
        var results = new List<ShapeHit>();

        f.World.RayCastAll(Vector3.Zero, Vector3.UnitZ, 15, PhysicsLayers.AllMask, TriggerQuery.Ignore, results);

        Assert.Equal([near, mesh, far], results.Select(h => h.Shape));
        // Near faces are at 3 - 0.5 = 2.5 and 9 - 0.5 = 8.5, with the flat mesh at 6 between them.
        // The ray also leaves each box through its back face, which must not add a second entry.
        Assert.Equal([2.5f, 6f, 8.5f], results.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void SphereOverlapFindsShapesReachingInEvenWithTheirCentreOutside()
    {
        using var f = new PhysicsFixture();
        // A long wall whose centre is 6 away but whose near face is 3.5 away; a sphere 4 away whose surface is at 3.5.
        var wall = f.StaticBox(new Vector3(6, 0, 0), new Vector3(5, 1, 1), name: "wall");
        var ball = f.Static(ShapeDesc.Sphere(Vector3.Zero, 0.5f), new Vector3(0, 0, 4), name: "ball");
        var inside = f.StaticBox(new Vector3(0, 1, 0), Vector3.One, name: "inside");
        f.StaticBox(new Vector3(0, 0, -6), Vector3.One, name: "too far");
        // Box whose bounding box reaches the sphere but whose rotated shape does not.
        f.StaticBox(new Vector3(3.1f, 0, 3.1f), new Vector3(0.2f, 1, 0.2f), name: "corner");
        // Within reach, as it spans y from -2.5 to -1.5, so only its layer can keep it out of the
        // first query.
        var hidden = f.StaticBox(new Vector3(0, -2, 0), Vector3.One, PhysicsLayers.IgnoreRaycast, name: "ignored layer");
        var results = new List<PhysicsShape>();

        // The corner box must stay out: its nearest point is (3, 0, 3), about 4.24 from the
        // centre, although it is within 4 on each axis alone. A test of bounding boxes only would
        // let it in.
        f.World.OverlapSphere(Vector3.Zero, 4f, PhysicsLayers.DefaultMask, TriggerQuery.Ignore, results);
        Assert.Equal([wall, ball, inside], results);

        // The same list is passed again and must end up without repeats, so the query has to
        // replace its contents, not append to them.
        f.World.OverlapSphere(Vector3.Zero, 4f, PhysicsLayers.AllMask, TriggerQuery.Ignore, results);
        Assert.Equal([wall, ball, inside, hidden], results);
    }

    [Fact]
    public void SphereOverlapOrderIsCreationOrderWhateverThePositions()
    {
        using var f = new PhysicsFixture();
        var created = new List<PhysicsShape>();
        // Steps of 2.4 radians scatter the boxes around a circle of radius 2, so their creation
        // order follows neither the angle nor an axis. All of them lie within the query radius of
        // 3.
        for (var i = 0; i < 8; i++)
            created.Add(f.StaticBox(new Vector3(MathF.Cos(i * 2.4f) * 2, 0, MathF.Sin(i * 2.4f) * 2), new Vector3(0.5f), name: $"b{i}"));
        var results = new List<PhysicsShape>();

        f.World.OverlapSphere(Vector3.Zero, 3f, PhysicsLayers.AllMask, TriggerQuery.Ignore, results);

        Assert.Equal(created, results);
    }
}
