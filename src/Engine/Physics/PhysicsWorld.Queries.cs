using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>Ray casts, sphere overlaps and the capsule sweeps of the character mover, on Jitter's tree.</summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly HashSet<PhysicsShape> _seen = new();
    private readonly List<ShapeHit> _allHits = new();
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.RayCastFilterPost? _rayCollect;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPre? _castPre;
    private int _queryMask;
    private TriggerQuery _queryTriggers;
    private PhysicsBody? _queryIgnore;
    private PhysicsBody? _queryIgnoreToo;
    private PhysicsShape? _sweeper;

    /// <summary>
    /// Nearest hit along a ray. The direction need not be normalised; distances are in world units. A collider
    /// that contains the origin is not reported, so rays cast from inside a character's capsule see past it.
    /// Shapes of <paramref name="ignore"/> and <paramref name="ignoreToo"/> are looked past.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, TriggerQuery triggers, out ShapeHit hit,
        PhysicsBody? ignore = null, PhysicsBody? ignoreToo = null)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance, mask, triggers, ignore, ignoreToo)) return false;
        JVector o = origin, d = direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Jitter.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : Jitter.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        PhysicsShape? shape = found && proxy is IOwnedShape owned ? owned.Owner : null;
        if (shape is null) lambda = float.PositiveInfinity;
        if (RayCastQueryOnly(o, d, maxDistance, ref lambda, out var queryShape, out var queryNormal))
        {
            shape = queryShape;
            normal = queryNormal;
        }
        if (shape is null) return false;
        hit = new ShapeHit(shape, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// First shape a sphere of <paramref name="radius"/> meets when swept from <paramref name="origin"/> along
    /// <paramref name="direction"/> (need not be normalised) up to <paramref name="maxDistance"/>; the hit's distance
    /// is how far the centre travelled. A shape the sphere overlaps where it starts is met at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, TriggerQuery triggers, out ShapeHit hit,
        PhysicsBody? ignore = null)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius) || !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(maxDistance)) return false;
        if (!PrepareRay(ref direction, maxDistance, mask, triggers, ignore, null)) return false;
        // The ray's own filter, under the sweep's delegate type: PrepareRay set up what it looks at.
        _castPre ??= RayPre;
        JVector o = origin, d = direction;
        bool found = Jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _castPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda)
            && proxy is IOwnedShape;
        // Jitter's sweep normal points from the sphere to the obstacle; ours points out of the obstacle.
        if (found) hit = new ShapeHit(((IOwnedShape)proxy!).Owner, pointB, -(Vector3)normal, lambda);
        if (SphereCastQueryOnly(radius, o, d, maxDistance, ref hit, found)) found = true;
        return found;
    }

    /// <summary>Every collider along a ray (one hit each, the nearest), sorted by distance.</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, TriggerQuery triggers, List<ShapeHit> results, PhysicsBody? ignore = null)
    {
        results.Clear();
        if (!PrepareRay(ref direction, maxDistance, mask, triggers, ignore, null)) return 0;
        JVector o = origin, d = direction;
        _allHits.Clear();
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayMax = maxDistance;
        Jitter.DynamicTree.RayCast(o, d, _rayPre, _rayCollect, out _, out _, out _);
        RayCollectQueryOnly(o, d);
        _allHits.Sort(static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Shape.Id.CompareTo(y.Shape.Id));
        _seen.Clear();
        foreach (var h in _allHits)
        {
            if (_seen.Add(h.Shape)) results.Add(h);
        }
        _allHits.Clear();
        return results.Count;
    }

    /// <summary>Every collider overlapping a sphere, each once, ordered by creation.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, TriggerQuery triggers, List<PhysicsShape> results)
    {
        results.Clear();
        if (!float.IsFinite(radius) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        radius = MathF.Max(radius, 1e-4f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var extent = new Vector3(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        _seen.Clear();
        JVector c = center;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IOwnedShape owned || proxy is not RigidBodyShape jshape) continue;
            var shape = owned.Owner;
            if (!Accepts(shape, mask, triggers, null, null) || _seen.Contains(shape)) continue;
            var body = jshape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(sphere, jshape, identity, ori, c, pos))
            {
                _seen.Add(shape);
                results.Add(shape);
            }
        }
        _candidates.Clear();
        OverlapSphereQueryOnly(c, radius, mask, triggers, results);
        results.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return results.Count;
    }

    /// <summary>First solid shape a capsule (upright, centred at <paramref name="center"/>) meets when swept.</summary>
    internal bool SweepCapsule(PhysicsShape sweeper, float radius, float halfLength, Vector3 center, Vector3 direction, float distance, out ShapeHit hit)
    {
        hit = default;
        _sweeper = sweeper;
        _sweepPre ??= SweepPre;
        JVector c = center, d = direction;
        var q = JQuaternion.Identity;
        var found = Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, q, c, d, distance, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        _sweeper = null;
        var haveHit = found && proxy is IOwnedShape;
        // Jitter's sweep normal points from the capsule to the obstacle; ours points out of the obstacle.
        if (haveHit) hit = new ShapeHit(((IOwnedShape)proxy!).Owner, pointB, -(Vector3)normal, lambda);
        if (SweepCapsuleQueryOnly(sweeper, radius, halfLength, c, d, distance, ref hit, haveHit)) haveHit = true;
        return haveHit;
    }

    /// <summary>
    /// Penetrations of an upright capsule with solid shapes the sweeper collides with: push-out direction and
    /// depth. Query-only shapes (other players' limbs) push nobody out; see SweepCapsuleQueryOnly.
    /// </summary>
    internal int CapsulePenetrations(PhysicsShape sweeper, float radius, float halfLength, Vector3 center, List<(PhysicsShape Shape, Vector3 PushOut, float Depth, Vector3 Point)> results)
    {
        results.Clear();
        var extent = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(center - extent, center + extent);
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        JVector c = center;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IOwnedShape owned || proxy is not RigidBodyShape jshape) continue;
            if (!SweepAccepts(sweeper, owned.Owner)) continue;
            var body = jshape.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (CapsulePenetration.Find(radius, halfLength, c, jshape, ori, pos, out var pA, out var normal, out var depth) && depth > 0)
            {
                results.Add((owned.Owner, -(Vector3)normal, depth, pA));
            }
        }
        _candidates.Clear();
        return results.Count;
    }

    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayMax;

    private bool PrepareRay(ref Vector3 direction, float maxDistance, int mask, TriggerQuery triggers, PhysicsBody? ignore, PhysicsBody? ignoreToo)
    {
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0)) return false;
        direction /= len;
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnore = ignore;
        _queryIgnoreToo = ignoreToo;
        _rayPre ??= RayPre;
        _rayPost ??= RayPost;
        _rayCollect ??= RayCollect;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is IOwnedShape owned && Accepts(owned.Owner, _queryMask, _queryTriggers, _queryIgnore, _queryIgnoreToo);

    // A ray that starts inside a shape reports lambda 0 with a zero normal: look past that shape.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        result.Lambda > 0 || result.Normal.LengthSquared() > 0;

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (!RayPost(result) || result.Entity is not IOwnedShape owned) return false;
        if (result.Lambda < _rayMax)
            _allHits.Add(new ShapeHit(owned.Owner, _rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda));
        return false;
    }

    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is IOwnedShape owned && _sweeper is not null && SweepAccepts(_sweeper, owned.Owner);

    private bool SweepAccepts(PhysicsShape sweeper, PhysicsShape other) =>
        !ReferenceEquals(other.Body, sweeper.Body) && !other.IsTrigger && CanTouch(sweeper, other);

    private static bool Accepts(PhysicsShape shape, int mask, TriggerQuery triggers, PhysicsBody? ignore, PhysicsBody? ignoreToo) =>
        (mask & (1 << shape.Layer)) != 0
        && (triggers == TriggerQuery.Collide || !shape.IsTrigger)
        && (ignore is null || !ReferenceEquals(shape.Body, ignore))
        && (ignoreToo is null || !ReferenceEquals(shape.Body, ignoreToo));
}
