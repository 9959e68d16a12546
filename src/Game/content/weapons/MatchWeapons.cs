using Shooter.Game.Match;

namespace Shooter.Game.Content.Weapons;

// The match manager's weapon list, built from the weapon file: id = index.
public static class MatchWeapons
{
    public static Weapon[] Build() => [.. WeaponCatalogue.All.Select(w => new Weapon
    {
        WeaponName = w.Name,
        WeaponType = w.Class,
        WeaponDesc = w.Description,
        FirstPersonTemplate = w.FirstPersonTemplate,
        ThirdPersonTemplate = w.ThirdPersonTemplate,
        WeaponIcon = WeaponIcons.For(w.Class),
    })];
}
