/*
 * Works the weapon between shots, mostly by moving fields that the firing code reads. Aiming sets
 * triggerTime, the spread of the next bullet, and a mode switch replaces the barrel, fire rate and
 * sound. Reloads and mode switches finish later, through a delayed call and a routine, so
 * ammunition and mode keep their old values until the clip has run. Recoil goes the other way:
 * Kick adds to CurrentRecoil1 and CurrentRecoil3, and RecoilController lets them die away over the
 * following frames.
 */
using System.Collections;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// The handling side of the weapon: reloads, aim and zoom, fire-mode switches, recoil smoothing,
// the HUD texts and the rig's "Movement" parameter.
public sealed partial class PlayerWeapon
{
    public const float HipFieldOfView = 65f;

    private WeaponHudTexts _hud;

    private void ReloadChecks(PlayerInputManager input)
    {
        // A requested reload may start while drawing, running or aiming, unlike the automatic one
        // below. The ClipSize test keeps a full magazine from costing a clip.
        if (input.Reload && Clips >= 1 && Ammoleft != ClipSize)
        {
            ReloadWeapon();
        }
        else if (Ammoleft == 0 && Clips >= 1 && !IsReloading && !IsDrawing && !IsRunning && !IsAiming)
        {
            // IsAiming still holds the previous frame's aim state here.
            ReloadWeapon();
        }
    }

    public void ReloadWeapon()
    {
        // The clip's length times the refill, so a weapon without a reload clip cannot reload.
        if (WeaponReloadAnimation is null || IsReloading) return;
        PlayerWeaponManager?.ThirdPersonView?.Call("ThirdPersonReload", CallTarget.All);
        if (WeaponReloadSound is not null) WeaponAudiosource?.PlayOneShot(WeaponReloadSound, 1f);
        WeaponAnimationComponent?.Play(WeaponReloadAnimation.Name);
        // Ammoleft and Clips stay untouched until this call runs, which is why cancelling it loses
        // nothing.
        CallLater(nameof(WaitTillReload), WeaponReloadAnimation.Length);
    }

    /// <summary>
    /// Rounds left in the magazine are not carried over: with a ClipSize of 30, 12 rounds and 3
    /// clips become 30 rounds and 2 clips.
    /// </summary>
    private void WaitTillReload()
    {
        PlayerWeaponManager?.ThirdPersonView?.Call("FinishReload", CallTarget.Others);
        Ammoleft = ClipSize;
        Clips -= 1;
    }

    // A weapon put away during its reload clip: the reload neither refills nor uses a clip.
    internal void CancelPendingReload() => CancelCall(nameof(WaitTillReload));

    internal bool ReloadPending => IsCallPending(nameof(WaitTillReload));

    /// <summary>
    /// Both branches write the same values, so a reload, draw or run that interrupts aiming
    /// restores hip handling without a separate step.
    /// </summary>
    private void AimState(PlayerInputManager input)
    {
        if (input.Aim && !IsReloading && !IsDrawing && !IsRunning)
        {
            IsAiming = true;
            AimWeapon(true);
            RecoilModifier = 0.3f;
            // FireBullet multiplies its random offsets of up to 0.01 by this, so a base of 0.5
            // gives 1.5 and at most 0.015 sideways per unit forward. Shotgun pellets use
            // PelletSpread instead.
            triggerTime = 3f * baseInaccuracyaim;
            input.AimSpeedModifier = AimSpeedModifier;
        }
        else
        {
            IsAiming = false;
            AimWeapon(false);
            RecoilModifier = 1f;
            triggerTime = 3f * baseInaccuracyhip;
            input.AimSpeedModifier = 1f;
        }
    }

    // One step toward the aimed or the hip pose: a fixed quarter of the way per frame.
    private void AimWeapon(bool State)
    {
        var crosshair = InGameUI.instance?.Crosshair;
        if (WeaponHolder is not null)
        {
            var target = State ? AimPosition : WeaponOffset;
            // The remaining distance shrinks to 0.75, then 0.5625 of its start, so the pose nears
            // its target without snapping, and sooner at higher frame rates.
            WeaponHolder.LocalPosition += (target - WeaponHolder.LocalPosition) * 0.25f;
        }
        if (PlayerCamera is not null)
        {
            float fov = State ? AimFov : PlayerSettings.Of(World).FieldOfView; // the player's hip field of view
            PlayerCamera.FieldOfView += (fov - PlayerCamera.FieldOfView) * 0.25f;
        }
        // The crosshair shows only from the hip; equal values mean it is in the wrong state, so
        // SetActive runs only on a change.
        if (crosshair is not null && crosshair.ActiveSelf == State) crosshair.SetActive(!State);
        if (WeaponMovementAnimator is { } rig && rig.HasParameter(WeaponBob.AimParameter)) rig.SetFloat(WeaponBob.AimParameter, State ? 1f : 0f);
    }

