using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// The physics of one engine world, kept as a world service. In each fixed step it places the bodies whose
/// entities moved (kinematic bodies, static colliders, teleported bodies), runs the simulation, writes the
/// poses of simulated bodies back to their entities, then, in the after-step phase, delivers trigger and
/// collision notifications to the enabled components of both entities. Game code reaches it through
/// <see cref="Physics"/>, which resolves the current world.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<PhysicsEvent> _dispatch = new();
    private readonly List<ShapeHit> _shapeHits = new();
    private readonly List<PhysicsShape> _shapes = new();

    private PhysicsScene(World world)
    {
        World = world;
        Simulation = new PhysicsWorld(world.Time.FixedDeltaTime) { PoseStamp = () => world.PoseStamp };
        world.AddFrameHook(FramePhase.PhysicsStep, _ => Step());
        world.AddFrameHook(FramePhase.AfterPhysicsStep, _ => Deliver());
    }

    public World World { get; }

    internal PhysicsWorld Simulation { get; }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = world.GetService<PhysicsScene>();
        if (scene is null)
        {
            scene = new PhysicsScene(world);
            world.SetService(scene);
        }
        return scene;
    }

    public Vector3 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = value;
    }

    /// <summary>Stops (or restores) contacts and trigger notifications between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Simulation.SetLayerCollision(layerA, layerB, !ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Simulation.LayersCollide(layerA, layerB);

    /// <summary>Nearest collider along a ray, skipping triggers unless asked; the direction need not be normalised.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore: null);

    /// <summary>
    /// The same ray looking past every collider of <paramref name="ignore"/> and <paramref name="ignoreToo"/> (either
    /// may be null): what a camera riding in a vehicle sees around its own vehicle. Query-only colliders belong
    /// to no body (their hits name none), so they are never looked past.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance, int layerMask, TriggerQuery triggers,
        RigidBody? ignore, RigidBody? ignoreToo = null)
    {
        hit = default;
        if (!Simulation.RayCast(origin, direction, maxDistance, layerMask, triggers, out var shapeHit, ignore?.Body, ignoreToo?.Body)) return false;
        return TryMakeHit(shapeHit, out hit);
    }

    /// <summary>
    /// First collider a sphere meets when swept along a ray (skipping triggers unless asked, looking past the colliders
    /// of <paramref name="ignore"/>); the hit's distance is how far the centre travelled, 0 when the sphere overlaps a
    /// collider where it starts. What keeps a camera, whose picture has width, off a wall.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore, RigidBody? ignore = null)
    {
        hit = default;
        if (!Simulation.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out var shapeHit, ignore?.Body)) return false;
        return TryMakeHit(shapeHit, out hit);
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Simulation.RayCastAll(origin, direction, maxDistance, layerMask, triggers, _shapeHits);
        foreach (var h in _shapeHits)
        {
            if (TryMakeHit(h, out var hit)) results.Add(hit);
        }
        _shapeHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// Every collider overlapping a sphere, each once, into <paramref name="results"/> (cleared first), in
    /// creation order, which is the same on every peer that built the same scene. Unlike rays, overlaps
    /// look at all layers and include triggers unless told otherwise: splash hit boxes may be triggers.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Component> results, int layerMask = PhysicsLayers.AllMask,
        TriggerQuery triggers = TriggerQuery.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Simulation.OverlapSphere(center, radius, layerMask, triggers, _shapes);
        foreach (var s in _shapes)
        {
            if (s.Owner is Component c && !c.IsDestroyed) results.Add(c);
        }
        _shapes.Clear();
        return results.Count;
    }

    private static bool TryMakeHit(in ShapeHit h, out RayHit hit)
    {
        hit = default;
        if (h.Shape.Owner is not Component collider || collider.IsDestroyed) return false;
        var body = h.Shape.Body?.Owner as RigidBody;
        hit = new RayHit(collider, body, h.Point, h.Normal, h.Distance);
        return true;
    }

    internal void Add(RigidBody body) => _bodies.Add(body);
    internal void Remove(RigidBody body) => _bodies.Remove(body);
    internal void Add(Collider collider) => _colliders.Add(collider);
    internal void Remove(Collider collider) => _colliders.Remove(collider);
    internal void Add(CharacterMover mover) => _movers.Add(mover);
    internal void Remove(CharacterMover mover) => _movers.Remove(mover);
    internal void Add(WheelCollider wheel) => _wheels.Add(wheel);
    internal void Remove(WheelCollider wheel) => _wheels.Remove(wheel);

    /// <summary>The enabled rigid body a collider on <paramref name="entity"/> belongs to: its own or the nearest parent's.</summary>
    internal static RigidBody? FindBody(Entity entity)
    {
        for (var t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.TryGetComponent<RigidBody>(out var rb) && rb.IsActiveAndEnabled && rb.Body is not null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Moving colliders that share their top-most rigid-body ancestor (an avatar's hit boxes and its falling
    /// body; a vehicle and the rider attached to its seat) never collide with each other. Separate bodies
    /// under a plain parent (props under a map root) still do, and static colliders collide with everything.
    /// </summary>
    internal static int GroupOf(Entity entity)
    {
        Entity? top = null;
        for (var t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity.TryGetComponent<RigidBody>(out _)) top = t.Entity;
        }
        if (top is null) return 0;
        return s_groups.GetValue(top, static _ => new GroupId(Interlocked.Increment(ref s_nextGroup))).Value;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Entity, GroupId> s_groups = new();
    private static int s_nextGroup;

    private sealed record GroupId(int Value);

    /// <summary>Frees the Jitter world's unmanaged buffers; the scene is unusable afterwards.</summary>
    public void Dispose() => Simulation.Dispose();

    /// <summary>One fixed step and its notifications, as the frame loop runs them (the bench times this).</summary>
    internal void StepAndDeliver()
    {
        Step();
        Deliver();
    }

    private void Step()
    {
        SyncToPhysics();
        Simulation.Step(World.Time.FixedDeltaTime);
        SyncFromPhysics();
    }

    /// <summary>Bodies, colliders, movers and wheels take their entities' poses and settings.</summary>
    internal void SyncToPhysics()
    {
        foreach (var rb in _bodies) rb.SyncToPhysics();
        foreach (var c in _colliders) c.SyncToPhysics();
        foreach (var m in _movers) m.SyncToPhysics();
        foreach (var w in _wheels) w.SyncToPhysics();
    }

    /// <summary>Simulated bodies write their poses back to their entities.</summary>
    internal void SyncFromPhysics()
    {
        foreach (var rb in _bodies) rb.SyncFromPhysics();
    }

    private void Deliver()
    {
        if (Simulation.Events.Count == 0) return;
        _dispatch.AddRange(Simulation.Events);
        Simulation.Events.Clear();
        foreach (var e in _dispatch)
        {
            if (e.A.Owner is not Component a || e.B.Owner is not Component b) continue;
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                    // An enter is news only while both colliders are still live.
                    if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) break;
                    DeliverTrigger(a, e.A, b, enter: true);
                    DeliverTrigger(b, e.B, a, enter: true);
                    break;
                case PhysicsEventKind.TriggerExit:
                    // Exits also reach the side that is still alive when the other was disabled or destroyed.
                    DeliverTrigger(a, e.A, b, enter: false);
                    DeliverTrigger(b, e.B, a, enter: false);
                    break;
                default:
                    if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) break;
                    DeliverCollision(a, e.A, b, e.B, e.Point, e.Normal);
                    DeliverCollision(b, e.B, a, e.A, e.Point, -e.Normal);
                    break;
            }
        }
        _dispatch.Clear();
    }

    private static void DeliverTrigger(Component self, PhysicsShape selfShape, Component other, bool enter)
    {
        var entity = self.Entity;
        if (entity.IsDestroyed) return;
        if (enter) entity.DispatchTriggerEnter(other);
        else entity.DispatchTriggerExit(other);
        if (selfShape.Body?.Owner is RigidBody rb && rb.Entity != entity && !rb.Entity.IsDestroyed)
        {
            if (enter) rb.Entity.DispatchTriggerEnter(other);
            else rb.Entity.DispatchTriggerExit(other);
        }
    }

    private static void DeliverCollision(Component self, PhysicsShape selfShape, Component other, PhysicsShape otherShape, Vector3 point, Vector3 normal)
    {
        var entity = self.Entity;
        if (entity.IsDestroyed) return;
        var otherBody = otherShape.Body?.Owner as RigidBody;
        var selfVelocity = selfShape.Body is { Motion: not BodyMotion.Static } sb ? sb.PointVelocity(point) : Vector3.Zero;
        var otherVelocity = otherShape.Body is { Motion: not BodyMotion.Static } ob ? ob.PointVelocity(point) : Vector3.Zero;
        var info = new CollisionInfo(other, otherBody, point, normal, selfVelocity - otherVelocity);
        entity.DispatchCollisionEnter(info);
        if (selfShape.Body?.Owner is RigidBody rb && rb.Entity != entity && !rb.Entity.IsDestroyed)
            rb.Entity.DispatchCollisionEnter(info);
    }
}
