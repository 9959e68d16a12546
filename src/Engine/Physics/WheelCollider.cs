using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// A ray-cast wheel on the nearest rigid body at or above its entity. The entity's position is the top of
/// the suspension; the wheel hangs up to <see cref="SuspensionDistance"/> below it along the body's down
/// axis. Motor torque, brake torque and steering are plain fields set by driving code each step.
/// </summary>
public sealed class WheelCollider : Component
{
    private PhysicsScene? _scene;
    private WheelSuspension? _wheel;

    public float Radius { get; set; } = 0.4f;
    public float SuspensionDistance { get; set; } = 0.3f;

    /// <summary>Spring stiffness (newtons per unit of compression).</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper (newtons per unit per second of compression speed).</summary>
    public float Damper { get; set; } = 4500f;

    /// <summary>Newton-metres; negative drives backward.</summary>
    public float MotorTorque { get; set; }

    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the body's up axis; positive steers right.</summary>
    public float SteerAngle { get; set; }

    public float ForwardFriction { get; set; } = 1f;
    public float SidewaysFriction { get; set; } = 1.2f;

    /// <summary>Layers the wheel stands on.</summary>
    public int LayerMask { get; set; } = PhysicsLayers.DefaultMask;

    public bool IsGrounded => _wheel?.IsGrounded ?? false;

    public float Rpm => _wheel?.Rpm ?? 0f;

    /// <summary>Ground under the wheel in the last step.</summary>
    public bool TryGetGroundHit(out RayHit hit)
    {
        hit = default;
        if (_wheel is not { IsGrounded: true } w || w.GroundHit.Shape.Owner is not Component c || c.IsDestroyed) return false;
        hit = new RayHit(c, w.GroundHit.Shape.Body?.Owner as RigidBody, w.GroundHit.Point, w.GroundHit.Normal, w.GroundHit.Distance);
        return true;
    }

    /// <summary>World position and rotation of the wheel (steer and spin included), for visible wheels to follow.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (_wheel is null || _wheel.Body.IsRemoved)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }
        Push(_wheel);
        _wheel.GetWorldPose(out position, out rotation);
    }

    protected override void OnEnable()
    {
        _scene ??= PhysicsScene.Of(World);
        _scene.Add(this);
        Bind();
    }

    protected override void OnDisable() => Unbind();

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (_scene is null) return;
        _scene.Remove(this);
        if (_wheel is not null) _scene.Simulation.RemoveWheel(_wheel);
        _wheel = null;
    }

    private void Bind()
    {
        var rb = PhysicsScene.FindBody(Entity);
        if (rb?.Body is not { } body || _scene is null) return;
        _wheel = new WheelSuspension(body, this);
        _scene.Simulation.AddWheel(_wheel);
        Push(_wheel);
    }

    /// <summary>Before each step: settings and the mount point go to the suspension; a lost body is looked up again.</summary>
    internal void SyncToPhysics()
    {
        if (_wheel is not null && _wheel.Body.IsRemoved) _wheel = null;
        if (_wheel is null)
        {
            Bind();
            if (_wheel is null) return;
        }
        Push(_wheel);
    }

    private void Push(WheelSuspension w)
    {
        var bodyEntity = ((Component)w.Body.Owner!).Transform;
        var t = Transform;
        var inverse = Quaternion.Conjugate(bodyEntity.Rotation);
        w.LocalMount = Vector3.Transform(t.Position - bodyEntity.Position, inverse);
        w.Radius = Radius;
        w.SuspensionDistance = SuspensionDistance;
        w.Spring = Spring;
        w.Damper = Damper;
        w.MotorTorque = MotorTorque;
        w.BrakeTorque = BrakeTorque;
        w.SteerAngle = SteerAngle;
        w.ForwardFriction = ForwardFriction;
        w.SidewaysFriction = SidewaysFriction;
        w.Mask = LayerMask;
    }
}
