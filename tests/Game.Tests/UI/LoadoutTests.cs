/*
 * Checks the loadout part of the in-game interface: previews, choosing a weapon, the toggle that
 * enables the buttons and the mark on the chosen ones. Each test builds its own MatchUiFixture,
 * makes its calls inside the peer's Do, then reads the interface's texts and buttons or the match
 * manager's chosen ids. A weapon id is an index into AllGameWeapons, so that list must be set
 * before an id is used.
 */
using Shooter.Game.Match;

namespace Shooter.Game.Tests.UI;

public class LoadoutTests
{
    /// <summary>
    /// Positions matter here: id 0 is the rifle, used as the primary, and id 1 the sidearm, used as
    /// the secondary.
    /// </summary>
    private static readonly Weapon[] Weapons =
    [
        new() { WeaponName = "Rifle", WeaponType = WeaponClass.Rifle, WeaponDesc = "Steady and automatic." },
        new() { WeaponName = "Sidearm", WeaponType = WeaponClass.Pistol, WeaponDesc = "Quick to draw." },
    ];

    /// <summary>
    /// Preview and choice fill different texts: the preview writes name and description, the choice
    /// writes the loadout names and the ids.
    /// </summary>
    [Fact]
    public void Previews_show_the_weapon_and_choosing_writes_the_match_manager()
    {
        using var f = new MatchUiFixture();
        f.Game.AllGameWeapons = Weapons;
        f.Peer.Do(() =>
        {
            f.Ui.ShowPrimarySelectPreview(0);
            f.Ui.ShowSecondarySelectPreview(1);
            f.Ui.SelectPrimaryWeapon(0);
            f.Ui.SelectSecondaryWeapon(1);
        });
        Assert.Equal(("Rifle", "Steady and automatic."), (f.Ui.PrimarySelectNameText!.Text, f.Ui.PrimarySelectDescText!.Text));
        Assert.Equal(("Sidearm", "Quick to draw."), (f.Ui.SecondarySelectNameText!.Text, f.Ui.SecondarySelectDescText!.Text));
        Assert.Equal("Rifle", f.Ui.WeaponPrimaryName!.Text);
        Assert.Equal("Sidearm", f.Ui.WeaponSecondaryName!.Text);
        Assert.Equal((0, 1), (f.Game.PlayerPrimaryWeapon, f.Game.PlayerSecondaryWeapon));
    }

    [Fact]
    public void An_id_outside_the_weapon_list_changes_nothing_and_says_so()
    {
        using var f = new MatchUiFixture();
        f.Game.AllGameWeapons = Weapons;
        // A known valid choice comes first, so the last assertion can tell that the refused id 7
        // did not replace it.
        f.Game.PlayerPrimaryWeapon = 0;
        f.Peer.ExpectLog(Engine.LogLevel.Warning, "weapon id 7 is not in the weapon list");
        f.Peer.Do(() => f.Ui.SelectPrimaryWeapon(7));
        Assert.Equal(0, f.Game.PlayerPrimaryWeapon);
    }

    [Fact]
    public void The_menu_has_a_button_per_weapon_and_they_follow_the_toggle()
    {
        // The weapons go in through the constructor because the interface is built there; setting
        // the list afterwards would be too late for the buttons.
        using var f = new MatchUiFixture(weapons: Weapons);
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.Equal(2, f.Ui.LoadoutSelectionButtons.Count);
        f.Peer.Do(() => f.Ui.SetLoadOutSelectionButton(false));
        Assert.All(f.Ui.LoadoutSelectionButtons, b => Assert.False(b.Interactable));
        f.Peer.Do(() => f.Ui.SetLoadOutSelectionButton(true));
        Assert.All(f.Ui.LoadoutSelectionButtons, b => Assert.True(b.Interactable));
    }

    // The grid gave no sign of which weapon was chosen (only the column's header named it): the
    // chosen button of each side shows in the accent colour, and the mark follows a new choice.
    [Fact]
    public void The_chosen_weapon_of_each_side_is_marked_in_the_grid()
    {
        // Two rifles share the primary side, so the mark can move from Rifle to Carbine while
        // Sidearm keeps its own.
        var weapons = new Weapon[]
        {
            new() { WeaponName = "Rifle", WeaponType = WeaponClass.Rifle },
            new() { WeaponName = "Carbine", WeaponType = WeaponClass.Rifle },
            new() { WeaponName = "Sidearm", WeaponType = WeaponClass.Pistol },
        };
        using var f = new MatchUiFixture(weapons: weapons);
        f.Peer.Do(() => f.Ui.WeaponLoadoutPanel!.SetActive(true));
        f.Peer.Do(() => { f.Ui.SelectPrimaryWeapon(0); f.Ui.SelectSecondaryWeapon(2); });
        f.Step();
        // A button counts as marked by its image colour alone; sorting the names keeps the result
        // independent of the button order.
        string[] Marked() => f.Ui.LoadoutSelectionButtons
            .Where(b => b.Image!.Color == Shooter.Game.Content.UI.UiTheme.AccentDark)
            .Select(b => b.Entity.Name).Order().ToArray();
        Assert.Equal(["Rifle", "Sidearm"], Marked());
        f.Peer.Do(() => f.Ui.SelectPrimaryWeapon(1));
        f.Step();
        Assert.Equal(["Carbine", "Sidearm"], Marked());
    }
}
