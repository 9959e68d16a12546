/*
 * Simulates a car on four suspended wheels and checks that it rests, drives, steers, reverses,
 * brakes and holds on a slope. BuildCar makes the body first, because each wheel is constructed on
 * it, and then adds the wheels to the world. A test sets the inputs through Car.Drive, steps the
 * fixture and reads the pose back through Car. Inputs stay on the wheels until the next Drive
 * call, and the expected values are ranges because they come out of a simulation.
 */
using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Engine.Tests.Physics;

public class WheelTests
{
    private sealed class Car
    {
        public required PhysicsBody Body { get; init; }
        public required WheelSuspension[] Wheels { get; init; }

        /// <summary>
        /// Motor and brake go to all four wheels, steering only to indices 0 and 1. That relies on
        /// the order of the mounts in BuildCar, where the front pair comes first.
        /// </summary>
        public void Drive(float motor, float brake, float steer)
        {
            for (var i = 0; i < 4; i++)
            {
                Wheels[i].MotorTorque = motor;
                Wheels[i].BrakeTorque = brake;
                if (i < 2) Wheels[i].SteerAngle = steer;
            }
        }

        public Vector3 Position
        {
            get
            {
                Body.GetPose(out var p, out _);
                return p;
            }
        }

        /// <summary>
        /// +Z is the car's front, the same end as the mounts at z = 1.4. The pose is read on each
        /// call, so the value follows every step.
        /// </summary>
        public Vector3 Forward
        {
            get
            {
                Body.GetPose(out _, out var r);
                return Vector3.Transform(Vector3.UnitZ, r);
            }
        }
    }

    /// <summary>A 1500 kg box on four wheels, front pair (0, 1) steering, placed just above the ground.</summary>
    private static Car BuildCar(PhysicsFixture f, Vector3 at, Quaternion? rotation = null)
    {
        var body = f.World.CreateBody(BodyMotion.Dynamic, "car");
        var chassis = f.World.CreateShape(ShapeDesc.Box(Vector3.Zero, new Vector3(1.8f, 0.6f, 4f)), "chassis");
        chassis.Layer = PhysicsLayers.Vehicle;
        body.AddShape(chassis);
        body.Mass = 1500;
        body.CenterOfMass = new Vector3(0, -0.2f, 0);
        body.SetPose(at, rotation ?? Quaternion.Identity);
        var mounts = new[] { new Vector3(-0.9f, -0.2f, 1.4f), new Vector3(0.9f, -0.2f, 1.4f), new Vector3(-0.9f, -0.2f, -1.4f), new Vector3(0.9f, -0.2f, -1.4f) };
        // Creating and adding the wheels are side effects of a lazy Select. ToArray runs it
        // exactly once; without it, each enumeration would add four more wheels to the world.
        var wheels = mounts.Select(m =>
        {
            var w = new WheelSuspension(body, "wheel") { LocalMount = m, Radius = 0.4f, SuspensionDistance = 0.3f, Spring = 35000, Damper = 4500 };
            f.World.AddWheel(w);
            return w;
        }).ToArray();
        return new Car { Body = body, Wheels = wheels };
    }