    private void ModeSwitchCheck(PlayerInputManager input)
    {
        if (!input.SwitchFireMode || SecondMode == WeaponType.none || !CanSwitchWeaponMode
            || IsReloading || IsDrawing || IsRunning) return;
        // Which mode is selected is kept apart from the mode's type: a weapon whose two modes share a
        // type (automatic and single bullets) must still be able to switch back.
        StartRoutine(!_inSecondMode ? SetSecondaryMode() : SetPrimaryMode());
    }

    private IEnumerator SetSecondaryMode() =>
        SwitchMode(true, SecondMode, WeaponFireSecondarySound, WeaponSecondaryIdleAnimation, 1f, SecondModeBarrel, SecondModeFireRate, SecondModeFiringType);

    private IEnumerator SetPrimaryMode() =>
        SwitchMode(false, FirstMode, WeaponFirePrimarySound, WeaponPrimaryIdleAnimation, 0.2f, FirstModeBarrel, FirstModeFireRate, FirstModeFiringType);

    /// <summary>
    /// Written only once the switch clip has ended; PlayFireClip picks the fire clip by it.
    /// </summary>
    private bool _inSecondMode;

    private IEnumerator SwitchMode(bool toSecond, WeaponType mode, Engine.Audio.SoundClip? fireSound, MotionClip? idle, float fade,
        Transform? barrel, float fireRate, WeaponFiringType firing)
    {
        // Held until the new mode is in place, so ModeSwitchCheck cannot start a second,
        // overlapping switch.
        CanSwitchWeaponMode = false;
        if (WeaponSwitchAnimation is not null && WeaponAnimationComponent is not null)
        {
            WeaponAnimationComponent.Rewind(WeaponSwitchAnimation.Name);
            WeaponAnimationComponent.Play(WeaponSwitchAnimation.Name);
        }
        if (WeaponSwitchModeSound is not null && WeaponAudiosource is not null)
        {
            WeaponAudiosource.Clip = WeaponSwitchModeSound;
            WeaponAudiosource.Play();
        }
        // Without a switch clip the wait is zero seconds.
        yield return new WaitSeconds(WeaponSwitchAnimation?.Length ?? 0f);
        _inSecondMode = toSecond;
        CurrentMode = mode;
        WeaponCurrentFireSound = fireSound;
        if (idle is not null) WeaponAnimationComponent?.CrossFade(idle.Name, fade);
        Weaponbarrel = barrel;
        CanSwitchWeaponMode = true;
        FireRate = fireRate;
        if (PlayerInputManager.instance is { } input) input.IsAuto = firing == WeaponFiringType.auto;
        CurrentFiringType = firing;
    }

    // Second-order smoothing of the kicks, 10 % per frame (not scaled by frame time), applied to the
    // recoil holder and, by 1/1.2 of its angle, to the camera.
    public void RecoilController()
    {
        // The second value chases the decaying first, so a kick swells before it fades: a kick of
        // 10 gives 9 and 0.9 after one frame, 8.1 and 1.62 after two.
        CurrentRecoil1 += (Vector3.Zero - CurrentRecoil1) * 0.1f;
        CurrentRecoil2 += (CurrentRecoil1 - CurrentRecoil2) * 0.1f;
        CurrentRecoil3 += (Vector3.Zero - CurrentRecoil3) * 0.1f;
        CurrentRecoil4 += (CurrentRecoil3 - CurrentRecoil4) * 0.1f;
        if (WeaponRecoilHolder is not null)
        {
            // The modifier scales only the output, so starting to aim also softens a kick already
            // under way.
            WeaponRecoilHolder.LocalEulerAngles = RecoilModifier * CurrentRecoil2;
            WeaponRecoilHolder.LocalPosition = RecoilModifier * CurrentRecoil4;
        }
        if (PlayerCamera is not null) PlayerCamera.Transform.LocalEulerAngles = RecoilModifier * CurrentRecoil2 / 1.2f;
    }

    private void WeaponMovementAnimationController()
    {
        var input = PlayerInputManager.instance;
        var mover = PlayerCharacterController;
        var movement = PlayerMovementController;
        bool frozen = input?.FreezePlayerControls ?? false;
        if (!frozen && movement is not null && mover is not null)
        {
            if (movement.WasStanding && !mover.IsGrounded) movement.WasStanding = false;
            else if (!movement.WasStanding && mover.IsGrounded) movement.WasStanding = true;
        }
        var animator = WeaponMovementAnimator;
        if (animator is null) return;
        float dt = Time.DeltaTime;
        if (frozen)
        {
            animator.SetFloat("Movement", 0f, 0.2f, dt);
        }
        else if (mover is not null && movement is not null && mover.IsGrounded && movement.PlayerMovementVelocity > 0)
        {
            // Any other walking state leaves the parameter unset for this frame.
            if (movement.PlayerWalkingState == WalkingState.Walking) animator.SetFloat("Movement", 0.5f, 0.2f, dt);
            else if (movement.PlayerWalkingState == WalkingState.Running) animator.SetFloat("Movement", 1f, 0.2f, dt);
        }
        else
        {
            animator.SetFloat("Movement", 0f, 0.2f, dt);
        }
    }
}
