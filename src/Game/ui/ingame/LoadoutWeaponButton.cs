using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Match;

namespace Shooter.Game.UI;

/// <summary>
/// A weapon button of the loadout menu: previews the weapon under the pointer, chooses it on click,
/// and shows in <see cref="ChosenColor"/> while it is the chosen one of its side (the grid gave no sign).
/// </summary>
public sealed class LoadoutWeaponButton : Component, IPointerEnter
{
    public int WeaponID;
    public bool Primary;
    public Color NormalColor = Color.White;
    public Color ChosenColor = Color.White;

    private bool? _shownChosen;

    public bool IsChosen => GameManager.instance is { } game && (Primary ? game.PlayerPrimaryWeapon : game.PlayerSecondaryWeapon) == WeaponID;

    protected override void OnUpdate()
    {
        bool chosen = IsChosen;
        if (_shownChosen == chosen || GetComponent<UiImage>() is not { } image) return;
        _shownChosen = chosen;
        image.Color = chosen ? ChosenColor : NormalColor;
    }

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
