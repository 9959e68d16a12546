using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// One Jitter body with the rigid-body settings our components expose. The body's pose is its entity's
/// pose; Jitter's body origin sits at the centre of mass, offset by <see cref="CenterOfMass"/> in entity space.
/// Forces are accumulated here and turned into impulses right before the next step, so a force added in a
/// frame acts in the very next step (Jitter's own force shows one step late).
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<PhysicsShape> _shapes = new(1);
    private BodyMotion _motion;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _hasForce;

    internal PhysicsBody(PhysicsWorld world, JRigidBody jitter, BodyMotion motion, object? owner)
    {
        World = world;
        Jitter = jitter;
        Owner = owner;
        jitter.Tag = this;
        _motion = motion;
        jitter.MotionType = ToJitter(motion);
        jitter.AffectedByGravity = true;
        ApplyDamping();
    }

    public PhysicsWorld World { get; }
    internal JRigidBody Jitter { get; }

    /// <summary>The component this body stands for (a rigid body, a collider's own static body or a mover).</summary>
    public object? Owner { get; }

    /// <summary>A character mover's capsule: counts as moving for triggers although Jitter sees it as static.</summary>
    public bool IsCharacter { get; init; }

    public bool IsRemoved { get; private set; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    public BodyMotion Motion
    {
        get => _motion;
        set
        {
            if (_motion == value) return;
            var wasDynamic = _motion == BodyMotion.Dynamic;
            _motion = value;
            Jitter.MotionType = ToJitter(value);
            if (value != BodyMotion.Dynamic)
            {
                if (value == BodyMotion.Kinematic)
                {
                    Jitter.Velocity = JVector.Zero;
                    Jitter.AngularVelocity = JVector.Zero;
                }
                ClearForces();
            }
            else if (!wasDynamic)
            {
                UpdateMass();
                Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether its overlaps count for triggers: every body but the static level (movers count).</summary>
    public bool ReportsTriggers => _motion != BodyMotion.Static || IsCharacter;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive and finite.");
            _mass = value;
            UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Jitter.AffectedByGravity = value;
            if (value && _motion == BodyMotion.Dynamic) Jitter.SetActivationState(true);
        }
    }

    /// <summary>Linear drag per second: velocity is scaled by 1 / (1 + drag * dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>Centre of mass in the entity's local space.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            GetPose(out var pos, out var rot);
            _centerOfMass = value;
            SetPose(pos, rot);
            foreach (var s in _shapes) s.Rebuild();
        }
    }

    public Vector3 WorldCenterOfMass => Jitter.Position;

    public Vector3 Velocity
    {
        get => Jitter.Velocity;
        set
        {
            if (_motion == BodyMotion.Static) return;
            Jitter.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Jitter.AngularVelocity;
        set
        {
            if (_motion == BodyMotion.Static) return;
            Jitter.AngularVelocity = value;
        }
    }

    public bool IsSleeping => !Jitter.IsActive;

    /// <summary>The entity pose that corresponds to the body's current simulated pose.</summary>
    public void GetPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Jitter.Orientation;
        var com = Jitter.Position;
        position = (Vector3)com - Vector3.Transform(_centerOfMass, rotation);
    }

    /// <summary>Places the body where its entity is now (teleport; kinematic bodies keep zero velocity).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        rotation = rotation.LengthSquared() > 0 ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var com = position + Vector3.Transform(_centerOfMass, rotation);
        Jitter.Position = com;
        Jitter.Orientation = rotation;
    }

    /// <summary>
    /// Drives a kinematic body to its entity's pose by the end of the next step through its velocity, so Jitter
    /// moves it inside the step (pushing what is in the way) instead of a teleport that rebuilds its tree node
    /// and contacts at once. Large jumps (a respawn) still teleport.
    /// </summary>
    public void DriveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        rotation = rotation.LengthSquared() > 0 ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var target = position + Vector3.Transform(_centerOfMass, rotation);
        var delta = target - (Vector3)Jitter.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            SetPose(position, rotation);
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        Jitter.Velocity = delta / dt;
        Quaternion current = Jitter.Orientation;
        var turn = rotation * Quaternion.Conjugate(current);
        if (turn.W < 0) turn = -turn;
        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        if (sinHalf < 1e-7f)
        {
            Jitter.AngularVelocity = JVector.Zero;
            return;
        }
        var angle = 2f * MathF.Atan2(sinHalf, turn.W);
        var axis = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf;
        Jitter.AngularVelocity = axis * (angle / dt);
    }

    /// <summary>Stops a kinematic body that reached its pose, so it can sleep.</summary>
    public void StopKinematic()
    {
        if (((Vector3)Jitter.Velocity).LengthSquared() > 0) Jitter.Velocity = JVector.Zero;
        if (((Vector3)Jitter.AngularVelocity).LengthSquared() > 0) Jitter.AngularVelocity = JVector.Zero;
    }

    private const float TeleportDistance = 5f;

    public Vector3 PointVelocity(Vector3 worldPoint) =>
        (Vector3)Jitter.Velocity + Vector3.Cross(Jitter.AngularVelocity, worldPoint - (Vector3)Jitter.Position);

    /// <summary>Continuous force for the next step (newtons).</summary>
    public void AddForce(Vector3 force)
    {
        if (_motion != BodyMotion.Dynamic) return;
        _force += force;
        MarkForces();
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (_motion != BodyMotion.Dynamic) return;
        _force += force;
        _torque += Vector3.Cross(worldPoint - (Vector3)Jitter.Position, force);
        MarkForces();
    }

    public void AddTorque(Vector3 torque)
    {
        if (_motion != BodyMotion.Dynamic) return;
        _torque += torque;
        MarkForces();
    }

    /// <summary>Instant change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_motion != BodyMotion.Dynamic) return;
        JVector j = impulse;
        Jitter.ApplyImpulse(j, true);
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (_motion != BodyMotion.Dynamic) return;
        JVector j = impulse;
        JVector p = worldPoint;
        Jitter.ApplyImpulse(j, p, true);
    }

    internal void ApplyPendingForces(float dt)
    {
        if (!_hasForce) return;
        _hasForce = false;
        if (_motion == BodyMotion.Dynamic)
        {
            if (_force != Vector3.Zero) AddImpulse(_force * dt);
            if (_torque != Vector3.Zero)
            {
                JVector t = _torque * dt;
                var delta = JVector.Transform(t, Jitter.Data.InverseInertiaWorld);
                Jitter.AngularVelocity += delta;
                Jitter.SetActivationState(true);
            }
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal bool HasPendingForces => _hasForce;

    private void MarkForces()
    {
        if (_hasForce) return;
        _hasForce = true;
        World.OnForcesAdded(this);
    }

    private void ClearForces()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
    }

    internal void AddShape(PhysicsShape shape)
    {
        if (!_shapes.Contains(shape)) _shapes.Add(shape);
        shape.AttachTo(this);
    }

    internal void RemoveShape(PhysicsShape shape)
    {
        if (!_shapes.Remove(shape)) return;
        if (shape.Body == this) shape.AttachTo(null);
    }

    internal void OnShapesChanged() => UpdateMass();

    internal void MarkRemoved()
    {
        IsRemoved = true;
        _shapes.Clear();
    }

    /// <summary>Inertia from the solid shapes only (triggers carried by the body add no mass), scaled to <see cref="Mass"/>.</summary>
    private void UpdateMass()
    {
        if (_motion != BodyMotion.Dynamic || IsRemoved) return;
        var inertia = new JSymmetricMatrix();
        var total = 0f;
        foreach (var s in Jitter.Shapes)
        {
            // Triggers carried by the body add no mass, nor do triangles (they have no volume).
            if (s is IOwnedShape { Owner.IsTrigger: true } or TriangleShape) continue;
            s.CalculateMassInertia(out var i, out _, out var m);
            if (!(m > 0) || !float.IsFinite(m)) continue;
            inertia = new JSymmetricMatrix(
                inertia.M11 + i.M11, inertia.M12 + i.M12, inertia.M13 + i.M13,
                inertia.M22 + i.M22, inertia.M23 + i.M23, inertia.M33 + i.M33);
            total += m;
        }
        if (total <= 0)
        {
            inertia = new JSymmetricMatrix(_mass, 0, 0, _mass, 0, _mass);
        }
        else
        {
            var k = _mass / total;
            inertia = new JSymmetricMatrix(inertia.M11 * k, inertia.M12 * k, inertia.M13 * k,
                inertia.M22 * k, inertia.M23 * k, inertia.M33 * k);
        }
        Jitter.SetMassInertia(inertia, _mass, false);
    }

    private void ApplyDamping()
    {
        var dt = World.FixedDeltaTime;
        var linear = 1f - 1f / (1f + _drag * dt);
        var angular = 1f - 1f / (1f + _angularDrag * dt);
        Jitter.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    private static MotionType ToJitter(BodyMotion motion) => motion switch
    {
        BodyMotion.Static => MotionType.Static,
        BodyMotion.Kinematic => MotionType.Kinematic,
        _ => MotionType.Dynamic,
    };

    public override string ToString() => $"{_motion} body of {Owner}";
}
