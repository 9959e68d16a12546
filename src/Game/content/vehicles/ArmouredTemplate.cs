/*
 * Assembles the six-wheeled vehicle as one entity tree and returns its root. Build makes the body
 * first, then hangs colliders, wheels, seats and turret on it and hands component references from
 * step to step, so the order matters: the turret must exist before the gunner's camera, and Finish
 * comes last because it takes the wheels and the completed seat record. Paint, Turret and
 * BuildWedge supply visible shapes without colliders; the solid shape comes from the Hull calls.
 * Positions are local to the parent entity, with +Z forward.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using static Shooter.Game.Content.Vehicles.VehicleParts;

namespace Shooter.Game.Content.Vehicles;

// The armoured vehicle: a heavy six-wheeled hull whose front axle steers and whose rear two axles
// drive and brake, a turret with the main gun aimed from the gunner's seat, and two passengers.
internal static class ArmouredTemplate
{
    public const string Name = "ArmouredCar";

    // Where the driver's first-person eye sits in the vehicle (his hatch's lid is at (-0.6, 0.52, 1.7)).
    private static readonly Vector3 DriverEye = new(-0.65f, 0.6f, 2.05f);

    private static readonly WheelSpec Wheels = new(0.5f, 0.42f, 0.32f, 62000f, 8200f, Hex("#1B1C1E"), Hex("#4E5640"));

    public static Entity Build()
    {
        // The centre of mass lies almost at the height of the resting wheel centres (-0.15 - 0.32
        // = -0.47) and at the mean of the axle positions: (2.1 - 0.95 - 2.25) / 3 is about -0.37.
        // Moving an axle shifts that balance.
        var (root, body, view) = Root(Name, 4200, new Vector3(0, -0.45f, -0.36f), 0.5f, 0.3f);

        Paint(root);
        Hull(root, "Hull", new Vector3(0, 0.05f, 0), new Vector3(2.5f, 0.9f, 6.0f));
        Hull(root, "TurretRing", new Vector3(0, 0.75f, -0.4f), new Vector3(1.8f, 0.5f, 2.0f));
        EnterVolume(root, new Vector3(0, 0.4f, 0), new Vector3(4.4f, 2.8f, 7.6f));

        // Axle a fills slots 2a (left) and 2a + 1 (right), front axle first, so 0 and 1 are the
        // steered pair and 2 to 5 the driven ones. Wheel starts each one with the parking brake
        // torque.
        var wheels = new WheelCollider[6];
        float[] axles = [2.1f, -0.95f, -2.25f];
        for (int a = 0; a < 3; a++)
        {
            wheels[a * 2] = Wheel(root, $"Wheel{a}L", new Vector3(-1.2f, -0.15f, axles[a]), Wheels);
            wheels[a * 2 + 1] = Wheel(root, $"Wheel{a}R", new Vector3(1.2f, -0.15f, axles[a]), Wheels);
        }

        // Only the driven wheels brake; the steered front pair always rolls free.
        wheels[0].BrakeTorque = wheels[1].BrakeTorque = 0;

        var motion = root.AddComponent<VehicleMotionSync>(m => m.Body = body);

        // Driver: hatch at the front left.
        var driver = Seat(root, "DriverSeat", new Vector3(-0.6f, 0.1f, 1.7f), new Vector3(-2.4f, 0.15f, 1.7f));
        driver.AddComponent<SeatMotionStream>(s => s.Motion = motion);
        var drive = driver.AddComponent<Stryker_Movement>(d =>
        {
            d.Enabled = false;
            d.MaxTorque = 3200;
            d.MaxBrakeTorque = 7000;
            d.SteeringWheels = [wheels[0], wheels[1]];
            d.PoweredWheels = [wheels[2], wheels[3], wheels[4], wheels[5]];
        });
        var driverAnchor = Entity.Create("CameraAnchor", driver);
        // Undoes the seat's x and z, which puts the anchor at (0, 1.0, 0) in the vehicle, so the
        // camera orbits the middle of the hull and not the hatch. The 1.0 subtracted from
        // DriverEye below is this height; change both together.
        driverAnchor.Transform.LocalPosition = new Vector3(0.6f, 0.9f, -1.7f);
        // First person: the driver's eye just above his hatch's lid, looking over the glacis.
        var driverCam = CameraRig(driver, driverAnchor.Transform, new Vector3(0, 2.6f, -9.5f), DriverEye - new Vector3(0, 1.0f, 0),
            pitch: null, yawRange: new Vector2(-300, 300), pitchRange: new Vector2(-40, 50));

        // Gunner: the turret base yaws and the gun pitches with the gunner's look rig.
        var gunner = Seat(root, "GunnerSeat", new Vector3(0, 0.35f, -0.4f), new Vector3(2.4f, 0.15f, -0.4f));
        var (turretBase, gun, barrelTip, flash, gunAudio) = Turret(root);
        // The gun passes a hand's breadth from the driver's head: his first-person view leaves it out.
        driverCam.FPCamera!.AddComponent<HiddenFromSeatView>(h => h.Parts = gun.Entity.GetComponentsInChildren<MeshVisual>(includeInactive: true));
        // Passing the gun as the pitch part makes CameraRig parent both cameras to it, so the view
        // tilts with the barrel. With the gun level, the first-person camera is at (0, 1.6, 0.25)
        // in the vehicle.
        var gunnerCam = CameraRig(gunner, turretBase, new Vector3(0, 2.3f, -7.5f), new Vector3(0, 0.5f, -0.3f),
            pitch: gun, yawRange: new Vector2(-720, 720), pitchRange: new Vector2(-16, 36));
        gunnerCam.FPCameraStatic = false;
        var gunnerView = gunner.GetComponent<NetView>();
        // Left enabled and absent from the seat record, unlike the weapon component below. It uses
        // the seat's own NetView, the same one SeatRecord looks up.
        gunner.AddComponent<Stryker_Turret>(t =>
        {
            t.Stryker_NetView = gunnerView;
            t.Stryker_Turret_Base = turretBase;
            t.Stryker_Turret_Gun = gun;
        });
        var mainGun = gunner.AddComponent<Stryker_Weapons>(w =>
        {
            w.Enabled = false;
            w.Main_Projectile = ShellTemplate.Name;
            w.Stryker_Main_Barrel = barrelTip;
            w.Stryker_Muzzleflash_Main = flash;
            w.Stryker_Main_Gun_Audiosource = gunAudio;
            w.Stryker_Main_Gun_Sounds = [VehicleSounds.MainGun];
            w.ShellSpeed = ShellTemplate.MuzzleSpeed;
            w.ShellFalls = ShellTemplate.Falls;
            w.ShellLifeTime = ShellTemplate.LifeTime;
        });

        var back = Seat(root, "RearSeatLeft", new Vector3(-0.55f, 0.1f, -2.2f), new Vector3(-0.7f, 0.15f, -3.9f));
        var backCam = PassengerRig(back);
        var back2 = Seat(root, "RearSeatRight", new Vector3(0.55f, 0.1f, -2.2f), new Vector3(0.7f, 0.15f, -3.9f));
        var back2Cam = PassengerRig(back2);

        var record = new Vehicle
        {
            VehicleName = "Armoured car",
            Type = VehicleType.FourWheeled,
            Seats =
            [
                SeatRecord(driver, "Driver", drive, driverCam),
                SeatRecord(gunner, "Gunner", gunnerCam, mainGun),
                SeatRecord(back, "Rear left", backCam),
                SeatRecord(back2, "Rear right", back2Cam),
            ],
        };
        // The spheres are 1.8 apart with radius 1.4, so they overlap and cover z from -2.8 to 3.6,
        // which is 0.6 past the front of the hull collider.
        Finish(root, body, view, wheels, record, [new Vector3(0, 0.2f, 2.2f), new Vector3(0, 0.2f, 0.4f), new Vector3(0, 0.2f, -1.4f)], 1.4f);
        return root;
    }

    private static VehicleCamera PassengerRig(Entity seat)
    {
        var anchor = Entity.Create("CameraAnchor", seat);
        anchor.Transform.LocalPosition = new Vector3(0, 0.9f, 0) - seat.Transform.LocalPosition;
        // The seat's position cancels out, leaving the eye 0.75 above the seat point. For the rear
        // left seat at (-0.55, 0.1, -2.2), the anchor is at (0, 0.9, 0) and the eye at (-0.55,
        // 0.85, -2.2) in the vehicle. This holds only while seats are neither rotated nor scaled.
        return CameraRig(seat, anchor.Transform, new Vector3(0, 2.6f, -9.5f), seat.Transform.LocalPosition + new Vector3(0, 0.75f, 0) - anchor.Transform.LocalPosition - seat.Transform.LocalPosition,
            pitch: null, yawRange: new Vector2(-300, 300), pitchRange: new Vector2(-40, 50));
    }

    private static (Transform Base, Transform Gun, Transform Barrel, ParticleBurst Flash, SoundSource Audio) Turret(Entity root)
    {
        var olive = Hex("#5A6443");
        var dark = Hex("#3A402C");
        var metal = Hex("#2B2E30");
        // The turret and gun are bare, unscaled entities with their blocks as children. Block sets
        // LocalScale to the size, so hanging the gun on a block would stretch it.
        var turret = Entity.Create("Turret", root);
        turret.Transform.LocalPosition = new Vector3(0, 1.05f, -0.4f);
        Block(turret, "TurretBody", new Vector3(0, 0.05f, 0), new Vector3(1.7f, 0.55f, 2.0f), olive);
        Block(turret, "TurretTop", new Vector3(0, 0.36f, -0.1f), new Vector3(1.4f, 0.08f, 1.6f), dark);
        Block(turret, "TurretFront", new Vector3(0, 0.0f, 1.1f), new Vector3(1.3f, 0.45f, 0.3f), olive, Wedge);
        Block(turret, "Hatch", new Vector3(-0.45f, 0.44f, -0.3f), new Vector3(0.5f, 0.08f, 0.5f), dark, Mesh.Cylinder);
        Block(turret, "Sight", new Vector3(0.5f, 0.46f, 0.4f), new Vector3(0.22f, 0.18f, 0.3f), metal);

        var gun = Entity.Create("Gun", turret);
        gun.Transform.LocalPosition = new Vector3(0, 0.05f, 0.95f);
        Block(gun, "Mantlet", new Vector3(0, 0, 0.1f), new Vector3(0.5f, 0.4f, 0.3f), dark);
        // Turns the cylinders' Y axis along Z, so the Y size is the length: the barrel runs from
        // 0.15 to 2.85 and the brake from 2.7 to 3.0, which leaves the tip at 3.1 just clear of
        // it.
        var barrelRot = Rotations.Euler(90, 0, 0);
        Block(gun, "Barrel", new Vector3(0, 0, 1.5f), new Vector3(0.16f, 2.7f, 0.16f), metal, Mesh.Cylinder, barrelRot);
        Block(gun, "MuzzleBrake", new Vector3(0, 0, 2.85f), new Vector3(0.26f, 0.3f, 0.26f), metal, Mesh.Cylinder, barrelRot);

        var tip = Entity.Create("BarrelTip", gun);
        tip.Transform.LocalPosition = new Vector3(0, 0, 3.1f);
        var flash = tip.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 18;
            p.Lifetime = 0.18f;
            p.Speed = 9;
            p.Spread = 0.35f;
            p.StartSize = 0.5f;
            p.EndSize = 0.1f;
            p.StartColor = new Color(1f, 0.85f, 0.45f);
            p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        });
        var audio = tip.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 150f;
        });
        return (turret.Transform, gun.Transform, tip.Transform, flash, audio);
    }

    /// <summary>A wedge: a box whose top slopes down toward +Z, for the sloped front plates.</summary>
    internal static readonly Mesh Wedge = BuildWedge();

    private static Mesh BuildWedge()
    {
        var b = new MeshBuilder();
        // The digits are x, y and z, 0 for -0.5 and 1 for +0.5. There is no top front edge: the
        // top back edge slopes straight down to the bottom front one.
        Vector3 p000 = new(-0.5f, -0.5f, -0.5f), p100 = new(0.5f, -0.5f, -0.5f), p001 = new(-0.5f, -0.5f, 0.5f), p101 = new(0.5f, -0.5f, 0.5f);
        Vector3 p010 = new(-0.5f, 0.5f, -0.5f), p110 = new(0.5f, 0.5f, -0.5f);
        // Each face adds its own vertices, so neighbours share no normals and the edges stay
        // sharp. The normal follows the order of the first three corners; listing them the other
        // way round flips it.
        void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d)
        {
            var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            int i0 = b.AddVertex(a, n, new Vector2(0, 0)), i1 = b.AddVertex(bb, n, new Vector2(1, 0));
            int i2 = b.AddVertex(c, n, new Vector2(1, 1)), i3 = b.AddVertex(d, n, new Vector2(0, 1));
            b.AddQuad(i0, i1, i2, i3);
        }
        void Tri(Vector3 a, Vector3 bb, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
            b.AddTriangle(b.AddVertex(a, n, new Vector2(0, 0)), b.AddVertex(bb, n, new Vector2(1, 0)), b.AddVertex(c, n, new Vector2(0, 1)));
        }
        Quad(p000, p001, p101, p100);   // bottom
        Quad(p000, p100, p110, p010);   // back
        Quad(p010, p110, p101, p001);   // slope
        Tri(p000, p010, p001);          // left
        Tri(p100, p101, p110);          // right
        return b.Build("Wedge");
    }

    private static void Paint(Entity root)
    {
        // Turret repeats these three colours, so a repaint must change both.
        var olive = Hex("#5A6443");
        var dark = Hex("#3A402C");
        var metal = Hex("#2B2E30");
        Block(root, "Hull", new Vector3(0, 0.05f, -0.2f), new Vector3(2.5f, 0.9f, 5.2f), olive);
        Block(root, "Glacis", new Vector3(0, 0.05f, 2.8f), new Vector3(2.5f, 0.9f, 0.8f), olive, Wedge);
        Block(root, "Skirt L", new Vector3(-1.27f, -0.2f, 0), new Vector3(0.06f, 0.5f, 5.8f), dark);
        Block(root, "Skirt R", new Vector3(1.27f, -0.2f, 0), new Vector3(0.06f, 0.5f, 5.8f), dark);
        Block(root, "Deck", new Vector3(0, 0.52f, -1.9f), new Vector3(2.3f, 0.06f, 1.8f), dark);
        Block(root, "DriverHatch", new Vector3(-0.6f, 0.52f, 1.7f), new Vector3(0.55f, 0.08f, 0.55f), dark, Mesh.Cylinder);
        Block(root, "Exhaust", new Vector3(1.0f, 0.6f, -2.6f), new Vector3(0.25f, 0.2f, 0.6f), metal);
        Block(root, "RearDoor", new Vector3(0, 0.05f, -2.83f), new Vector3(1.2f, 0.7f, 0.06f), dark);
        // One unlit material serves both lamps and replaces the one Block makes from white.
        var lamp = new Material(Hex("#FFF1C0")) { Unlit = true };
        foreach (var x in new[] { -0.9f, 0.9f })
            Block(root, "HeadLamp", new Vector3(x, 0.35f, 2.95f), new Vector3(0.2f, 0.12f, 0.1f), Color.White).GetComponent<MeshVisual>()!.Material = lamp;
    }
}