    [Fact]
    public void RestsOnItsSuspensionWithTheWheelsOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var car = BuildCar(f, new Vector3(0, 1.0f, 0));
        f.Step(150);

        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(car.Body.Velocity.Length() < 0.05f);
        // Load shared by four wheels holds the weight: about 1500 * 9.81 / 4 each.
        Assert.InRange(car.Wheels.Sum(w => w.Load), 1500 * 9.81f * 0.9f, 1500 * 9.81f * 1.1f);
        car.Wheels[0].GetWorldPose(out var wheelPos, out _);
        // A wheel of radius 0.4 standing on a floor whose top is at y = 0 has its centre at 0.4.
        Assert.Equal(0.4f, wheelPos.Y, 0.03f);
        // Ride height: the mount is 0.2 below the body's origin, and the extended suspension plus
        // the radius is 0.3 + 0.4 = 0.7. Each spring gives way by 3678.75 / 35000 = 0.105 under
        // its quarter of the weight, which leaves about 0.795.
        Assert.Equal(0.2f + 0.7f - 1500 * 9.81f / 4 / 35000, car.Position.Y, 0.02f);
        Assert.True(car.Position.X * car.Position.X + car.Position.Z * car.Position.Z < 0.01f, $"drifted to {car.Position}");
    }

    [Fact]
    public void DrivesForwardTurnsAndStopsUnderTheBrakes()
    {
        using var f = new PhysicsFixture();
        f.Floor(400);
        var car = BuildCar(f, new Vector3(0, 1.0f, 0));
        // Lets the drop onto the suspension die down before torque is applied.
        f.Step(50);

        car.Drive(motor: 1500, brake: 0, steer: 0);
        f.Step(150);
        // The dot product keeps the sign, so a car rolling backward fails the check however fast
        // it is.
        var speed = Vector3.Dot(car.Body.Velocity, car.Forward);
        Assert.True(speed > 5f, $"speed {speed}");
        Assert.True(car.Position.Z > 8f, $"at {car.Position}");
        Assert.True(MathF.Abs(car.Position.X) < 0.3f, $"drifted sideways to {car.Position}");
        Assert.NotEqual(0f, car.Wheels[2].SpinAngle);

        car.Drive(motor: 1500, brake: 0, steer: 30);
        f.Step(100);
        // A forward X above 0.5 means the heading has swung more than 30 degrees toward +X.
        Assert.True(car.Forward.X > 0.5f, $"heading {car.Forward} after steering right");
        // An up vector with Y over 0.95 allows a lean of about 18 degrees.
        Assert.True(Vector3.Transform(Vector3.UnitY, QuaternionOf(car)).Y > 0.95f, "stays upright while turning");

        car.Drive(motor: 0, brake: 4000, steer: 0);
        f.Step(150);
        Assert.True(car.Body.Velocity.Length() < 0.1f, $"still moving at {car.Body.Velocity}");
    }

    [Fact]
    public void ReverseTorqueDrivesBackward()
    {
        using var f = new PhysicsFixture();
        f.Floor(400);
        var car = BuildCar(f, new Vector3(0, 1.0f, 0));
        f.Step(50);
        car.Drive(motor: -1500, brake: 0, steer: 0);
        f.Step(100);
        Assert.True(car.Position.Z < -3f, $"at {car.Position}");
    }

    [Fact]
    public void BrakedCarComesToRestOnASlope()
    {
        using var f = new PhysicsFixture();
        var tilt = PhysicsFixture.TiltAboutX(-12); // surface rises toward +Z
        // The box's centre sits half its thickness below the origin along the tilted normal, so
        // its top surface passes through the origin. The car is placed in the same tilted frame,
        // one unit off the surface, and all its wheels meet the slope together.
        f.StaticBox(Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), new Vector3(40, 1, 80), rotation: tilt, name: "hill");
        var car = BuildCar(f, Vector3.Transform(new Vector3(0, 1.0f, 0), tilt), tilt);
        car.Drive(motor: 0, brake: 2000, steer: 0);
        f.Step(150);
        var settled = car.Position;
        // The second run of steps separates a car at rest from one that is slowly creeping.
        f.Step(100);

        Assert.True(Vector3.Distance(settled, car.Position) < 0.05f, $"crept from {settled} to {car.Position}");

        car.Drive(motor: 0, brake: 0, steer: 0);
        f.Step(150);
        // The hill rises toward +Z, so rolling down lowers Z. This also shows that the brakes were
        // what held the car.
        Assert.True(car.Position.Z < settled.Z - 1f, "rolls down once the brakes are released");
    }

    private static Quaternion QuaternionOf(Car car)
    {
        car.Body.GetPose(out _, out var r);
        return r;
    }
}
