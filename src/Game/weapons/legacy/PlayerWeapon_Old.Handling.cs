using Shooter.Engine;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// The legacy weapon's reload, aim and zoom through its first scope, camera-only recoil and HUD texts.
public sealed partial class PlayerWeapon_Old
{
    private WeaponHudTexts _hud;

    public void ReloadWeapon()
    {
        // The clip can end a frame before its completion runs: a reload still pending is running too.
        if (WeaponReload is null || IsReloading || ReloadPending) return;
        SendToAvatar("ThirdPersonReload", CallTarget.All);
        if (WeaponReloadSound is not null) WeaponAudioSource?.PlayOneShot(WeaponReloadSound, 1f);
        WeaponAnimationComponent?.Play(WeaponReload.Name);
        CallLater(nameof(WaitTillReload), WeaponReload.Length);
    }

    private void WaitTillReload()
    {
        SendToAvatar("FinishReload", CallTarget.All);
        CurrentMagazineAmmo = MaxAmmoPerClip;
        CurrentClips -= 1;
    }

    // One step toward the scope's pose and field of view, or back to the hip: a quarter of the way a frame.
    private void AimWeapon(bool State)
    {
        IsAiming = State;
        var scope = FirstScope;
        if (WeaponHolder is not null)
        {
            var target = State ? scope.WeaponScopeOffset : WeaponOffset;
            WeaponHolder.LocalPosition += (target - WeaponHolder.LocalPosition) * 0.25f;
        }
        if (PlayerCamera is not null)
        {
            float fov = State ? scope.ScopeFieldOfView : PlayerSettings.Of(World).FieldOfView;
            PlayerCamera.FieldOfView += (fov - PlayerCamera.FieldOfView) * 0.25f;
        }
        var crosshair = InGameUI.instance?.Crosshair;
        if (crosshair is not null && crosshair.ActiveSelf == State) crosshair.SetActive(!State);
    }

    // The two smoothing chains, 10 % a frame; only the camera turns (by 1/1.2 of the angle).
    public void RecoilController()
    {
        CurrentRecoil1 += (-CurrentRecoil1) * 0.1f;
        CurrentRecoil2 += (CurrentRecoil1 - CurrentRecoil2) * 0.1f;
        CurrentRecoil3 += (-CurrentRecoil3) * 0.1f;
        CurrentRecoil4 += (CurrentRecoil3 - CurrentRecoil4) * 0.1f;
        if (PlayerCamera is not null) PlayerCamera.Transform.LocalEulerAngles = CurrentRecoil2 / 1.2f;
    }

}
