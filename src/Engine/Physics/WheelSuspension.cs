using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a dynamic body, which Jitter does not offer: each step a ray from the mount point
/// along the body's down axis finds the ground; a spring and damper push the body up at the mount; motor,
/// brake and tyre friction push it along the ground at the wheel centre (raised from the contact point, so
/// cornering does not roll the body over). Brakes and side grip cancel the velocity the next step would
/// have, gravity included, so a braked body stands still on a slope instead of creeping.
/// </summary>
internal sealed class WheelSuspension
{
    private const float LateralGrip = 0.6f;
    private const float RollingResistance = 0.02f;

    private Vector3 _pendingLift;
    private Vector3 _liftPoint;
    private Vector3 _pendingGrip;
    private Vector3 _gripPoint;
    private bool _hasPending;
    private float _lastCompression;
    private bool _hadContact;

    public WheelSuspension(PhysicsBody body, object? owner)
    {
        Body = body;
        Owner = owner;
    }

    public PhysicsBody Body { get; }
    public object? Owner { get; }

    /// <summary>Top of the suspension in the body entity's local space.</summary>
    public Vector3 LocalMount { get; set; }

    public float Radius { get; set; } = 0.4f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public float Spring { get; set; } = 35000f;
    public float Damper { get; set; } = 4500f;
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the body's up axis; positive turns toward +X (right).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Friction coefficients: force limits as multiples of the load on the wheel.</summary>
    public float ForwardFriction { get; set; } = 1f;
    public float SidewaysFriction { get; set; } = 1.2f;

    public int Mask { get; set; } = PhysicsLayers.DefaultMask;

    public bool IsGrounded { get; private set; }
    public ShapeHit GroundHit { get; private set; }

    /// <summary>Load on the wheel in the last step (newtons).</summary>
    public float Load { get; private set; }

    /// <summary>Speed of the contact patch along the wheel's forward axis in the last step.</summary>
    public float ForwardSpeed { get; private set; }

    public float SpinAngle { get; private set; }
    public float Rpm { get; private set; }

    /// <summary>
    /// Forces from the state at the start of the step. Every wheel of a body computes before any applies,
    /// so the first wheel's impulse does not change what the others see.
    /// </summary>
    public void Compute(float dt)
    {
        _hasPending = false;
        if (Body.Motion == BodyMotion.Static)
        {
            IsGrounded = false;
            return;
        }
        Body.GetPose(out var bodyPos, out var bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var mount = bodyPos + Vector3.Transform(LocalMount, bodyRot);
        var radius = MathF.Max(Radius, 0.01f);
        var travel = MathF.Max(SuspensionDistance, 0f);
        var reach = travel + radius;

        if (!Body.World.RayCast(mount, -up, reach, Mask, TriggerQuery.Ignore, out var hit, Body))
        {
            IsGrounded = false;
            _hadContact = false;
            _lastCompression = 0;
            Load = 0;
            ForwardSpeed = 0;
            // A wheel in the air keeps spinning and slows down slowly.
            Rpm *= 0.99f;
            SpinAngle = WrapAngle(SpinAngle + Rpm * MathF.Tau / 60f * dt);
            return;
        }

        IsGrounded = true;
        GroundHit = hit;
        if (Body.Motion != BodyMotion.Dynamic)
        {
            // A body moved from elsewhere (a vehicle another peer drives): the wheel only finds the
            // ground and spins with the body's motion, so the visible wheels look the same everywhere.
            _hadContact = false;
            Load = 0;
            var heading0 = Vector3.Transform(Vector3.UnitZ, bodyRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)));
            ForwardSpeed = Vector3.Dot(Body.PointVelocity(hit.Point), heading0);
            Rpm = ForwardSpeed / (MathF.Tau * radius) * 60f;
            SpinAngle = WrapAngle(SpinAngle + ForwardSpeed / radius * dt);
            return;
        }
        var compression = reach - hit.Distance;
        var compressionSpeed = _hadContact ? (compression - _lastCompression) / dt : 0f;
        _lastCompression = compression;
        _hadContact = true;
        var load = MathF.Max(0f, Spring * compression + Damper * compressionSpeed);
        Load = load;

