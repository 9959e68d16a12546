/*
 * Drives one player's weapon through reloading, mode switching, aiming, recoil and weapon changes,
 * and checks the weapon's state together with the HUD, camera and rig that follow it. Each test
 * sets held commands on the fixture and steps frames; a command stays on until it is cleared, so a
 * key press is set, stepped once and released. Many results appear only after a clip or an easing
 * has run, so the tests wait on a state such as CanSwitchMode or run for a fixed time before they
 * compare. Most use a target distance of 0, which leaves the target out.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons;

public sealed class WeaponHandlingTests
{
    private const int AssaultRifle = 0, Pistol = 4;

    [Fact]
    public void ReloadIsRefusedWithAFullMagazineAndWithOneRoundLeftItReloadsAndLosesThatRound()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var rifle = f.Equip(AssaultRifle);
        f.Held.Reload = true;
        f.Step();
        f.Held.Reload = false;
        // The magazine is still full after Equip, so the request must not start a reload.
        Assert.False(rifle.IsReloading);

        rifle.Ammoleft = 1;
        int clips = rifle.Clips;
        f.Held.Reload = true;
        f.Step();
        f.Held.Reload = false;
        Assert.True(rifle.IsReloading);
        f.RunUntil(() => !rifle.IsReloading && !rifle.ReloadPending);
        // The magazine ends at ClipSize, not ClipSize + 1, and one clip is gone: the round that
        // was left is lost with the old magazine.
        Assert.Equal((rifle.ClipSize, clips - 1), (rifle.Ammoleft, rifle.Clips));
    }

    [Fact]
    public void TheAutomaticReloadWaitsForAimToEndAndStartsOneFrameLater()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var rifle = f.Equip(AssaultRifle);
        f.Held.Aim = true;
        f.Step();
        // The magazine is emptied directly while the weapon is aimed, so aiming is what holds the
        // automatic reload back for the next ten frames.
        rifle.Ammoleft = 0;
        f.Step(10);
        Assert.False(rifle.IsReloading);
        f.Held.Aim = false;
        f.Step();
        // The check reads the aim state the previous frame left.
        Assert.False(rifle.IsReloading);
        f.Step();
        Assert.True(rifle.IsReloading);
    }

    [Fact]
    public void SwitchingWeaponsDuringAReloadLeavesTheMagazineAndClipsAsTheyWere()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var rifle = f.Equip(AssaultRifle);
        rifle.Ammoleft = 5;
        int clips = rifle.Clips;
        f.Held.Reload = true;
        f.Step();
        f.Held.Reload = false;
        Assert.True(rifle.IsReloading);
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
        Assert.NotSame(rifle, f.Weapon);
        // Runs half a second past the full length of the reload clip, so a reload that had
        // survived the switch would have refilled the rifle by now.
        f.RunFor(rifle.WeaponReloadAnimation!.Length + 0.5f);
        Assert.Equal((5, clips), (rifle.Ammoleft, rifle.Clips));
    }

    [Fact]
    public void AModeSwitchTakesEffectAfterItsClipAndRefusesShotsAndSecondSwitchesMeanwhile()
    {
        using var f = new WeaponFixture();
        var rifle = f.Equip(AssaultRifle);
        Assert.Equal((PlayerWeapon.WeaponType.bullet, PlayerWeapon.WeaponFiringType.auto), (rifle.CurrentMode, rifle.CurrentFiringType));
        f.Held.SwitchFireMode = true;
        f.Step();
        f.Held.SwitchFireMode = false;
        Assert.False(rifle.CanSwitchMode);
        int ammo = rifle.Ammoleft;
        // Both commands are held for three frames in the middle of the switch clip: the shot must
        // use no round, and the second switch must not be taken.
        f.Held.Attack = true;
        f.Held.SwitchFireMode = true;
        f.Step(3);
        f.Held = default;
        Assert.Equal(ammo, rifle.Ammoleft);
        f.RunUntil(() => rifle.CanSwitchMode);
        Assert.Equal((PlayerWeapon.WeaponFiringType.semi, 0.12f, false), (rifle.CurrentFiringType, rifle.CurrentFireRate, f.Ui.Manager.IsAuto));
        // One more frame shows that the switch asked for during the clip was dropped and not
        // queued; a queued one would make CanSwitchMode false again here.
        f.Step();
        Assert.True(rifle.CanSwitchMode);

        // Back to the first mode.
        f.Held.SwitchFireMode = true;
        f.Step();
        f.Held.SwitchFireMode = false;
        f.RunUntil(() => rifle.CanSwitchMode);
        Assert.Equal((PlayerWeapon.WeaponFiringType.auto, 0.1f, true), (rifle.CurrentFiringType, rifle.CurrentFireRate, f.Ui.Manager.IsAuto));
    }

    // N switched the mode and nothing on screen said which one was on. A weapon with two modes shows
    // the one it is in; a weapon with one mode shows none.
    [Theory]
    [InlineData(AssaultRifle, "AUTO", "SINGLE")]
    [InlineData(1, "BURST", "SINGLE")]
    [InlineData(Pistol, "", "")]
    public void TheWeaponHudShowsTheFireModeOfAWeaponWithTwo(int weapon, string first, string switched)
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var gun = f.Equip(weapon);
        f.Step();
        var mode = f.Ui.Ui.WeaponFireModeText!;
        Assert.Equal(first, mode.Text);
        f.Held.SwitchFireMode = true;
        f.Step();
        f.Held.SwitchFireMode = false;
        // The pistol refuses the switch and keeps CanSwitchMode true, so its case does not wait
        // for a clip and the text must stay empty.
        f.RunUntil(() => gun.CanSwitchMode);
        f.Step();
        Assert.Equal(switched, mode.Text);
    }

    /// <summary>
    /// Searches depth first, testing the transform itself before its children, and returns the
    /// first match, or null when no descendant has the name.
    /// </summary>
    private static Transform? Named(Transform t, string name)
    {
        if (t.Entity.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (Named(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // Aimed, the iron sights sit on the line of fire. The pistol hold of the first-person rig moved
    // an aimed pistol or revolver 2 cm left of it, so the sights pointed beside what was hit.
    [Theory]
    [InlineData(AssaultRifle)]
    [InlineData(Pistol)]
    [InlineData(5)] // revolver
    public void AimedTheIronSightsSitOnTheLineOfFire(int weapon)
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var gun = f.Equip(weapon);
        f.Held.Aim = true;
        // One second lets the move into the aimed pose settle before the sights are measured.
        f.RunFor(1f);
        var eye = f.Parts.Camera!.Transform;
        // A missing sight part throws with the weapon and part named, which tells more than a null
        // reference would.
        Vector3 At(string name) => (Named(gun.Entity.Transform, name) ?? throw new InvalidOperationException($"{gun.WeaponName} has no {name}")).Position;
        var front = At("FrontSight");
        // The rear sight is a pair of posts, so the point to look through is midway between them.
        var rear = (At("RearSightL") + At("RearSightR")) / 2f;
        foreach (var (name, sight) in new[] { ("front sight", front), ("rear sight", rear) })
        {
            var from = sight - eye.Position;
            // Projecting onto the camera's own axes leaves out the distance ahead and gives only
            // the sideways and vertical offset. A sight 0.02 to the right gives right = 0.02, over
            // the 0.003 limit, and is reported as 2.0 cm; the vertical limit is looser, at 0.02.
            float right = Vector3.Dot(from, eye.Right), up = Vector3.Dot(from, eye.Up);
            Assert.True(MathF.Abs(right) < 0.003f, $"{gun.WeaponName}: the {name} {right * 100:0.0} cm right of the line of fire");
            Assert.True(MathF.Abs(up) < 0.02f, $"{gun.WeaponName}: the {name} {up * 100:0.0} cm above the line of fire");
        }
    }

    [Fact]
    public void AModeSwitchIsRefusedOnAOneModeWeaponWhileReloadingAndWhileRunning()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var pistol = f.Equip(Pistol);
        f.Held.SwitchFireMode = true;
        f.Step();
        f.Held = default;
        // An accepted switch would have made CanSwitchMode false for the length of its clip, so
        // true right after the step means the press was refused.
        Assert.True(pistol.CanSwitchMode);

        var rifle = f.Equip(AssaultRifle);
        rifle.Ammoleft = 3;
        f.Held.Reload = true;
        f.Step();
        f.Held = default;
        f.Held.SwitchFireMode = true;
        f.Step();
        f.Held = default;
        Assert.True(rifle.CanSwitchMode);
        // The reload has to end first, or the next refusal could be put down to it and not to
        // running.
        f.RunUntil(() => !rifle.IsReloading);

        f.Held.Sprint = true;
        f.Held.InputY = 1;
        // Running takes time to begin after Sprint and forward are held, so the switch is pressed
        // only once the movement state reports it.
        f.RunUntil(() => f.Parts.Movement!.PlayerWalkingState == Player.WalkingState.Running);
        f.Held.SwitchFireMode = true;
        f.Step();
        Assert.True(rifle.CanSwitchMode);
        Assert.Equal(PlayerWeapon.WeaponFiringType.auto, rifle.CurrentFiringType);
    }

    [Fact]
    public void AimingEasesTheZoomAQuarterOfTheWayEachFrameAndHidesTheCrosshair()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var sniper = f.Equip(2);
        var camera = f.Parts.Camera!;
        float before = camera.FieldOfView;
        f.Held.Aim = true;
        f.Step();
        // Each frame covers a quarter of what is left: a zoom from 60 to 20 would reach 50 after
        // one frame and 42.5 after two.
        Assert.Equal(before + (sniper.AimFov - before) * 0.25f, camera.FieldOfView, 3);
        Assert.False(f.Ui.Ui.Crosshair!.ActiveSelf);
        // After 40 more frames about 0.75^40, or 0.00001, of the gap is left, far below the one
        // decimal place compared here.
        f.Step(40);
        Assert.Equal(sniper.AimFov, camera.FieldOfView, 1);
        Assert.Equal(0.3f, sniper.RecoilModifier);
        f.Held.Aim = false;
        f.Step(40);
        Assert.Equal(PlayerWeapon.HipFieldOfView, camera.FieldOfView, 1);
        Assert.True(f.Ui.Ui.Crosshair!.ActiveSelf);
    }

    [Fact]
    public void TheHudShowsTheWeaponInHandFromItsFirstFrame()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var rifle = f.Equip(AssaultRifle);
        Assert.Equal(("Assault Rifle", "30", "4"), (f.Ui.Ui.WeaponNameText!.Text, f.Ui.Ui.WeaponCurrentMagazineAmmoText!.Text, f.Ui.Ui.WeaponReserveClipsText!.Text));
        // The rifle is the last slot in the inventory, so the next weapon wraps round to the knife
        // in the first.
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
        f.Step();
        // The knife has no rounds: no counts ("0 0" read as an empty gun).
        Assert.Equal(("Knife", "", ""), (f.Ui.Ui.WeaponNameText!.Text, f.Ui.Ui.WeaponCurrentMagazineAmmoText!.Text, f.Ui.Ui.WeaponReserveClipsText!.Text));
        // After the knife's draw, the next press is taken.
        f.Step(60);
        f.Held.NextWeapon = true;
        f.Step();
        f.Held.NextWeapon = false;
        f.Step(2);
        Assert.Equal(("Assault Rifle", "30", "4"), (f.Ui.Ui.WeaponNameText!.Text, f.Ui.Ui.WeaponCurrentMagazineAmmoText!.Text, f.Ui.Ui.WeaponReserveClipsText!.Text));
        _ = rifle;
    }

    [Fact]
    public void AKickRisesOverAFewFramesThenDiesAwayAndAimingScalesOnlyWhatIsApplied()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        var sniper = f.Equip(2);
        f.Held.Attack = true;
        f.Step();
        f.Held.Attack = false;
        var pitches = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            pitches.Add(sniper.RotationRecoil.X);
        }
        // The kick is upward (negative pitch), grows for several frames, then settles back toward rest.
        int peak = pitches.IndexOf(pitches.Min());
        Assert.InRange(peak, 3, 20);
        // Both values are negative, so greater means closer to rest: with a peak of -5 the last
        // frame must lie above -1, which is under a fifth of the kick.
        Assert.True(pitches[^1] > pitches[peak] * 0.2f);
        var holder = f.Manager.WeaponRecoilHolder!;
        // Euler angles may be reported as 358 instead of -2, so they are wrapped to the range
        // around zero before the comparison.
        Assert.Equal(sniper.RotationRecoil.X, Engine.Rotations.Wrap180(holder.LocalEulerAngles.X), 2);
        // The camera takes the same pitch divided by 1.2, so the view kicks less than the weapon
        // holder.
        Assert.Equal(sniper.RotationRecoil.X / 1.2f, Engine.Rotations.Wrap180(f.Parts.Camera!.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void TheRigsMovementParameterFollowsWalkingAndRunning()
    {
        using var f = new WeaponFixture(targetDistance: 0);
        f.Equip(AssaultRifle);
        var animator = f.Manager.WeaponMovementAnimator!;
        f.Held.InputY = 1;
        // The parameter eases toward its target, so each phase runs 1.5 s before the value is
        // compared: 0.5 for walking, 1 for running and 0 at rest.
        f.RunFor(1.5f);
        Assert.Equal(0.5f, animator.GetFloat("Movement"), 1);
        f.Held.Sprint = true;
        f.RunFor(1.5f);
        Assert.Equal(1f, animator.GetFloat("Movement"), 1);
        f.Held = default;
        f.RunFor(1.5f);
        Assert.Equal(0f, animator.GetFloat("Movement"), 1);
        // A pistol turns the rig's pistol layer on.
        f.Equip(Pistol);
        Assert.Equal(1f, animator.GetLayerWeight(1));
        f.Equip(AssaultRifle);
        // The layer weight must drop again with the rifle, or the pistol hold would remain on a
        // weapon that is not a pistol.
        Assert.Equal(0f, animator.GetLayerWeight(1));
    }
}

