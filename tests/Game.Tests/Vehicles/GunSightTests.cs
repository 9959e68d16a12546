using System.Globalization;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

public sealed class GunSightTests
{
    // A camera at the origin looking along +Z, 60 degrees high, in a 1280x720 window.
    [Theory]
    [InlineData(0f, 0f, 10f, true, 0f, 0f)]
    [InlineData(0f, 5.7735f, 10f, true, 0f, -360f)] // tan 30 up: the top edge
    [InlineData(10.2640f, 0f, 10f, true, 640f, 0f)] // tan 30 x 16/9 right: the right edge
    [InlineData(-2f, -1f, 20f, true, -62.35f, 31.18f)]
    [InlineData(0f, 0f, -5f, false, 0f, 0f)] // behind the camera
    public void A_point_lands_where_the_camera_shows_it(float x, float y, float z, bool shown, float px, float py)
    {
        using var f = new DrivingFixture();
        var camera = f.Peer.Do(() => Entity.Create("Camera").Transform);
        Assert.Equal(shown, GunSight.ScreenOffset(camera, 60f, new Vector2(1280, 720), new Vector3(x, y, z), out var offset));
        if (!shown) return;
        Assert.InRange(offset.X, px - 0.5f, px + 0.5f);
        Assert.InRange(offset.Y, py - 0.5f, py + 0.5f);
    }

    // The gunner's third-person camera looks down at the vehicle from above and behind the gun; the
    // middle of the screen lay below where the shells went (aimed a little up, they sailed far over
    // whatever it covered). Aimed level, low and a little up, a shell bursts where the sight is on the
    // gunner's screen, and aimed up that is well away from the middle.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-2f, false)]
    [InlineData(0.6f, true)]
    public void The_sight_marks_where_the_shell_bursts(float look, bool farFromTheMiddle)
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(VehicleTemplates.Armoured, new Vector3(0, 1.2f, 0));
        f.Run(1);
        var seat = v.GetComponentsInChildren<VehicleCamera>(includeInactive: true).Single(c => c.SeperateObject is not null);
        var gun = v.GetComponentInChildren<Stryker_Weapons>(includeInactive: true)!;
        f.Peer.Do(() => seat.Enabled = true);
        f.Input.MouseY = look;
        f.Run(0.5f);
        f.Input.MouseY = 0f;
        f.Run(0.5f);
        var screen = new Vector2(1280, 720);
        var camera = f.Peer.Do(() => GunSight.ActiveCamera(seat)!);
        var aim = f.Peer.Do(() => GunSight.AimPoint(gun));
        Assert.True(GunSight.ScreenOffset(camera.Transform, camera.FieldOfView, screen, aim, out var sight));

        f.Peer.Do(() => gun.Enabled = true);
        f.Input.Attack = true;
        f.Harness.Step();
        f.Input.Attack = false;
        f.Run(4.5f);
        var line = f.Peer.Log.Lines.Select(l => l.Message).Single(m => m.StartsWith("Explosion of", StringComparison.Ordinal));
        var numbers = line[(line.IndexOf('(') + 1)..line.IndexOf(')')].Split(", ").Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var burst = new Vector3(numbers[0], numbers[1], numbers[2]);
        // On the screen, where the player judges it.
        Assert.True(GunSight.ScreenOffset(camera.Transform, camera.FieldOfView, screen, burst, out var burstAt));
        Assert.True(Vector2.Distance(burstAt, sight) < 8f, $"the shell burst at {burst} ({burstAt} px), the sight marks {aim} ({sight} px)");
        if (farFromTheMiddle) Assert.True(sight.Length() > 40f, $"the shell bursts only {sight.Length():0} px from the middle");
    }
}
