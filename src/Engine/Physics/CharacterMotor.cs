using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// The kinematic capsule of a character mover and its collide-and-slide move, which Jitter does not offer.
/// A move runs three passes on capsule sweeps: up (step offset and upward motion), sideways (horizontal
/// motion, sliding along what it meets, at most four bounces), down (undo the step lift plus downward motion).
/// Ground steeper than the slope limit counts as wall while moving sideways and is slid down in the down
/// pass, so it cannot be climbed; a step attempt that lands on such ground is redone without lifting. The
/// capsule is kept a small skin away from surfaces because Jitter reports no normal for sweeps that start
/// touching. It moves only itself: it stops at every solid collider and pushes nothing.
/// </summary>
internal sealed class CharacterMotor
{
    private const float Skin = 0.01f;
    private const int MaxSlides = 4;
    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly List<MotorHit> _hits = new();
    private readonly List<MotorHit> _attemptHits = new();
    private readonly List<(PhysicsShape Shape, Vector3 PushOut, float Depth, Vector3 Point)> _penetrations = new();
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private Vector3 _position;
    private bool _mayOverlap = true;

    public CharacterMotor(PhysicsWorld world, object? owner, int layer)
    {
        World = world;
        Body = world.CreateBody(BodyMotion.Static, owner, isCharacter: true);
        Shape = world.CreateShape(CapsuleDesc(), owner);
        Shape.Layer = layer;
        Body.AddShape(Shape);
        SyncBody();
    }

    public PhysicsWorld World { get; }
    public PhysicsBody Body { get; }
    public PhysicsShape Shape { get; }

