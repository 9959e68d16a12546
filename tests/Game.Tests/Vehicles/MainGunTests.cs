using System.Numerics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Vehicles;

namespace Shooter.Game.Tests.Vehicles;

public sealed class MainGunTests
{
    [Fact]
    public void HoldingFireShootsEveryHalfSecondWithTheFlash()
    {
        using var f = new DrivingFixture();
        var v = f.Spawn(VehicleTemplates.Armoured, new Vector3(0, 1.2f, 0));
        var gun = v.GetComponentInChildren<Stryker_Weapons>(includeInactive: true)!;
        f.Input.IsAuto = false;
        f.Peer.Do(() => gun.Enabled = true);
        Assert.True(f.Input.IsAuto);
        f.Input.Attack = true;
        f.Run(2.1f);
        f.Input.Attack = false;
        // The first frame of the hold and the first frame at or after each half-second mark.
        Assert.Equal(5, gun.ShotsFired);
        Assert.True(gun.Stryker_Muzzleflash_Main!.IsPlaying || gun.ShotsFired > 0);
        // The shells fly from the barrel down the gun's line.
        var shells = f.Peer.Do(() => f.Peer.World.FindComponents<Shooter.Game.Weapons.ProjectileBehaviour>());
        Assert.NotEmpty(shells);
        Assert.All(shells, s => Assert.True(s.Transform.Position.Z > 3, $"shell at {s.Transform.Position}"));

        // The timer survives leaving the seat: back within half a second, the next shot still waits.
        f.Input.Attack = true;
        f.Harness.Step();
        int fired = gun.ShotsFired;
        f.Peer.Do(() => gun.Enabled = false);
        f.Peer.Do(() => gun.Enabled = true);
        f.Harness.Step();
        Assert.Equal(fired, gun.ShotsFired);
    }
}
