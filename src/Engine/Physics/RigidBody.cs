using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// Simulated motion for an entity and the colliders on it and its children. Kinematic bodies follow
/// their entity's transform, reaching it by the end of each step (and pushing simulated ones on the way);
/// simulated bodies write their pose back
/// to the entity after each step. Moving a simulated body's transform by hand teleports it.
/// </summary>
public sealed class RigidBody : Component
{
    private PhysicsScene? _scene;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _centerOfMass;
    private bool _continuousCollision;
    private int _writtenVersion = -1;
    private Vector3 _seenPosition;
    private Quaternion _seenRotation;
    private long _seenStamp = -1;

    internal PhysicsBody? Body { get; private set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive and finite.");
            _mass = value;
            if (Body is not null) Body.Mass = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.UseGravity = value;
        }
    }

    /// <summary>Switchable at run time: a kinematic limb turned simulated falls from where it is.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            if (!value) PlaceAtTransform();
            Body.Motion = value ? BodyMotion.Kinematic : BodyMotion.Dynamic;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            if (Body is not null) Body.Drag = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            if (Body is not null) Body.AngularDrag = _angularDrag;
        }
    }

    /// <summary>Centre of mass in the entity's local space (the entity's origin by default).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            if (Body is not null) Body.CenterOfMass = value;
        }
    }

    public Vector3 WorldCenterOfMass => Body?.WorldCenterOfMass ?? Transform.TransformPoint(_centerOfMass);

    /// <summary>Sweeps fast bodies (projectiles) so they do not pass through thin walls between steps.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null) Body.Jitter.EnableCcd = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set => Body?.Velocity = value;
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set => Body?.AngularVelocity = value;
    }

    public bool IsSleeping => Body?.IsSleeping ?? true;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    /// <summary>A continuous force (newtons) acting through the next physics step; changes velocity by force / mass × step.</summary>
    public void AddForce(Vector3 force) => Body?.AddForce(force);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Body?.AddForceAtPosition(force, worldPoint);

    public void AddTorque(Vector3 torque) => Body?.AddTorque(torque);

    /// <summary>An instant push at the centre of mass; changes velocity by impulse / mass at once.</summary>
    public void AddImpulse(Vector3 impulse) => Body?.AddImpulse(impulse);

    /// <summary>An instant push at a world point: also spins the body.</summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint) => Body?.AddImpulseAtPosition(impulse, worldPoint);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Body?.PointVelocity(worldPoint) ?? Vector3.Zero;

    protected override void OnEnable()
    {
        _scene ??= PhysicsScene.Of(World);
        var body = _scene.Simulation.CreateBody(_isKinematic ? BodyMotion.Kinematic : BodyMotion.Dynamic, this);
        body.CenterOfMass = _centerOfMass;
        body.Mass = _mass;
        body.UseGravity = _useGravity;
        body.Drag = _drag;
        body.AngularDrag = _angularDrag;
        body.Jitter.EnableCcd = _continuousCollision;
        Body = body;
        PlaceAtTransform();
        _scene.Add(this);
        foreach (var collider in Entity.GetComponentsInChildren<Collider>()) collider.Reattach();
    }

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (Body is not { } body || _scene is null) return;
        _scene.Remove(this);
        Body = null;
        var colliders = new List<Collider>();
        foreach (var shape in body.Shapes)
        {
            if (shape.Owner is Collider c) colliders.Add(c);
        }
        foreach (var c in colliders) body.RemoveShape(c.Shape!);
        foreach (var c in colliders) c.OnBodyRemoved();
        _scene.Simulation.RemoveBody(body);
    }

    private void PlaceAtTransform()
    {
        var t = Transform;
        _seenPosition = t.Position;
        _seenRotation = t.Rotation;
        _writtenVersion = t.Version;
        Body!.SetPose(_seenPosition, _seenRotation);
    }

    /// <summary>Before each step: kinematic bodies follow their entity; a moved simulated body is teleported.</summary>
    internal void SyncToPhysics()
    {
        if (Body is null) return;
        var t = Transform;
        if (_isKinematic)
        {
            var stamp = t.WorldPoseStamp;
            if (stamp == _seenStamp)
            {
                Body.StopKinematic();
                return;
            }
            _seenStamp = stamp;
            var position = t.Position;
            var rotation = t.Rotation;
            if (position == _seenPosition && rotation == _seenRotation)
            {
                Body.StopKinematic();
                return;
            }
            _seenPosition = position;
            _seenRotation = rotation;
            Body.DriveKinematic(position, rotation, World.Time.FixedDeltaTime);
        }
        else if (t.Version != _writtenVersion)
        {
            // Only the body's own transform counts: a simulated body stays where it is in the world when a
            // parent moves (its pose is written back in world space after each step).
            PlaceAtTransform();
        }
    }

    /// <summary>After each step: the simulated pose goes to the entity (sleeping bodies are left alone).</summary>
    internal void SyncFromPhysics()
    {
        if (Body is null || _isKinematic || Body.IsSleeping) return;
        Body.GetPose(out var position, out var rotation);
        var t = Transform;
        t.SetPositionAndRotation(position, rotation);
        _writtenVersion = t.Version;
    }
}
