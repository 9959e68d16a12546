using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Player;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Seat component of a four-wheeled vehicle: each physics step the occupant's steering, throttle and
/// brake go to the wheels (entries 0 and 1 steer, all four drive and brake). Disabled, it parks.
/// </summary>
public sealed class FourWheeled_Movement : Component
{
    public const float SteerLimitDegrees = 35f;
    public const float ParkingBrakeTorque = 2000f;

    public WheelCollider[] WheelColliders = [];
    public float MaxTorque = 2000;

    /// <summary>Carried on the template; the steering step uses the fixed 35 degrees.</summary>
    public float MaxSteerAngle = 35;

    public float MaxBrakeTorque = 4000;

    private float SteerAngle;
    private float Acceleration;

    protected override void OnCreate()
    {
        if (WheelColliders.Length < 4)
            throw new InvalidOperationException($"{Entity.Name}: a four-wheeled drive needs four wheels, it has {WheelColliders.Length}.");
    }

    protected override void OnPhysicsStep()
    {
        if (PlayerInputManager.instance is not { } input) return;
        SteerAngle = input.InputX;
        Acceleration = input.InputY;
        WheelColliders[0].SteerAngle = SteerLimitDegrees * input.InputX;
        WheelColliders[1].SteerAngle = SteerLimitDegrees * input.InputX;
        float torque = MaxTorque * Acceleration;
        float brake = input.Jump ? MaxBrakeTorque : 0f;
        for (int i = 0; i < 4; i++)
        {
            WheelColliders[i].MotorTorque = torque;
            WheelColliders[i].BrakeTorque = brake;
        }
    }

    protected override void OnDisable() => DisableInput();

    /// <summary>No throttle and the parking brake; the steering stays where it was.</summary>
    public void DisableInput()
    {
        for (int i = 0; i < 4 && i < WheelColliders.Length; i++)
        {
            WheelColliders[i].MotorTorque = 0;
            WheelColliders[i].BrakeTorque = ParkingBrakeTorque;
        }
    }
}
