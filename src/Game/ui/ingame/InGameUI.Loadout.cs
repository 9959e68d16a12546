/*
 * Runs the weapon loadout menu during a match, from opening it over a spawn or pause menu to
 * handing control back on exit. Weapon ids are indexes into the GameManager's weapon list, and
 * WeaponAt checks them for previews and selections alike. A preview only fills widgets, while a
 * selection also stores the id in the GameManager. CanPause is cleared on entry and set again on
 * exit.
 */
using Shooter.Engine.UI;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

public sealed partial class InGameUI
{
    /// <summary>Opens the loadout menu, hiding the menu it was opened from ("TDM", "DM" or "Pause").</summary>
    public void OpenLoadoutMenu(string previousmenu)
    {
        var game = GameManager.instance;
        if (game is null || !game.AllowLoadout) return;
        SetShown(WeaponLoadoutPanel, true);
        // Any other name hides nothing, leaving the loadout panel shown together with the menu it
        // came from.
        switch (previousmenu)
        {
            case "TDM": SetShown(TDMSpawnMenu, false); break;
            case "DM": SetShown(DMSpawnMenu, false); break;
            case "Pause": SetShown(PauseMenuPanel, false); break;
        }
    }

    public void OnLoadoutMenu()
    {
        var game = GameManager.instance;
        if (game is not null && game.AllowLoadout) CanPause = false;
    }

    public void OnLoadOutMenuExit()
    {
        CanPause = true;
        // The paused case returns early, so a dead player who came from the pause menu does not
        // trigger the spawn menu as well.
        if (Paused)
        {
            PauseGame();
            return;
        }
        var game = GameManager.instance;
        // Only a dead player needs a spawn menu; a living one gets no event.
        if (game is not null && !game.IsAlive) EventManager.TriggerEvent("ShowSpawnMenu");
    }

    public void SetLoadOutSelectionButton(bool Toggle)
    {
        foreach (var button in LoadoutSelectionButtons) button.Interactable = Toggle;
    }

    public void ShowPrimarySelectPreview(int WeaponID) =>
        ShowPreview(WeaponID, PrimarySelectPreview, PrimarySelectNameText, PrimarySelectDescText);

    public void ShowSecondarySelectPreview(int WeaponID) =>
        ShowPreview(WeaponID, SecondarySelectPreview, SecondarySelectNameText, SecondarySelectDescText);

    public void SelectPrimaryWeapon(int WeaponID)
    {
        var game = GameManager.instance;
        var weapon = WeaponAt(WeaponID);
        // A rejected id leaves both the shown weapon and the stored choice as they were.
        if (game is null || weapon is null) return;
        ShowChosen(weapon, WeaponPrimaryPreview, WeaponPrimaryName);
        game.PlayerPrimaryWeapon = WeaponID;
    }

    public void SelectSecondaryWeapon(int WeaponID)
    {
        var game = GameManager.instance;
        var weapon = WeaponAt(WeaponID);
        if (game is null || weapon is null) return;
        ShowChosen(weapon, WeaponSecondaryPreview, WeaponSecondaryName);
        game.PlayerSecondaryWeapon = WeaponID;
    }

    private void ShowPreview(int weaponId, UiImage? preview, UiText? name, UiText? description)
    {
        var weapon = WeaponAt(weaponId);
        if (weapon is null) return;
        ShowIcon(preview, weapon);
        if (name is not null) name.Text = weapon.WeaponName;
        if (description is not null) description.Text = weapon.WeaponDesc;
    }

    private static void ShowChosen(Weapon weapon, UiImage? preview, UiText? name)
    {
        ShowIcon(preview, weapon);
        if (name is not null) name.Text = weapon.WeaponName;
    }

    /// <summary>Shows the weapon's icon; a weapon without one leaves the image clear rather than a blank block.</summary>
    private static void ShowIcon(UiImage? image, Weapon weapon)
    {
        if (image is null) return;
        image.Sprite = weapon.WeaponIcon;
        // Only alpha changes, so the image keeps its tint for the next weapon that has an icon.
        image.Color = image.Color with { a = weapon.WeaponIcon is null ? 0f : 1f };
    }

    /// <summary>The weapon with that id, or null (logged) for an id outside the weapon list.</summary>
    private Weapon? WeaponAt(int weaponId)
    {
        var weapons = GameManager.instance?.AllGameWeapons;
        // With 5 weapons, ids 0 to 4 pass, while -1 and 5 are logged and give null; a missing list
        // is logged as 0 weapons.
        if (weapons is not null && weaponId >= 0 && weaponId < weapons.Length) return weapons[weaponId];
        Log.Warning($"InGameUI: weapon id {weaponId} is not in the weapon list ({weapons?.Length ?? 0} weapons).");
        return null;
    }
}
