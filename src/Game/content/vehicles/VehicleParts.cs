using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Content.Vehicles;

// The pieces both vehicle templates are made of: painted blocks, wheels with their visible tyres,
// seats with their attach and exit points, the seat camera rig, and the root and last parts every
// vehicle has.
internal static class VehicleParts
{
    public const string EnterVolumeName = "EnterVolume";

    public static Color Hex(string hex)
    {
        Maps.MapFileReader.TryParseColor(hex, out var c);
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    /// <summary>A visible block (no collider) in the parent's space.</summary>
    public static Entity Block(Entity parent, string name, Vector3 position, Vector3 size, Color color, Mesh? mesh = null, Quaternion? rotation = null)
    {
        var e = Entity.Create(name, parent);
        e.Transform.SetLocalPositionAndRotation(position, rotation ?? Quaternion.Identity);
        e.Transform.LocalScale = size;
        e.AddComponent<MeshVisual>(v =>
        {
            v.Mesh = mesh ?? Mesh.Box;
            v.Material = new Material(color);
        });
        return e;
    }

    /// <summary>A solid part of the hull on the vehicle's body, tagged for the weapons' metal impacts.</summary>
    public static void Hull(Entity root, string name, Vector3 centre, Vector3 size)
    {
        var e = Entity.Create(name, root);
        e.Tag = "Vehicle";
        e.Layer = PhysicsLayers.Vehicle;
        e.Transform.LocalPosition = centre;
        e.AddComponent<BoxCollider>(b => b.Size = size);
    }

    /// <summary>The use volume around the vehicle that offers the way in.</summary>
    public static void EnterVolume(Entity root, Vector3 centre, Vector3 size)
    {
        var e = Entity.Create(EnterVolumeName, root);
        e.Tag = "VehicleTrigger";
        e.Layer = PhysicsLayers.Trigger;
        e.Transform.LocalPosition = centre;
        e.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = true;
        });
    }

    public readonly record struct WheelSpec(float Radius, float Width, float Suspension, float Spring, float Damper, Color Tyre, Color Hub);

    /// <summary>A physics wheel whose mount sits <c>Suspension</c> above the rest point, and the tyre that follows it.</summary>
    public static WheelCollider Wheel(Entity root, string name, Vector3 mount, WheelSpec kind)
    {
        var w = Entity.Create(name, root);
        w.Transform.LocalPosition = mount;
        var collider = w.AddComponent<WheelCollider>(c =>
        {
            c.Radius = kind.Radius;
            c.SuspensionDistance = kind.Suspension;
            c.Spring = kind.Spring;
            c.Damper = kind.Damper;
            c.BrakeTorque = FourWheeled_Movement.ParkingBrakeTorque;
            // Wheels stand on the world, props and other vehicles; never on players or triggers.
            c.LayerMask = PhysicsLayers.MaskOf(PhysicsLayers.Ground) | PhysicsLayers.MaskOf(PhysicsLayers.Default)
                | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle);
        });

        var visual = Entity.Create(name + " Tyre", root);
        visual.Transform.LocalPosition = mount - new Vector3(0, kind.Suspension, 0);
        visual.AddComponent<WheelPosToColliderPos>(f => f.TargetCollider = collider);
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Block(visual, "Tyre", Vector3.Zero, new Vector3(kind.Radius * 2, kind.Width, kind.Radius * 2), kind.Tyre, Mesh.Cylinder, side);
        float outward = mount.X < 0 ? -1 : 1;
        Block(visual, "Hub", new Vector3(outward * kind.Width * 0.3f, 0, 0), new Vector3(kind.Radius * 1.1f, kind.Width * 0.5f, kind.Radius * 1.1f), kind.Hub, Mesh.Cylinder, side);
        // A spoke shows the wheel turning.
        Block(visual, "Spoke", new Vector3(outward * kind.Width * 0.52f, 0, 0), new Vector3(0.04f, kind.Radius * 1.5f, 0.12f), kind.Tyre);
        return collider;
    }

    /// <summary>A seat: its network view, where the rider sits and where they get out.</summary>
    public static Entity Seat(Entity root, string name, Vector3 position, Vector3 exit)
    {
        var seat = Entity.Create(name, root);
        seat.Transform.LocalPosition = position;
        seat.AddComponent<NetView>();
        var sit = Entity.Create("SeatPlayerPos", seat);
        _ = sit;
        var leave = Entity.Create("SeatExit", seat);
        leave.Transform.LocalPosition = exit - position;
        return seat;
    }

    /// <summary>
    /// The seat camera rig under <paramref name="anchor"/>: a third-person camera behind and above, a
    /// first-person camera at the rider's eyes, both off until the seat is taken.
    /// </summary>
    public static VehicleCamera CameraRig(Entity seat, Transform anchor, Vector3 thirdPerson, Vector3 firstPerson, Transform? pitch,
        Vector2 yawRange, Vector2 pitchRange, Transform? firstPersonParent = null)
    {
        var tp = Entity.Create("TPCamera", pitch?.Entity ?? anchor.Entity);
        tp.Transform.LocalPosition = thirdPerson;
        tp.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0, 1.2f, 0) - thirdPerson), Vector3.UnitY);
        tp.AddComponent<Camera>(c => { c.FieldOfView = 65; c.Depth = 5; });
        tp.SetActive(false);
        var fp = Entity.Create("FPCamera", (firstPersonParent ?? pitch ?? anchor).Entity);
        fp.Transform.LocalPosition = firstPerson;
        fp.AddComponent<Camera>(c => { c.FieldOfView = 70; c.Depth = 5; c.NearClip = 0.05f; });
        fp.SetActive(false);
        return seat.AddComponent<VehicleCamera>(v =>
        {
            v.Enabled = false;
            v.TPCamera = tp;
            v.FPCamera = fp;
            v.CameraAnchor = anchor;
            v.SeperateObject = pitch;
            v.rotationRangeY = yawRange;
            v.rotationRangeX = pitchRange;
            v.rotationSpeed = 2.5f;
            v.dampingTime = 0.12f;
        });
    }

    public static VehicleSeat SeatRecord(Entity seat, string displayName, params Component[] behaviours) => new()
    {
        SeatName = displayName,
        SeatBehaviours = behaviours,
        SeatPlayerPos = seat.Transform.Find("SeatPlayerPos"),
        SeatExit = seat.Transform.Find("SeatExit"),
        SeatNetView = seat.GetComponent<NetView>(),
    };

    /// <summary>A vehicle's root entity: tagged and layered as a vehicle, with its rigid body and network view.</summary>
    public static (Entity Root, RigidBody Body, NetView View) Root(string name, float mass, Vector3 centreOfMass, float drag, float angularDrag)
    {
        var root = Entity.Create(name);
        root.Tag = "Vehicle";
        root.Layer = PhysicsLayers.Vehicle;
        var body = root.AddComponent<RigidBody>(rb =>
        {
            rb.Mass = mass;
            rb.CenterOfMass = centreOfMass;
            rb.Drag = drag;
            rb.AngularDrag = angularDrag;
        });
        return (root, body, root.AddComponent<NetView>());
    }

    /// <summary>
    /// The last parts of every vehicle: its stats with the seat record, the rest log, and running over
    /// players with the strike spheres (in the vehicle's space).
    /// </summary>
    public static void Finish(Entity root, RigidBody body, NetView view, WheelCollider[] wheels, Vehicle record, Vector3[] strikeSpheres, float strikeRadius)
    {
        var stats = root.AddComponent<VehicleStats>(s =>
        {
            s.VehicleRigidbody = body;
            s.VehicleNetView = view;
            s.VehicleWheels = wheels;
            s.VehicleStatistics = record;
        });
        root.AddComponent<VehicleRestLog>(l => l.Stats = stats);
        root.AddComponent<RoadKill>(r =>
        {
            r.Stats = stats;
            r.StrikeSpheres = strikeSpheres;
            r.StrikeRadius = strikeRadius;
        });
    }
}
