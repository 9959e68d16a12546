/*
 * Reads steer angle, motor torque and brake torque straight from the wheel colliders after a
 * driving step, and again after the driving component is disabled, which stands for leaving the
 * seat. The first two tests need only one frame, since they check what is written and not how the
 * vehicle moves. The last one drives for real and measures the roll-out.
 */
using System.Numerics;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

// What the driving steps write to the wheels, and the parking brake on leaving.
public sealed class DrivingStepTests
{
    /// <summary>
    /// Steering scales 35 degrees, so -0.5 gives -17.5; throttle scales a torque of 2000, so -1
    /// gives -2000. The third row holds throttle and brake together: the brake does not cut the
    /// torque.
    /// </summary>
    [Theory]
    // steer, throttle, brake -> steer angle on the steered wheels, torque and brake on the driven ones
    [InlineData(1f, 0f, false, 35f, 0f, 0f)]
    [InlineData(-0.5f, -1f, false, -17.5f, -2000f, 0f)]
    [InlineData(0f, 1f, true, 0f, 2000f, 4000f)]
    public void FourWheeledStepWritesEveryWheel(float steer, float throttle, bool brake, float angle, float torque, float brakeTorque)
    {
        using var f = new DrivingFixture();
        var car = f.Spawn(VehicleTemplates.Car, new Vector3(0, 1.2f, 0));
        var drive = (FourWheeled_Movement)f.Drive(car);
        drive.MaxSteerAngle = 10; // not read by the step
        f.Set(steer, throttle, brake);
        f.Harness.Step();
        var w = drive.WheelColliders;
        // The first two wheels steer and the last two stay straight, while all four are driven and
        // braked. Had the step read the 10 set above, full steering would give 10 here, not 35.
        Assert.Equal((angle, angle), (w[0].SteerAngle, w[1].SteerAngle));
        Assert.Equal((0f, 0f), (w[2].SteerAngle, w[3].SteerAngle));
        Assert.All(w, x => Assert.Equal((torque, brakeTorque), (x.MotorTorque, x.BrakeTorque)));
    }

    [Fact]
    public void ArmouredSteeredWheelsAreNeverBrakedAndItsDrivenWheelsAreNeverSteered()
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(VehicleTemplates.Armoured, new Vector3(0, 1.2f, 0));
        var drive = (Stryker_Movement)f.Drive(v);
        f.Set(1, 1, brake: true);
        f.Harness.Step();
        // The two sets must be disjoint, or a shared wheel would be asked for both 35 and 0
        // degrees below.
        Assert.Empty(drive.SteeringWheels.Intersect(drive.PoweredWheels));
        Assert.All(drive.SteeringWheels, w => Assert.Equal(35f, w.SteerAngle));
        Assert.All(drive.SteeringWheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(drive.PoweredWheels, w => Assert.Equal((0f, 3200f, 7000f), (w.SteerAngle, w.MotorTorque, w.BrakeTorque)));
        // Parking on leave: driven wheels get no torque and the 2000 brake; steered ones keep their angle.
        f.Peer.Do(() => drive.Enabled = false);
        // No frame runs between disabling and this check, so disabling itself writes the parking
        // values, replacing 3200 torque and 7000 brake.
        Assert.All(drive.PoweredWheels, w => Assert.Equal((0f, 2000f), (w.MotorTorque, w.BrakeTorque)));
        Assert.All(drive.SteeringWheels, w => Assert.Equal(35f, w.SteerAngle));
    }

    [Theory]
    [InlineData(VehicleTemplates.Car)]
    [InlineData(VehicleTemplates.Armoured)]
    public void LeavingTheDriverSeatAtSpeedParksTheVehicle(string template)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        f.Run(1);
        var drive = f.Drive(v);
        f.Set(0, 1);
        f.Run(2.5f);
        // Without real speed first, the standstill check below would prove nothing.
        Assert.True(DrivingFixture.Speed(v) > 5);
        f.Peer.Do(() => drive.Enabled = false);
        f.Run(4);
        Assert.True(DrivingFixture.Speed(v) < 0.05f, $"{template} rolls on at {DrivingFixture.Speed(v)} m/s after its driver left");
        // The throttle input is still 1 here, so zero torque shows that the disabled component no
        // longer passes it on.
        Assert.All(v.GetComponentsInChildren<WheelCollider>(), w => Assert.Equal(0f, w.MotorTorque));
    }
}
