using System.Numerics;
using Shooter.Engine;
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
}
