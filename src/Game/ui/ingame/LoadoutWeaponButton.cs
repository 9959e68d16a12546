using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.UI;

/// <summary>A weapon button of the loadout menu: previews the weapon under the pointer, chooses it on click.</summary>
public sealed class LoadoutWeaponButton : Component, IPointerEnter
{
    public int WeaponID;
    public bool Primary;

    public void OnPointerEnter(PointerEvent e)
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        if (Primary) ui.ShowPrimarySelectPreview(WeaponID);
        else ui.ShowSecondarySelectPreview(WeaponID);
    }

    public void Choose()
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        if (Primary) ui.SelectPrimaryWeapon(WeaponID);
        else ui.SelectSecondaryWeapon(WeaponID);
    }
}
