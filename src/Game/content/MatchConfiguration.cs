using Shooter.Game.GameTypes;
using Shooter.Game.Match;

namespace Shooter.Game.Content;

// The match manager's configuration: what the menu offers and what the match runs with.
// The code relies only on the order of the game types, the 0 in front of the time limits,
// the unreachable first score limit and a non-empty rotation; everything else is tuning.
public static class MatchConfiguration
{
    // The gun game's steps, weapon ids from the first to the last: pistol, machine pistol,
    // submachine gun, pump shotgun, assault rifle, light machine gun, sniper rifle, rocket
    // launcher, and the knife to finish.
    public static readonly int[] GunGameOrder = [4, 11, 6, 3, 0, 7, 2, 8, 10];

    // The game types, in the menu's order: 0 team deathmatch, 1 deathmatch, 2 test, 3 gun game.
    // A type without rules in this build (AddRules null) is shown as not available.
    public static readonly GameTypeDefinition[] GameTypes =
    [
        new("TDM", "Team Deathmatch", GameTypeDefinition.Rules<TDM>(), TeamMode.Teams, TeamMode.Teams, ScoreLimit: true),
        new("DM", "Deathmatch", GameTypeDefinition.Rules<DM>()),
        new("Test", "Test", GameTypeDefinition.Rules<Test>()),
        new("GG", "Gun Game", GameTypeDefinition.Rules<GG>(gg => gg.GungameWeaponOrder = [.. GunGameOrder])),
    ];

    // Minutes; entry 0 is the unlimited choice.
    public static readonly float[] TimeLimits = [0f, 1f, 2f, 5f, 7.5f, 10f, 15f, 20f, 30f];

    // Entry 0 is the menu's "Unlim": a limit no team reaches in play, so the match never ends by score.
    public const int UnlimitedScore = 100000;
    public static readonly int[] ScoreLimits = [UnlimitedScore, 10, 20, 25, 30, 50, 75, 100];

    // The proving ground (the vehicles' test course) can be chosen in the menu but is not in the rotation.
    public static readonly string[] ServerRotation = ["Dockyard", "Courtyard", "Dunes"];

    public const float RespawnDelay = 5f;
    public const int MaxVehicles = 2;
    public const string GameVersion = "shooter-1";

    // Weapon ids are indices into the weapon file (content/weapons/data/Weapons.json). The knife (10)
    // is the melee weapon every player carries; the loadout defaults are 0 (primary) and 4 (secondary).
    public const int KnifeWeaponId = 10;
    public const int DefaultPrimaryWeapon = 0;
    public const int DefaultSecondaryWeapon = 4;

}
