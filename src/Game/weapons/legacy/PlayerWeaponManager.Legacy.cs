using Shooter.Engine;

namespace Shooter.Game.Weapons;

// The bridge for legacy weapons: a weapon entity carrying PlayerWeapon_Old sits in a slot like any
// other (given, shown one at a time, switched to and away by the same code), and equipping it does
// the same steps as for a PlayerWeapon with the legacy weapon's own fields: the holder offset, the
// clips the switch control tests, the draw sound and the avatar's "SetThirdPersonWeapon" with the
// skin. Putting it away (or dying, or any other deactivation) ends its fire loop and its reload in
// the component itself.
public sealed partial class PlayerWeaponManager
{
    // The name of the weapon an entity carries, whichever weapon component it has; null for neither.
    private static string? WeaponNameOf(Entity weapon) =>
        weapon.GetComponent<PlayerWeapon>()?.WeaponName ?? weapon.GetComponent<PlayerWeapon_Old>()?.WeaponName;

    public PlayerWeapon_Old? CurrentLegacyWeapon => CurrentWeapon?.GetComponent<PlayerWeapon_Old>();

    // Steps 4 to 7 of equipping, for a legacy weapon; false when the entity carries none.
    private bool EquipLegacy(Entity weapon)
    {
        if (weapon.GetComponent<PlayerWeapon>() is not null || weapon.GetComponent<PlayerWeapon_Old>() is not { } w) return false;
        if (WeaponOffsetTransform is not null) WeaponOffsetTransform.LocalPosition = w.WeaponOffset;
        // The rig is left as the previous weapon posed it (the knife and pistols switch on the one-handed
        // layer, a walk leaves the bob going); a legacy weapon drives neither, so it is held two-handed
        // and still.
        if (WeaponMovementAnimator is { } rig)
        {
            if (rig.LayerCount > 1) rig.SetLayerWeight(1, 0f);
            rig.SetFloat("Movement", 0f);
        }
        CurrentWeaponAnimationComponent = w.WeaponAnimationComponent;
        CurrentWeaponReload = w.WeaponReload;
        CurrentWeaponDraw = w.WeaponDraw;
        AnnounceDrawn(w.WeaponDrawSound, w.WeaponID);
        return true;
    }
}
