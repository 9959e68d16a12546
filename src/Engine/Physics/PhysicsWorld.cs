/*
 * Owns the Jitter world and wraps it in the engine's own bodies, shapes, layer rules and event
 * list. Creation and removal go through this class, which keeps its lookup lists in line with
 * Jitter's and refuses such calls while a step runs. Step applies queued forces and wheels, runs
 * Jitter, then turns what happened into events: Jitter's begin-collide callback only queues pairs,
 * and ResolveContacts converts them once the simulation has finished. The same layer matrix and
 * group rule decide Jitter's broad phase pairs and the separate sweeps against query-only shapes.
 * Events pile up across steps until the owner clears them.
 */
using System.Numerics;
using Jitter2;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Shooter.Engine.Physics;

/// <summary>
/// The physics of one engine world: a Jitter world in deterministic solve mode, our shapes and bodies, the
/// layer collision matrix, trigger bookkeeping and the notifications of the last step. Stepped on the
/// calling thread only, so several worlds can run side by side in one process.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter
{
    /// <summary>
    /// Maps a Jitter shape id to the engine shape that owns it; one engine shape can hold several
    /// Jitter shapes. Arbiter keys carry these ids, so contacts are traced back through this table.
    /// </summary>
    private readonly Dictionary<ulong, PhysicsShape> _shapesById = new();
    private readonly List<PhysicsBody> _forceBodies = new();
    private readonly List<WheelSuspension> _wheels = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PendingContact> _pendingContacts = new();
    private readonly HashSet<ArbiterKey> _pendingKeys = new();
    /// <summary>
    /// One row per layer, where bit b of row a means that a and b collide. SetLayerCollision writes
    /// both rows, so the matrix stays symmetric and reading one row is enough.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[PhysicsLayers.Count];
    private readonly TriggerTracker _triggers;
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextShapeId = 1;
    /// <summary>
    /// True only inside Step; ThrowIfStepping reads it to keep bodies and shapes from being created
    /// or removed midway, and to stop Step from re-entering itself.
    /// </summary>
    private bool _stepping;

    public PhysicsWorld(float fixedDeltaTime = 0.02f)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // values.
        if (!(fixedDeltaTime > 0)) throw new ArgumentOutOfRangeException(nameof(fixedDeltaTime), fixedDeltaTime, "The physics step must be positive.");
        FixedDeltaTime = fixedDeltaTime;
        Jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            SolverIterations = (6, 4),
        };
        Jitter.Gravity = new Vector3(0, -9.81f, 0);
        Jitter.BroadPhaseFilter = this;
        // All bits set: every pair of layers collides until SetLayerCollision turns it off.
        Array.Fill(_layerCollides, uint.MaxValue);
        _triggers = new TriggerTracker(this);
        _onBeginCollide = OnBeginCollide;
    }

    internal JWorld Jitter { get; }

    public float FixedDeltaTime { get; }

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Notifications of the last step, in a stable order; the owner delivers and clears them.</summary>
    public List<PhysicsEvent> Events => _events;

    public int StepCount { get; private set; }

    internal IReadOnlyList<WheelSuspension> Wheels => _wheels;

    public PhysicsBody CreateBody(BodyMotion motion, object? owner, bool isCharacter = false)
    {
        ThrowIfStepping("create a body");
        var jitter = Jitter.CreateRigidBody();
        var body = new PhysicsBody(this, jitter, motion, owner) { IsCharacter = isCharacter };
        jitter.BeginCollide += _onBeginCollide;
        _bodies.Add(body);
        return body;
    }

    public void RemoveBody(PhysicsBody body)
    {
        // A second removal does nothing, and because this comes before the stepping check it does
        // not throw during a step either.
        if (body.IsRemoved) return;
        ThrowIfStepping("remove a body");
        // Loops over a copy, since RemoveShape changes the body's own shape list.
        foreach (var shape in body.Shapes.ToArray()) body.RemoveShape(shape);
        _forceBodies.Remove(body);
        // Runs backwards so that RemoveAt does not shift an unvisited wheel past the index.
        for (var i = _wheels.Count - 1; i >= 0; i--)
        {
            if (_wheels[i].Body == body) _wheels.RemoveAt(i);
        }
        body.Jitter.BeginCollide -= _onBeginCollide;
        _bodies.Remove(body);
        Jitter.Remove(body.Jitter);
        body.MarkRemoved();
    }

    public PhysicsShape CreateShape(ShapeDesc desc, object? owner)
    {
        ThrowIfStepping("create a shape");
        ValidateDesc(desc);
        // Ids start at 1 and only grow, so sorting by id gives creation order, which the
        // query-only list relies on for its binary search. Validation runs first, so a rejected
        // description uses up no id.
        var shape = new PhysicsShape(this, _nextShapeId++, desc, owner);
        return shape;
    }

    public void RemoveShape(PhysicsShape shape)
    {
        ThrowIfStepping("remove a shape");
        shape.Body?.RemoveShape(shape);
        shape.Remove();
    }

    internal void AddWheel(WheelSuspension wheel)
    {
        // Adding a wheel twice is harmless; a duplicate entry would apply its force twice per
        // step.
        if (!_wheels.Contains(wheel)) _wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelSuspension wheel) => _wheels.Remove(wheel);

    /// <summary>Whether colliders on the two layers collide and touch triggers (queries use masks instead).</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        PhysicsLayers.CheckLayer(layerA);
        PhysicsLayers.CheckLayer(layerB);
        if (collide)
        {
            // Both directions are written: for layers 2 and 5, bit 5 of row 2 and bit 2 of row 5.
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        else
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_layerCollides[layerA] & (1u << layerB)) != 0;

    /// <summary>One fixed step: pending forces and wheel forces, the simulation, then contact and trigger notifications.</summary>
    public void Step(float dt)
    {
        ThrowIfStepping("step");
        if (!(dt > 0) || !float.IsFinite(dt)) throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step needs a positive, finite time.");
        _stepping = true;
        try
        {
            foreach (var body in _forceBodies) body.ApplyPendingForces(dt);
            _forceBodies.Clear();
            // Every wheel computes before any wheel applies, so no result depends on a force
            // another wheel has just added or on list order.
            foreach (var wheel in _wheels) wheel.Compute(dt);
            foreach (var wheel in _wheels) wheel.Apply();
            // Must come right before the simulation: QueryOnlyContacts sweeps each body from this
            // recorded start to where Jitter leaves it.
            RecordMovingBodies();
            Jitter.Step(dt, false);
            QueryOnlyContacts();
            ResolveContacts();
            _triggers.Update(_events);
            StepCount++;
        }
        finally
        {
            // Runs even when a step throws, otherwise the world would refuse every later change.
            _stepping = false;
        }
    }

    /// <summary>Contacts form only between solid shapes whose layers collide and that are not parts of one moving group.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that carry no engine shape have no rules here and are let through.
        if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
        return SolidsCollide(a.Owner, b.Owner);
    }

    internal bool SolidsCollide(PhysicsShape a, PhysicsShape b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        return CanTouch(a, b);
    }

    /// <summary>Group and layer rules shared by contacts and triggers.</summary>
    internal bool CanTouch(PhysicsShape a, PhysicsShape b)
    {
        // Group 0 means ungrouped. Two shapes of the same group skip each other only if both have
        // a non-static body; if either is static or has no body, the layer matrix decides.
        if (a.Group != 0 && a.Group == b.Group
            && a.Body is { Motion: not BodyMotion.Static } && b.Body is { Motion: not BodyMotion.Static }) return false;
        return (_layerCollides[a.Layer] & (1u << b.Layer)) != 0;
    }

    internal void Register(RigidBodyShape shape, PhysicsShape owner) => _shapesById[shape.ShapeId] = owner;

    internal void Unregister(RigidBodyShape shape) => _shapesById.Remove(shape.ShapeId);

    internal void OnForcesAdded(PhysicsBody body) => _forceBodies.Add(body);

    internal void OnShapeFilterChanged(PhysicsShape shape) => shape.Rebuild();

    internal void OnShapeTriggerChanged(PhysicsShape shape)
    {
        _triggers.OnTriggerFlagChanged(shape);
        shape.Rebuild();
    }

    internal void OnShapeRemoved(PhysicsShape shape) => _triggers.OnShapeRemoved(shape);


    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        // A pair that begins touching more than once within a step is queued once, giving one
        // event.
        if (!_pendingKeys.Add(key)) return;
        _pendingContacts.Add(new PendingContact(key, arbiter.Body1, arbiter.Body2));
    }

    private void ResolveContacts()
    {
        foreach (var pending in _pendingContacts)
        {
            // Pairs with a shape that is no longer registered are dropped without an event.
            if (!_shapesById.TryGetValue(pending.Key.Key1, out var s1) || !_shapesById.TryGetValue(pending.Key.Key2, out var s2))
                continue;
            // Orient the pair so that A sits on the arbiter's first body: the contact normal points toward it.
            var a = s1.Body?.Jitter == pending.Body1 ? s1 : s2;
            var b = ReferenceEquals(a, s1) ? s2 : s1;
            Vector3 point, normal;
            if (Jitter.GetArbiter(pending.Key.Key1, pending.Key.Key2, out var arbiter) && arbiter is not null)
            {
                ref var data = ref arbiter.Handle.Data;
                ref var c = ref FirstContact(ref data);
                point = (Vector3)arbiter.Body1.Position + (Vector3)c.RelativePosition1;
                // Jitter's normal points from the first body into the second; ours points toward the first.
                normal = -(Vector3)c.Normal;
            }
            else
            {
                // The contact already ended within this step: report the midpoint and the line between the bodies.
                Vector3 p1 = pending.Body1.Position, p2 = pending.Body2.Position;
                // With the first body at (0, 2, 0) and the second at the origin, this gives the
                // point (0, 1, 0) and the normal (0, 1, 0).
                point = (p1 + p2) * 0.5f;
                var d = p1 - p2;
                // Bodies closer than about a millionth of a unit give no usable direction, and
                // normalising a zero vector would yield NaN, so up is used.
                normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            }
            // Both branches leave the normal pointing toward the first body; it is flipped when A
            // does not sit there.
            if (a.Body?.Jitter != pending.Body1) normal = -normal;
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionEnter, a, b, point, normal));
        }
        _pendingContacts.Clear();
        _pendingKeys.Clear();
    }

    private static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        var used = data.UsageMask;
        if ((used & ContactData.MaskContact0) != 0) return ref data.Contact0;
        if ((used & ContactData.MaskContact1) != 0) return ref data.Contact1;
        if ((used & ContactData.MaskContact2) != 0) return ref data.Contact2;
        if ((used & ContactData.MaskContact3) != 0) return ref data.Contact3;
        // With no usage bit set, the first slot is returned, since a ref return must point at
        // something.
        return ref data.Contact0;
    }

    /// <summary>
    /// The shape is null when this returns false, despite its non-nullable type, so check the
    /// result first.
    /// </summary>
    internal bool TryGetShape(ulong shapeId, out PhysicsShape shape) => _shapesById.TryGetValue(shapeId, out shape!);

    private void ThrowIfStepping(string what)
    {
        if (_stepping) throw new InvalidOperationException($"Cannot {what} while the physics world is stepping (step {StepCount}).");
    }

    private static void ValidateDesc(ShapeDesc desc)
    {
        switch (desc.Kind)
        {
            // Zero sizes pass; the negated test also catches NaN. Kinds without a case here are
            // not checked.
            case ShapeKind.Box when !(desc.Size.X >= 0 && desc.Size.Y >= 0 && desc.Size.Z >= 0):
                throw new ArgumentException($"A box needs a non-negative size; got {desc.Size}.", nameof(desc));
            case ShapeKind.Sphere or ShapeKind.Capsule when !(desc.Radius >= 0) || !(desc.Height >= 0):
                throw new ArgumentException($"Radius and height must be non-negative; got {desc.Radius} and {desc.Height}.", nameof(desc));
        }
    }

    public void Dispose() => Jitter.Dispose();

    private readonly record struct PendingContact(ArbiterKey Key, JRigidBody Body1, JRigidBody Body2);
}
