using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// A kinematic capsule that walks: <see cref="Move"/> slides along walls, climbs steps up to
/// <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and stops at every solid collider
/// without pushing it. Its capsule counts as a collider of the entity's layer and tag for rays and triggers.
/// Disabling the component removes the capsule from the world.
/// </summary>
public sealed class CharacterMover : Component
{
    private PhysicsScene? _scene;
    private CharacterMotor? _motor;
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private CollisionFlags _flags;
    private Vector3 _velocity;
    private Transform? _root;

    /// <summary>Total capsule height, caps included; changes take effect at once (crouching).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0, value);
            if (_motor is not null) _motor.Height = _height;
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0.01f, value);
            if (_motor is not null) _motor.Radius = _radius;
        }
    }

    /// <summary>Capsule centre relative to the entity's position; changes take effect at once.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            if (_motor is not null) _motor.Center = value;
        }
    }

    /// <summary>Steepest walkable ground in degrees.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0, 90);
            if (_motor is not null) _motor.SlopeLimit = _slopeLimit;
        }
    }

    /// <summary>Highest step climbed without jumping.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set
        {
            _stepOffset = MathF.Max(0, value);
            if (_motor is not null) _motor.StepOffset = _stepOffset;
        }
    }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float SkinWidth => 0.01f;

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags => _flags;

    /// <summary>The last move touched ground below.</summary>
    public bool IsGrounded => (_flags & CollisionFlags.Below) != 0;

    /// <summary>Distance actually moved by the last move, per second of that frame.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second) with collide-and-slide and reports
    /// where it touched. Each contact is also told to this entity's components as a mover hit.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (_motor is null || !IsActiveAndEnabled) return CollisionFlags.None;
        var t = Transform;
        _motor.Position = t.Position;
        _flags = _motor.Move(motion, Time.DeltaTime);
        _velocity = _motor.Velocity;
        t.Position = _motor.Position;
        var hits = _motor.Hits;
        for (var i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (h.Shape.Owner is not Component other || other.IsDestroyed) continue;
            Entity.DispatchMoverHit(new MoverHit(this, other, h.Point, h.Normal, h.MoveDirection, h.MoveLength));
            if (!IsActiveAndEnabled) break;
        }
        return _flags;
    }

    protected override void OnEnable()
    {
        _scene ??= PhysicsScene.Of(World);
        if (_motor is null)
        {
            _motor = new CharacterMotor(_scene.Simulation, this, Entity.Layer)
            {
                Radius = _radius,
                Height = _height,
                Center = _center,
                SlopeLimit = _slopeLimit,
                StepOffset = _stepOffset,
            };
            _root = Transform.Root;
            _motor.Shape.Group = PhysicsScene.GroupOf(Entity);
            _scene.Add(this);
        }
        _motor.Position = Transform.Position;
        _motor.Enabled = true;
        _flags = CollisionFlags.None;
    }

    protected override void OnDisable()
    {
        if (_motor is not null) _motor.Enabled = false;
        _velocity = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (_motor is null || _scene is null) return;
        _scene.Remove(this);
        _motor.Remove();
        _motor = null;
    }

    /// <summary>Before each step: follow the entity when something else moved it (a seat, a respawn).</summary>
    internal void SyncToPhysics()
    {
        if (_motor is null || !_motor.Enabled) return;
        var layer = Entity.Layer;
        if (_motor.Shape.Layer != layer) _motor.Shape.Layer = layer;
        var t = Transform;
        var position = t.Position;
        if (position != _motor.Position) _motor.Position = position;
        var root = t.Root;
        if (root != _root)
        {
            _root = root;
            _motor.Shape.Group = PhysicsScene.GroupOf(Entity);
        }
    }
}
