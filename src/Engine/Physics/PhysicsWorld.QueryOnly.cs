using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>Owner of a query-only shape: places it before a query when its entity moved.</summary>
internal interface IQueryPoseOwner
{
    void RefreshQueryPose();
}

/// <summary>
/// Query-only shapes (an avatar's hit boxes, which follow animated bones every frame) are kept out of
/// Jitter's tree: moving a static body there costs a tree update and wakes its neighbours, every step, for
/// shapes that only rays, overlaps and sweeps ever read. Here they are a list in creation order, placed
/// lazily (only when a query that can see their layers runs after some transform moved) and tested one by
/// one against their bounds; moving bodies that sweep into one get a collision notification.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private readonly List<PhysicsShape> _queryOnly = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<(PhysicsBody Body, JVector Start)> _movingBodies = new();
    private HashSet<long> _queryContacts = new();
    private HashSet<long> _queryContactsNext = new();
    private int _queryOnlyLayers;
    private bool _queryLayersStale;
    private bool _queryPosesStale = true;
    private long _queryPosesStamp = -1;

    /// <summary>The world's pose clock (unchanged = nothing moved); without one, poses are refreshed before every query.</summary>
    internal Func<long>? PoseStamp { get; set; }

    internal IReadOnlyList<PhysicsShape> QueryOnlyShapes => _queryOnly;

    internal void AddQueryOnly(PhysicsShape shape)
    {
        var index = _queryOnly.BinarySearch(shape, ShapeById.Instance);
        if (index < 0) _queryOnly.Insert(~index, shape);
        _queryLayersStale = true;
        _queryPosesStale = true;
    }

    internal void RemoveQueryOnly(PhysicsShape shape)
    {
        var index = _queryOnly.BinarySearch(shape, ShapeById.Instance);
        if (index >= 0) _queryOnly.RemoveAt(index);
        _queryLayersStale = true;
    }

    /// <summary>Brings query-only shapes on the query's layers to their entities' poses, once per change of the pose clock.</summary>
    private void SyncQueryPoses(int mask)
    {
        if (_queryOnly.Count == 0) return;
        if (_queryLayersStale)
        {
            _queryOnlyLayers = 0;
            foreach (var s in _queryOnly) _queryOnlyLayers |= 1 << s.Layer;
            _queryLayersStale = false;
        }
        if ((mask & _queryOnlyLayers) == 0) return;
        var stamp = PoseStamp?.Invoke() ?? -1;
        if (stamp >= 0 && stamp == _queryPosesStamp && !_queryPosesStale) return;
        _queryPosesStale = false;
        // By index: a scale change rebuilds a shape, which takes it out and puts it back at the same place.
        for (var i = 0; i < _queryOnly.Count; i++) (_queryOnly[i].Owner as IQueryPoseOwner)?.RefreshQueryPose();
        _queryPosesStamp = stamp;
    }

    /// <summary>Nearest query-only hit along a normalised ray, if nearer than <paramref name="best"/>.</summary>
    private bool RayCastQueryOnly(JVector origin, JVector direction, float maxDistance, ref float best, out PhysicsShape? shape, out JVector normal)
    {
        shape = null;
        normal = default;
        if (_queryOnly.Count == 0) return false;
        SyncQueryPoses(_queryMask);
        foreach (var q in _queryOnly)
        {
            if (!Accepts(q, _queryMask, _queryTriggers, _queryIgnore, _queryIgnoreToo)) continue;
            var bounds = q.QueryBounds;
            if (!bounds.RayIntersect(origin, direction, out var enter) || enter > maxDistance || enter > best) continue;
            foreach (var js in q.JitterShapes)
            {
                if (!RayHitsQueryShape(q, js, origin, direction, out var lambda, out var n)) continue;
                if (lambda > maxDistance || lambda >= best) continue;
                best = lambda;
                shape = q;
                normal = n;
            }
        }
        return shape is not null;
    }

    /// <summary>Every query-only shape along the ray (all of its hits; the caller keeps the nearest per shape).</summary>
    private void RayCollectQueryOnly(JVector origin, JVector direction)
    {
        if (_queryOnly.Count == 0) return;
        SyncQueryPoses(_queryMask);
        foreach (var q in _queryOnly)
        {
            if (!Accepts(q, _queryMask, _queryTriggers, _queryIgnore, _queryIgnoreToo)) continue;
            var bounds = q.QueryBounds;
            if (!bounds.RayIntersect(origin, direction, out var enter) || enter > _rayMax) continue;
            foreach (var js in q.JitterShapes)
            {
                if (!RayHitsQueryShape(q, js, origin, direction, out var lambda, out var n) || !(lambda < _rayMax)) continue;
                _allHits.Add(new ShapeHit(q, _rayOrigin + _rayDirection * lambda, n, lambda));
            }
        }
    }

    // Same rule as the tree's rays: a shape that holds the origin is looked past.
    private static bool RayHitsQueryShape(PhysicsShape q, RigidBodyShape js, JVector origin, JVector direction, out float lambda, out JVector normal)
    {
        var orientation = q.QueryOrientation;
        var position = q.QueryPosition;
        if (!NarrowPhase.RayCast(js, orientation, position, origin, direction, out lambda, out normal)) return false;
        return lambda > 0 || normal.LengthSquared() > 0;
    }

    private void OverlapSphereQueryOnly(JVector center, float radius, int mask, TriggerQuery triggers, List<PhysicsShape> results)
    {
        if (_queryOnly.Count == 0) return;
        SyncQueryPoses(mask);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        var identity = JQuaternion.Identity;
        foreach (var q in _queryOnly)
        {
            if (!Accepts(q, mask, triggers, null, null)) continue;
            var bounds = q.QueryBounds;
            if (JBoundingBox.Disjoint(box, bounds)) continue;
            var orientation = q.QueryOrientation;
            var position = q.QueryPosition;
            foreach (var js in q.JitterShapes)
            {
                if (!NarrowPhase.Overlap(sphere, js, identity, orientation, center, position)) continue;
                results.Add(q);
                break;
            }
        }
    }

    /// <summary>A sphere cast against query-only shapes, if one is met sooner than <paramref name="best"/>.</summary>
    private bool SphereCastQueryOnly(float radius, JVector origin, JVector direction, float maxDistance, ref ShapeHit best, bool haveBest)
    {
        if (_queryOnly.Count == 0) return false;
        SyncQueryPoses(_queryMask);
        if ((_queryMask & _queryOnlyLayers) == 0) return false;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var extent = new JVector(radius);
        var end = origin + direction * maxDistance;
        var box = new JBoundingBox(JVector.Min(origin, end) - extent, JVector.Max(origin, end) + extent);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var found = false;
        foreach (var q in _queryOnly)
        {
            if (!Accepts(q, _queryMask, _queryTriggers, _queryIgnore, null)) continue;
            var bounds = q.QueryBounds;
            if (JBoundingBox.Disjoint(box, bounds)) continue;
            var orientation = q.QueryOrientation;
            var position = q.QueryPosition;
            foreach (var js in q.JitterShapes)
            {
                if (!NarrowPhase.Sweep(sphere, js, identity, orientation, origin, position, direction, zero,
                        out _, out var pointB, out var normal, out var lambda)) continue;
                if (lambda > maxDistance || (haveBest && lambda >= best.Distance)) continue;
                best = new ShapeHit(q, pointB, -(Vector3)normal, lambda);
                haveBest = true;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// A character's capsule sweep against query-only shapes, if one is met sooner than <paramref name="best"/>.
    /// These are other players' limbs: they stop a character walking into them, but one the capsule is already
    /// inside (two players spawned on one point, a limb swung into it) never stops it, and nothing pushes it
    /// out: it walks out as it likes. A push-out would move each peer's own player away from the other's copy,
    /// which lags behind: both the same way, so an overlapping pair slid off across the map together, pressed
    /// into walls and down through the floor.
    /// </summary>
    private bool SweepCapsuleQueryOnly(PhysicsShape sweeper, float radius, float halfLength, JVector center, JVector direction, float distance, ref ShapeHit best, bool haveBest)
    {
        if (_queryOnly.Count == 0) return false;
        SyncQueryPoses((int)_layerCollides[sweeper.Layer]);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var extent = new JVector(radius, radius + halfLength, radius);
        var end = center + direction * distance;
        var box = new JBoundingBox(JVector.Min(center, end) - extent, JVector.Max(center, end) + extent);
        var identity = JQuaternion.Identity;
        var found = false;
        var zero = JVector.Zero;
        foreach (var q in _queryOnly)
        {
            if (!SweepAccepts(sweeper, q)) continue;
            var bounds = q.QueryBounds;
            if (JBoundingBox.Disjoint(box, bounds)) continue;
            var orientation = q.QueryOrientation;
            var position = q.QueryPosition;
            foreach (var js in q.JitterShapes)
            {
                if (CapsulePenetration.Find(radius, halfLength, center, js, orientation, position, out _, out _, out _)) continue;
                if (!NarrowPhase.Sweep(capsule, js, identity, orientation, center, position, direction, zero,
                        out _, out var pointB, out var normal, out var lambda)) continue;
                if (lambda > distance || (haveBest && lambda >= best.Distance)) continue;
                // The sweep's normal points from the capsule to the obstacle; ours points out of the obstacle.
                best = new ShapeHit(q, pointB, -(Vector3)normal, lambda);
                haveBest = true;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Before Jitter's step: where each awake dynamic body starts, for the contact check after it.</summary>
    private void RecordMovingBodies()
    {
        _movingBodies.Clear();
        if (_queryOnly.Count == 0) return;
        foreach (var body in _bodies)
        {
            if (body.Motion != BodyMotion.Dynamic || body.IsSleeping || body.Shapes.Count == 0) continue;
            _movingBodies.Add((body, body.Jitter.Position));
        }
    }

    /// <summary>
    /// Collision enters between moving bodies and query-only shapes: each solid shape of a body is swept
    /// along the step's motion. Jitter never sees these shapes, so there is no push, only the notification
    /// (a rocket striking a limb); a pair reports again only after it stopped touching for a step.
    /// </summary>
    private void QueryOnlyContacts()
    {
        _queryContactsNext.Clear();
        var zero = JVector.Zero;
        foreach (var (body, start) in _movingBodies)
        {
            if (body.IsRemoved) continue;
            var jitter = body.Jitter;
            JVector end = jitter.Position;
            var motion = end - start;
            var orientation = jitter.Orientation;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var own = shapes[i];
                if (own.IsTrigger || !own.IsLive) continue;
                // Layers that never meet a query-only layer (vehicles and hit boxes) cost nothing here.
                var meets = (int)_layerCollides[own.Layer];
                SyncQueryPoses(meets);
                if ((meets & _queryOnlyLayers) == 0) continue;
                foreach (var js in own.JitterShapes)
                {
                    var swept = js.WorldBoundingBox;
                    swept = new JBoundingBox(JVector.Min(swept.Min, swept.Min - motion), JVector.Max(swept.Max, swept.Max - motion));
                    foreach (var q in _queryOnly)
                    {
                        if (q.IsTrigger || !CanTouch(own, q)) continue;
                        var bounds = q.QueryBounds;
                        if (JBoundingBox.Disjoint(swept, bounds)) continue;
                        var key = ((long)own.Id << 32) | (uint)q.Id;
                        if (_queryContactsNext.Contains(key)) continue;
                        var qOrientation = q.QueryOrientation;
                        var qPosition = q.QueryPosition;
                        var hitAny = false;
                        JVector point = default, normal = default;
                        foreach (var qs in q.JitterShapes)
                        {
                            if (!NarrowPhase.Sweep(js, qs, orientation, qOrientation, start, qPosition, motion, zero,
                                    out _, out var pointB, out var n, out var lambda) || lambda > 1f) continue;
                            hitAny = true;
                            point = pointB;
                            normal = n;
                            break;
                        }
                        if (!hitAny) continue;
                        _queryContactsNext.Add(key);
                        if (_queryContacts.Contains(key)) continue;
                        // Ours points toward the moving body; the sweep's from it to the struck shape.
                        Vector3 toward = -(Vector3)normal;
                        if (toward.LengthSquared() < 1e-12f)
                            toward = ((Vector3)motion).LengthSquared() > 1e-12f ? -Vector3.Normalize(motion) : Vector3.UnitY;
                        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, own, q, point, toward));
                    }
                }
            }
        }
        (_queryContacts, _queryContactsNext) = (_queryContactsNext, _queryContacts);
        _movingBodies.Clear();
    }

    private sealed class ShapeById : IComparer<PhysicsShape>
    {
        public static readonly ShapeById Instance = new();
        public int Compare(PhysicsShape? x, PhysicsShape? y) => x!.Id.CompareTo(y!.Id);
    }
}