        var normal = hit.Normal.LengthSquared() > 0 ? hit.Normal : up;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(Vector3.UnitZ, bodyRot * steer);
        var forward = heading - normal * Vector3.Dot(heading, normal);
        if (forward.LengthSquared() < 1e-8f) forward = heading;
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(normal, forward));

        var centre = mount - up * (hit.Distance - radius);
        var velocity = Body.PointVelocity(hit.Point);
        var gravityStep = Body.UseGravity ? Body.World.Gravity * dt : Vector3.Zero;
        var vForward = Vector3.Dot(velocity, forward);
        var vSide = Vector3.Dot(velocity, side);
        CountWheelsOnBody(out var wheelCount, out var brakedCount);
        var share = Body.Mass / MathF.Max(1, wheelCount);
        // The braked wheels hold the whole body between them, so a body whose free wheels roll (steered
        // wheels that never brake) still stands still.
        var brakeShare = BrakeTorque > 0 ? Body.Mass / MathF.Max(1, brakedCount) : share;

        // Side grip removes (part of) the sideways velocity the step would end with.
        var maxSide = load * SidewaysFriction;
        var sideForce = Math.Clamp(-(vSide + Vector3.Dot(gravityStep, side)) * share / dt * LateralGrip, -maxSide, maxSide);

        var driveForce = MotorTorque / radius;
        var brakeLimit = MathF.Max(0, BrakeTorque) / radius;
        var stopForce = -(vForward + Vector3.Dot(gravityStep, forward)) * brakeShare / dt;
        var brakeForce = Math.Clamp(stopForce, -brakeLimit, brakeLimit);
        // Rolling resistance is a small friction, not a drag: it stops a slow roll outright, so a car
        // on level ground with nobody pressing anything stands still instead of creeping.
        var rollingLimit = load * RollingResistance;
        var rolling = Math.Clamp(-(vForward + Vector3.Dot(gravityStep, forward)) * share / dt, -rollingLimit, rollingLimit);
        var maxForward = load * ForwardFriction;
        var forwardForce = Math.Clamp(driveForce + brakeForce + rolling, -maxForward, maxForward);

        _pendingLift = up * (load * dt);
        _liftPoint = mount;
        _pendingGrip = (forward * forwardForce + side * sideForce) * dt;
        _gripPoint = centre;
        _hasPending = true;

        ForwardSpeed = vForward;
        Rpm = vForward / (MathF.Tau * radius) * 60f;
        SpinAngle = WrapAngle(SpinAngle + vForward / radius * dt);
    }

    public void Apply()
    {
        if (!_hasPending) return;
        _hasPending = false;
        Body.AddImpulseAtPosition(_pendingLift, _liftPoint);
        Body.AddImpulseAtPosition(_pendingGrip, _gripPoint);
    }

    /// <summary>World pose of the visible wheel: on the ground when touching, at full travel otherwise.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Body.GetPose(out var bodyPos, out var bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        var mount = bodyPos + Vector3.Transform(LocalMount, bodyRot);
        var radius = MathF.Max(Radius, 0.01f);
        var drop = IsGrounded ? MathF.Max(0, GroundHit.Distance - radius) : MathF.Max(SuspensionDistance, 0f);
        position = mount - up * drop;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rotation = Quaternion.Normalize(bodyRot * steer * spin);
    }

    private void CountWheelsOnBody(out int count, out int braked)
    {
        count = 0;
        braked = 0;
        var wheels = Body.World.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (!ReferenceEquals(wheels[i].Body, Body)) continue;
            count++;
            if (wheels[i].BrakeTorque > 0) braked++;
        }
    }

    private static float WrapAngle(float a) => a % MathF.Tau;
}
