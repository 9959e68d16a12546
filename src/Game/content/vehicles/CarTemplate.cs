/*
 * Assembles the four-wheeled car as one entity tree and returns its root. Build creates the body,
 * then the colliders, wheels and seats, and gives each seat a camera through Rig. The wheel array
 * is shared by the driving component and the vehicle's stats, and the motion component is used by
 * the driver's stream, so both are made before their users; Finish closes the build with the
 * completed seat record. Paint adds only visible blocks, so changing a shape there leaves
 * collisions as they were.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using static Shooter.Game.Content.Vehicles.VehicleParts;

namespace Shooter.Game.Content.Vehicles;

// The four-wheeled car: a light body on four driven wheels (the front pair steers), a driver and
// three passengers. Its centre of mass sits at the wheel centres, so full steering at speed
// slides the car instead of rolling it.
internal static class CarTemplate
{
    public const string Name = "Car";

    private static readonly WheelSpec Wheels = new(0.38f, 0.28f, 0.28f, 32000f, 4200f, Hex("#1E1F22"), Hex("#B8BCC2"));

    public static Entity Build()
    {
        // The wheel centres rest at -0.05 - 0.28 = -0.33, next to the -0.32 given here. A higher
        // centre of mass would give cornering forces more leverage to roll the car.
        var (root, body, view) = Root(Name, 1200, new Vector3(0, -0.32f, 0.05f), 0.45f, 0.6f);

        Paint(root);
        Hull(root, "Chassis", new Vector3(0, 0f, 0), new Vector3(1.8f, 0.55f, 4.1f));
        // The chassis box tops out at 0.275 and the cabin box starts there (0.55 - 0.275), so the
        // two stack without a gap.
        Hull(root, "Cabin", new Vector3(0, 0.55f, -0.25f), new Vector3(1.6f, 0.55f, 2.0f));
        EnterVolume(root, new Vector3(0, 0.2f, 0), new Vector3(3.6f, 2.2f, 5.4f));

        // Front pair first, left before right. All four keep the parking brake torque that Wheel
        // gives them.
        var wheelColliders = new[]
        {
            Wheel(root, "WheelFL", new Vector3(-0.82f, -0.05f, 1.35f), Wheels),
            Wheel(root, "WheelFR", new Vector3(0.82f, -0.05f, 1.35f), Wheels),
            Wheel(root, "WheelRL", new Vector3(-0.82f, -0.05f, -1.3f), Wheels),
            Wheel(root, "WheelRR", new Vector3(0.82f, -0.05f, -1.3f), Wheels),
        };

        var motion = root.AddComponent<VehicleMotionSync>(m => m.Body = body);

        var driver = Seat(root, "DriverSeat", new Vector3(-0.4f, -0.05f, -0.1f), new Vector3(-2.0f, 0.35f, -0.1f));
        driver.AddComponent<SeatMotionStream>(s => s.Motion = motion);
        var drive = driver.AddComponent<FourWheeled_Movement>(d =>
        {
            d.Enabled = false;
            d.WheelColliders = wheelColliders;
        });
        var driverCam = Rig(driver, new Vector3(-0.4f, 0.66f, -0.15f));

        var front = Seat(root, "PassengerSeat", new Vector3(0.4f, -0.05f, -0.1f), new Vector3(2.0f, 0.35f, -0.1f));
        var frontCam = Rig(front, new Vector3(0.4f, 0.72f, -0.15f));
        var rearLeft = Seat(root, "RearLeftSeat", new Vector3(-0.4f, -0.05f, -0.95f), new Vector3(-2.0f, 0.35f, -1.0f));
        var rearLeftCam = Rig(rearLeft, new Vector3(-0.4f, 0.72f, -1.0f));
        var rearRight = Seat(root, "RearRightSeat", new Vector3(0.4f, -0.05f, -0.95f), new Vector3(2.0f, 0.35f, -1.0f));
        var rearRightCam = Rig(rearRight, new Vector3(0.4f, 0.72f, -1.0f));

        var record = new Vehicle
        {
            VehicleName = "Car",
            Type = VehicleType.FourWheeled,
            Seats =
            [
                SeatRecord(driver, "Driver", drive, driverCam),
                SeatRecord(front, "Passenger", frontCam),
                SeatRecord(rearLeft, "Rear left", rearLeftCam),
                SeatRecord(rearRight, "Rear right", rearRightCam),
            ],
        };
        // The spheres are 1.3 apart with radius 1.05, so they overlap and cover z from -2.35 to
        // 2.35, 0.3 past each end of the chassis box.
        Finish(root, body, view, wheelColliders, record, [new Vector3(0, 0.1f, 1.3f), new Vector3(0, 0.1f, 0), new Vector3(0, 0.1f, -1.3f)], 1.05f);
        return root;
    }

    // Every seat's rig turns about the car's middle; the first-person camera sits at the rider's eyes.
    private static VehicleCamera Rig(Entity seat, Vector3 eyesInCar)
    {
        var anchor = Entity.Create("CameraAnchor", seat);
        // Subtracting the seat's position puts the anchor at (0, 0.6, 0.1) in the car, whichever
        // seat is passed. The eyes are then turned into anchor space: the driver's (-0.4, 0.66,
        // -0.15) become (-0.4, 0.06, -0.25). Seats must stay unrotated and unscaled for this to
        // hold.
        anchor.Transform.LocalPosition = new Vector3(0, 0.6f, 0.1f) - seat.Transform.LocalPosition;
        var camera = CameraRig(seat, anchor.Transform, new Vector3(0, 2.0f, -6.8f), eyesInCar - (anchor.Transform.LocalPosition + seat.Transform.LocalPosition),
            pitch: null, yawRange: new Vector2(-300, 300), pitchRange: new Vector2(-40, 50));
        return camera;
    }

    private static void Paint(Entity root)
    {
        var paint = Hex("#C2462F");
        var dark = Hex("#2A2D33");
        // See-through, so the first-person view looks out through the windscreen.
        var glass = Hex("#5C7A8E").WithAlpha(0.35f);
        var chrome = Hex("#C9CDD2");
        Block(root, "Body", new Vector3(0, 0f, 0), new Vector3(1.8f, 0.5f, 4.1f), paint);
        // Slightly wider than the body (1.84 against 1.8), so its sides stand clear of the paint
        // instead of sharing a plane with it.
        Block(root, "Sill", new Vector3(0, -0.22f, 0), new Vector3(1.84f, 0.12f, 3.4f), dark);
        Block(root, "Hood", new Vector3(0, 0.27f, 1.3f), new Vector3(1.7f, 0.06f, 1.4f), paint);
        // The cabin is glass between four pillars under the roof.
        foreach (var (x, z) in new[] { (-0.77f, 0.72f), (0.77f, 0.72f), (-0.77f, -1.22f), (0.77f, -1.22f) })
            Block(root, "Pillar", new Vector3(x, 0.55f, z), new Vector3(0.08f, 0.56f, 0.1f), paint);
        Block(root, "Windscreen", new Vector3(0, 0.55f, 0.76f), new Vector3(1.5f, 0.46f, 0.04f), glass);
        Block(root, "RearWindow", new Vector3(0, 0.55f, -1.26f), new Vector3(1.5f, 0.44f, 0.04f), glass);
        Block(root, "WindowL", new Vector3(-0.81f, 0.58f, -0.25f), new Vector3(0.04f, 0.36f, 1.8f), glass);
        Block(root, "WindowR", new Vector3(0.81f, 0.58f, -0.25f), new Vector3(0.04f, 0.36f, 1.8f), glass);
        // The underside is at 0.815, so the pillars, which end at 0.83, run a little way into it.
        Block(root, "Roof", new Vector3(0, 0.84f, -0.25f), new Vector3(1.62f, 0.05f, 2.02f), dark);
        Block(root, "BumperF", new Vector3(0, -0.12f, 2.08f), new Vector3(1.86f, 0.2f, 0.12f), chrome);
        Block(root, "BumperR", new Vector3(0, -0.12f, -2.08f), new Vector3(1.86f, 0.2f, 0.12f), chrome);
        // Each of these two materials is shared by a left and a right lamp and replaces the one
        // Block made from white.
        var lamp = new Material(Hex("#FFF4C8")) { Unlit = true };
        var tail = new Material(Hex("#D21E1E")) { Unlit = true };
        foreach (var x in new[] { -0.65f, 0.65f })
        {
            Block(root, "HeadLamp", new Vector3(x, 0.08f, 2.06f), new Vector3(0.32f, 0.14f, 0.04f), Color.White).GetComponent<MeshVisual>()!.Material = lamp;
            Block(root, "TailLamp", new Vector3(x, 0.08f, -2.06f), new Vector3(0.3f, 0.12f, 0.04f), Color.White).GetComponent<MeshVisual>()!.Material = tail;
        }
        Block(root, "Seats", new Vector3(0, 0.35f, -0.45f), new Vector3(1.4f, 0.3f, 1.4f), dark);
        Block(root, "Dashboard", new Vector3(0, 0.33f, 0.62f), new Vector3(1.56f, 0.14f, 0.22f), dark);
        // In line with the driver's seat at x -0.4; the rotation tips the thin disc up from lying
        // flat.
        Block(root, "SteeringWheel", new Vector3(-0.4f, 0.36f, 0.5f), new Vector3(0.26f, 0.03f, 0.26f), dark, Mesh.Cylinder, Rotations.Euler(-60, 0, 0));
    }
}
