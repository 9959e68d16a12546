using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Player;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Seat component of a vehicle with separate driven and steered wheels: steering goes to the steered
/// list, throttle and brake to the driven list (steered wheels that are not driven never brake).
/// </summary>
public sealed class Stryker_Movement : Component
{
    public WheelCollider[] PoweredWheels = [];
    public WheelCollider[] SteeringWheels = [];
    public float MaxTorque = 2000;

    /// <summary>Carried on the template; the steering step uses the fixed 35 degrees.</summary>
    public float MaxSteerAngle = 35;

    public float MaxBrakeTorque = 4000;

    private float SteerAngle;
    private float Acceleration;

    protected override void OnPhysicsStep()
    {
        if (PlayerInputManager.instance is not { } input) return;
        SteerAngle = input.InputX;
        Acceleration = input.InputY;
        float steer = FourWheeled_Movement.SteerLimitDegrees * SteerAngle;
        foreach (var wheel in SteeringWheels) wheel.SteerAngle = steer;
        float torque = MaxTorque * Acceleration;
        float brake = input.Jump ? MaxBrakeTorque : 0f;
        foreach (var wheel in PoweredWheels)
        {
            wheel.MotorTorque = torque;
            wheel.BrakeTorque = brake;
        }
    }

    protected override void OnDisable() => DisableInput();

    public void DisableInput()
    {
        foreach (var wheel in PoweredWheels)
        {
            wheel.MotorTorque = 0;
            wheel.BrakeTorque = FourWheeled_Movement.ParkingBrakeTorque;
        }
    }
}
