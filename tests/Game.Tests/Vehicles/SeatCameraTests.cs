using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Player;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

// The seat camera rig: the camera switch, clamped and smoothed look angles, the wrap that keeps the
// smoothing from swinging the long way, and the gunner's rig turning the turret.
public sealed class SeatCameraTests
{
    private static (DrivingFixture F, VehicleCamera Camera) Seat(string template = VehicleTemplates.Car, int seat = 0)
    {
        var f = new DrivingFixture();
        var v = f.Spawn(template, new Vector3(0, 1.2f, 0));
        var camera = v.GetComponent<VehicleStats>()!.VehicleStatistics.Seats[seat].SeatBehaviours.OfType<VehicleCamera>().Single();
        return (f, camera);
    }

    private static void Look(DrivingFixture f, float x, float y, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            f.Input.MouseX = x;
            f.Input.MouseY = y;
            f.Harness.Step();
        }
        f.Input.MouseX = f.Input.MouseY = 0;
    }

    [Theory]
    // yaw range, pitch range, look input -> where the target angles stop (x pitch, y yaw)
    [InlineData(-120f, 120f, -40f, 60f, 1f, 1f, 30f, 60f)]
    [InlineData(-120f, 120f, -40f, 60f, -1f, -1f, -20f, -60f)]
    [InlineData(70f, 70f, 70f, 70f, 1f, -1f, 35f, 35f)]
    [InlineData(70f, 70f, 70f, 70f, 0f, 0f, 35f, 35f)]
    public void TheLookAnglesStopAtHalfTheirRanges(float yawLow, float yawHigh, float pitchLow, float pitchHigh, float x, float y, float pitch, float yaw)
    {
        var (f, camera) = Seat();
        using var _ = f;
        camera.rotationRangeY = new Vector2(yawLow, yawHigh);
        camera.rotationRangeX = new Vector2(pitchLow, pitchHigh);
        f.Peer.Do(() => camera.Enabled = true);
        Look(f, x, y, 120);
        Assert.Equal(new Vector2(pitch, yaw), new Vector2(camera.TargetAngles.X, camera.TargetAngles.Y));
        f.Run(2);
        Assert.InRange(camera.FollowAngles.Y, yaw - 0.5f, yaw + 0.5f);
    }

    [Fact]
    public void PastHalfATurnTheTargetAndTheSmoothedYawWrapTogether()
    {
        var (f, camera) = Seat();
        using var _ = f;
        camera.rotationRangeY = new Vector2(-800, 800);
        camera.rotationSpeed = 1;
        f.Peer.Do(() => camera.Enabled = true);
        Look(f, 5, 0, 37); // a stored target of 185 degrees
        Assert.Equal(185f, camera.TargetAngles.Y, 3);
        float smoothed = camera.FollowAngles.Y;
        Look(f, 0, 0, 1);
        Assert.Equal(-175f, camera.TargetAngles.Y, 3);
        // The smoothed yaw moved by the same turn (and a little toward the target): no swing the long way.
        Assert.InRange(camera.FollowAngles.Y, smoothed - 360f, smoothed - 360f + 15f);
    }

    [Fact]
    public void TheSwitchTogglesTheCamerasAndFirstPersonHoldsTheRigAtRest()
    {
        var (f, camera) = Seat();
        using var _ = f;
        camera.rotationRangeY = new Vector2(-300, 300);
        f.Peer.Do(() => camera.Enabled = true);
        Assert.True(camera.TPCamera!.ActiveSelf);
        Assert.False(camera.FPCamera!.ActiveSelf);
        Look(f, 2, 0, 30);
        f.Run(1);
        var turned = camera.CameraAnchor!.LocalRotation;
        Assert.True(Rotations.Angle(Quaternion.Identity, turned) > 20);

        f.Input.ChangeCamera = true;
        f.Harness.Step();
        f.Input.ChangeCamera = false;
        Assert.Equal(VehicleCamera.CameraType.FirstPerson, camera.CurrentCameraType);
        Assert.True(camera.FPCamera.ActiveSelf && !camera.TPCamera.ActiveSelf);
        Assert.Equal(Quaternion.Identity, camera.CameraAnchor.LocalRotation);

        f.Input.ChangeCamera = true;
        f.Harness.Step();
        f.Input.ChangeCamera = false;
        Assert.True(camera.TPCamera.ActiveSelf && !camera.FPCamera.ActiveSelf);
        Assert.True(Rotations.Angle(turned, camera.CameraAnchor.LocalRotation) < 2, "back in third person the rig is where it was left");

        // Left in first person, entered again: the third-person camera shows and the first press keeps it.
        f.Input.ChangeCamera = true;
        f.Harness.Step();
        f.Input.ChangeCamera = false;
        f.Peer.Do(() =>
        {
            camera.Enabled = false;
            camera.FPCamera.SetActive(false);
            camera.Enabled = true;
        });
        Assert.True(camera.TPCamera.ActiveSelf);
        f.Input.ChangeCamera = true;
        f.Harness.Step();
        Assert.Equal(VehicleCamera.CameraType.ThirdPerson, camera.CurrentCameraType);
        Assert.True(camera.TPCamera.ActiveSelf);
    }

    [Fact]
    public void TheGunnersRigTurnsTheTurretBaseAndPitchesTheGun()
    {
        var (f, camera) = Seat(VehicleTemplates.Armoured, seat: 1);
        using var _ = f;
        f.Peer.Do(() => camera.Enabled = true);
        Look(f, 3, 1, 16); // 120 degrees of yaw asked, more pitch than the range allows
        f.Run(1);
        var turret = camera.Entity.GetComponent<Stryker_Turret>()!;
        Assert.Same(turret.Stryker_Turret_Base, camera.CameraAnchor);
        Assert.Same(turret.Stryker_Turret_Gun, camera.SeperateObject);
        var yaw = Rotations.ToEuler(turret.Stryker_Turret_Base!.LocalRotation);
        var pitch = Rotations.ToEuler(turret.Stryker_Turret_Gun!.LocalRotation);
        Assert.InRange(Rotations.Wrap180(yaw.Y), 115f, 121f);
        Assert.InRange(Rotations.Wrap180(yaw.X), -0.5f, 0.5f);
        // Up is a negative rotation about x, stopped at half the pitch range (18 degrees).
        Assert.InRange(Rotations.Wrap180(pitch.X), -18.5f, -15f);
    }

    // What a view must stay out of, spelled out here (not the game's own constant, which a test must not trust).
    private static readonly int Solid = PhysicsLayers.GetMask("Default", "Ground", "Prop", "Vehicle");

    // What stands within a near plane's corners (0.18 m) of the third-person camera, its own vehicle aside.
    private static string[] Around(DrivingFixture f, VehicleCamera camera) => f.Peer.Do(() =>
    {
        var own = camera.Entity.GetComponentInParent<RigidBody>();
        var found = new List<Component>();
        Physics.OverlapSphere(camera.TPCamera!.Transform.Position, 0.18f, found, Solid, TriggerQuery.Ignore);
        return found.Where(c => c.GetComponentInParent<RigidBody>() != own || own is null).Select(c => c.Entity.Name).ToArray();
    });

    private static Entity Block(DrivingFixture f, string name, Vector3 centre, Vector3 size) => f.Peer.Do(() =>
    {
        var e = Entity.Create(name);
        e.Transform.Position = centre;
        e.AddComponent<BoxCollider>(b => b.Size = size);
        return e;
    });

    [Theory]
    // The car stands at the origin facing +z; its third-person camera's place is about 7 m behind and 2 m up.
    [InlineData("a wall behind the car")]
    [InlineData("a low roof over the car")]
    [InlineData("the rig looking up, another car parked behind")]
    [InlineData("the rig looking up, its camera's place under the ground")]
    [InlineData("the gunner's rig turned to a wall beside the armoured car")]
    public void TheThirdPersonCameraStaysOutOfWhatStandsInItsWay(string what)
    {
        var (f, camera) = what.StartsWith("the gunner", StringComparison.Ordinal) ? Seat(VehicleTemplates.Armoured, seat: 1) : Seat();
        using var fixture = f;
        f.Run(1.5f);
        f.Peer.Do(() => camera.Enabled = true);
        var rest = camera.TPCamera!.Transform.LocalPosition;
        var car = camera.Entity.GetComponentInParent<RigidBody>()!.Transform.Position;
        Entity? thing = null;
        switch (what)
        {
            case "a wall behind the car":
                thing = Block(f, "Wall", car + new Vector3(0, 2, -4.5f), new Vector3(12, 6, 0.5f));
                break;
            case "a low roof over the car":
                thing = Block(f, "Roof", car + new Vector3(0, 1.9f, -3), new Vector3(12, 0.3f, 12));
                break;
            case "the rig looking up, another car parked behind":
                // Looking up swings the camera down behind the car, through the one parked there.
                f.Spawn(VehicleTemplates.Car, car + new Vector3(0, 0.3f, -4f), 90);
                f.Run(1f);
                Look(f, 0, 1, 90);
                break;
            case "the rig looking up, its camera's place under the ground":
                Look(f, 0, 1, 90);
                break;
            case "the gunner's rig turned to a wall beside the armoured car":
                thing = Block(f, "Wall", car + new Vector3(-4.5f, 2, 0), new Vector3(0.5f, 6, 16));
                Look(f, 1, 0, 36); // the turret turns 90 degrees right: the camera behind it swings out to the left
                break;
        }
        f.Run(1f);
        var (pivot, eye) = f.Peer.Do(() => (camera.TPCamera.Transform.Parent!.Position, camera.TPCamera.Transform.Position));
        var own = camera.Entity.GetComponentInParent<RigidBody>();
        Assert.Empty(Around(f, camera));
        Assert.False(f.Peer.Do(() => Physics.Scene.Raycast(pivot, eye - pivot, out _, Vector3.Distance(pivot, eye), Solid, TriggerQuery.Ignore, own)),
            $"{what}: something stands between the rig at {pivot} and its camera at {eye}");
        float restDistance = f.Peer.Do(() => Vector3.Distance(pivot, camera.TPCamera.Transform.Parent!.TransformPoint(rest)));
        Assert.True(Vector3.Distance(pivot, eye) < restDistance - 0.5f, $"{what}: the camera at {eye} did not move in from its place");
        Assert.True(eye.Y > 0.2f, $"{what}: the camera at {eye} is under the ground");
        if (thing is null) return;
        // Once the way is clear it eases back to its place, without a jump.
        float FromRest() => f.Peer.Do(() => Vector3.Distance(camera.TPCamera.Transform.Position, camera.TPCamera.Transform.Parent!.TransformPoint(rest)));
        float before = FromRest();
        f.Peer.Do(() => thing.Destroy());
        f.Harness.Step(2);
        Assert.InRange(FromRest(), before * 0.6f, before);
        f.Run(1.5f);
        Assert.True(FromRest() < 0.05f, $"{what}: the camera stays {FromRest()} m from its place with nothing in the way");
    }
}
