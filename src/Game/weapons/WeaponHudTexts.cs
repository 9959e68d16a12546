using System.Globalization;
using Shooter.Game.UI;

namespace Shooter.Game.Weapons;

// What a weapon last wrote to the weapon HUD texts, so a steady frame writes nothing and no count is
// formatted twice: a magazine emptying at ten rounds a second would otherwise make a string every shot.
// The HUD is shared by every weapon, so the one taken out forgets and writes all its texts again.
internal struct WeaponHudTexts
{
    private const int Cached = 1000;
    private static readonly string[] s_numbers = [.. Enumerable.Range(0, Cached).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    private string? _name;
    private string? _mode;
    private int? _ammo;
    private int? _clips;

    /// <summary>
    /// Writes the texts that changed; a weapon without rounds (the knife) shows no counts, and
    /// <paramref name="mode"/> is the fire mode a weapon with two of them is in ("" for the others).
    /// </summary>
    public void Write(string name, int ammo, int clips, bool counted = true, string mode = "")
    {
        if (!counted) ammo = clips = NoCount;
        var ui = InGameUI.instance;
        if (ui is null) return;
        if (!ReferenceEquals(_mode, mode) && ui.WeaponFireModeText is { } modeText)
        {
            modeText.Text = mode;
            _mode = mode;
        }
        if (!ReferenceEquals(_name, name) && ui.WeaponNameText is { } nameText)
        {
            nameText.Text = name;
            _name = name;
        }
        if (_ammo != ammo && ui.WeaponCurrentMagazineAmmoText is { } ammoText)
        {
            ammoText.Text = Number(ammo);
            _ammo = ammo;
        }
        if (_clips != clips && ui.WeaponReserveClipsText is { } clipsText)
        {
            clipsText.Text = Number(clips);
            _clips = clips;
        }
    }

    public void Forget() => this = default;

    // Not a count: a knife showed "0 0", which reads as an empty gun.
    private const int NoCount = int.MinValue;

    private static string Number(int value) =>
        value == NoCount ? "" : (uint)value < Cached ? s_numbers[value] : value.ToString(CultureInfo.InvariantCulture);
}