    public float SlopeLimit { get; set; } = 45f;
    public float StepOffset { get; set; } = 0.3f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 0.01f);
            Shape.Desc = CapsuleDesc();
            _mayOverlap = true;
        }
    }

    /// <summary>Total height, caps included; never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 0f);
            Shape.Desc = CapsuleDesc();
            _mayOverlap = true;
        }
    }

    /// <summary>Capsule centre relative to <see cref="Position"/>.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            _mayOverlap = true;
            SyncBody();
        }
    }

    /// <summary>The entity position the capsule hangs from.</summary>
    public Vector3 Position
    {
        get => _position;
        set
        {
            if (_position == value) return;
            _position = value;
            _mayOverlap = true;
            SyncBody();
        }
    }

    public CollisionFlags Flags { get; private set; }
    public bool IsGrounded => (Flags & CollisionFlags.Below) != 0;
    public Vector3 Velocity { get; private set; }

    /// <summary>Contacts of the last move, in the order they happened.</summary>
    public IReadOnlyList<MotorHit> Hits => _hits;

    public bool Enabled
    {
        get => Shape.Enabled;
        set
        {
            Shape.Enabled = value;
            _mayOverlap = true;
        }
    }

    private float HalfLength => MathF.Max(0f, EffectiveHeight * 0.5f - _radius);
    private float EffectiveHeight => MathF.Max(_height, 2 * _radius);
    private float WalkableCos => MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;

    public CollisionFlags Move(Vector3 motion, float dt)
    {
        _hits.Clear();
        var start = _position;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z))
            throw new ArgumentException($"A character move must be finite; got {motion}.", nameof(motion));

        // Push out of overlaps only when something may have caused one: a size change, a teleport, or a
        // sweep of the last move that started touching (something moved into the capsule).
        var centre = _position + _center;
        if (_mayOverlap)
        {
            _mayOverlap = false;
            centre = Depenetrate(centre);
        }
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var canStep = StepOffset > 0 && IsGrounded && motion.Y <= 0 && horizontal.LengthSquared() > 1e-12f;

        var result = Attempt(centre, horizontal, motion.Y, canStep ? StepOffset : 0f);
        if (canStep && result.SteepLanding)
        {
            _attemptHits.Clear();
            result = Attempt(centre, horizontal, motion.Y, 0f);
        }
        _hits.AddRange(_attemptHits);
        _attemptHits.Clear();

        Flags = result.Flags;
        _position = result.Centre - _center;
        Velocity = dt > 0 ? (_position - start) / dt : Vector3.Zero;
        SyncBody();
        return Flags;
    }

    private (Vector3 Centre, CollisionFlags Flags, bool SteepLanding) Attempt(Vector3 centre, Vector3 horizontal, float vertical, float lift)
    {
        _attemptHits.Clear();
        var flags = CollisionFlags.None;
        var pos = centre;

        var rise = lift + MathF.Max(vertical, 0f);
        var lifted = 0f;
        if (rise > 0)
        {
            // A ceiling that only shortens the step lift is no contact of the move itself.
            var moved = SweepStraight(ref pos, Up, rise, ref flags, vertical > 0);
            lifted = MathF.Min(lift, moved);
        }

        if (horizontal.LengthSquared() > 1e-12f) Slide(ref pos, horizontal, ref flags, sideways: true);

        var steep = false;
        var fall = lifted + MathF.Max(-vertical, 0f);
        // A lifted move may only land on ground no higher than the step offset above where the feet were:
        // the rounded bottom would otherwise ride up edges higher than the step offset.
        var highestStep = lift > 0 ? centre.Y - HalfLength - _radius + lift + 1e-3f : float.PositiveInfinity;
        if (fall > 0) steep = SlideDown(ref pos, fall, highestStep, ref flags);
        return (pos, flags, steep);
    }

    /// <summary>Straight sweep up that stops at the first contact; returns the distance moved.</summary>
    private float SweepStraight(ref Vector3 pos, Vector3 dir, float distance, ref CollisionFlags flags, bool reportsAbove)
    {
        if (!Sweep(pos, dir, distance + Skin, out var hit))
        {
            pos += dir * distance;
            return distance;
        }
        var travel = MathF.Max(0f, MathF.Min(distance, hit.Distance - Skin));
        pos += dir * travel;
        if (reportsAbove)
        {
            flags |= CollisionFlags.Above;
            Record(hit, dir, distance);
        }
        return travel;
    }

    private void Slide(ref Vector3 pos, Vector3 move, ref CollisionFlags flags, bool sideways)
    {
        var remaining = move;
        var walkable = WalkableCos;
        for (var i = 0; i < MaxSlides; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f) return;
            var dir = remaining / dist;
            if (!Sweep(pos, dir, dist + Skin, out var hit))
            {
                pos += remaining;
                return;
            }
            var travel = MathF.Max(0f, MathF.Min(dist, hit.Distance - Skin));
            pos += dir * travel;
            Record(hit, dir, dist);
            var n = hit.Normal;
            if (n.Y >= walkable) flags |= CollisionFlags.Below;
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (sideways && n.Y < walkable && n.Y > -0.3f)
            {
                // Too steep to walk on: push back horizontally only, so the slope cannot be climbed.
                var flat = new Vector3(n.X, 0, n.Z);
                n = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -dir;
            }
            remaining = dir * (dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
            if (sideways && remaining.Y > 0 && n.Y < walkable)
                remaining.Y = 0;
        }
    }

    /// <summary>Down pass; returns true when the first ground met is too steep to stand on or above <paramref name="highestStep"/>.</summary>
    private bool SlideDown(ref Vector3 pos, float distance, float highestStep, ref CollisionFlags flags)
    {
        if (!Sweep(pos, -Up, distance + Skin, out var hit))
        {
            pos -= Up * distance;
            return false;
        }
        var travel = MathF.Max(0f, MathF.Min(distance, hit.Distance - Skin));
        pos -= Up * travel;
        Record(hit, -Up, distance);
        if (hit.Point.Y > highestStep) return true;
        if (hit.Normal.Y <= 0.05f)
        {
            // Touching a wall or a ceiling edge on the way down: keep falling along it.
            flags |= CollisionFlags.Sides;
            var rest = -Up * (distance - travel);
            var side = new Vector3(hit.Normal.X, 0, hit.Normal.Z);
            if (side.LengthSquared() > 1e-8f) Slide(ref pos, rest - Vector3.Normalize(side) * Vector3.Dot(rest, Vector3.Normalize(side)), ref flags, sideways: false);
            return false;
        }
        flags |= CollisionFlags.Below;
        if (IsWalkable(hit, pos)) return false;

        // Too steep: slide down along it with what is left of the fall.
        var remaining = -Up * (distance - travel);
        remaining -= hit.Normal * Vector3.Dot(remaining, hit.Normal);
        Slide(ref pos, remaining, ref flags, sideways: false);
        return true;
    }

    /// <summary>
    /// Edge contacts report the capsule's rounded normal; a short ray down next to the contact finds the
    /// face the capsule actually stands on.
    /// </summary>
    private bool IsWalkable(in ShapeHit hit, Vector3 capsuleCentre)
    {
        var walkable = WalkableCos;
        if (hit.Normal.Y >= walkable) return true;
        // Probe just beyond the contact, away from the capsule's axis: on a step edge that is the step's top.
        var fromAxis = new Vector3(hit.Point.X - capsuleCentre.X, 0, hit.Point.Z - capsuleCentre.Z);
        var outward = fromAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(fromAxis) * 0.02f : Vector3.Zero;
        var origin = hit.Point + outward + Up * 0.05f;
        if (!World.RayCast(origin, -Up, 0.1f, PhysicsLayers.AllMask, TriggerQuery.Ignore, out var face, Body)) return false;
        return face.Normal.Y >= walkable && World.CanTouch(Shape, face.Shape);
    }

    private bool Sweep(Vector3 centre, Vector3 dir, float distance, out ShapeHit hit)
    {
        if (!World.SweepCapsule(Shape, _radius, HalfLength, centre, dir, distance, out hit)) return false;
        if (hit.Normal.LengthSquared() < 1e-8f)
        {
            // Started touching: Jitter gives no normal. Treat it as a wall facing the motion for now and
            // push out of the overlap at the start of the next move.
            hit = hit with { Normal = -dir, Distance = 0 };
            _mayOverlap = true;
        }
        return true;
    }

    private Vector3 Depenetrate(Vector3 centre)
    {
        for (var i = 0; i < 4; i++)
        {
            if (World.CapsulePenetrations(Shape, _radius, HalfLength, centre, _penetrations) == 0) break;
            var deepest = _penetrations[0];
            foreach (var p in _penetrations)
            {
                if (p.Depth > deepest.Depth) deepest = p;
            }
            centre += deepest.PushOut * (deepest.Depth + Skin);
        }
        _penetrations.Clear();
        return centre;
    }

    private void Record(in ShapeHit hit, Vector3 dir, float length) =>
        _attemptHits.Add(new MotorHit(hit.Shape, hit.Point, hit.Normal, dir, length));

    private void SyncBody() => Body.SetPose(_position + _center, Quaternion.Identity);

    private ShapeDesc CapsuleDesc() => ShapeDesc.Capsule(Vector3.Zero, _radius, MathF.Max(_height, 2 * _radius));

    public void Remove() => World.RemoveBody(Body);
}
