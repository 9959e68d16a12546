using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Match;

public enum WeaponClass
{
    Rifle = 0,
    Sniper = 1,
    LightMachine = 2,
    Shotgun = 3,
    Launcher = 4,
    SubMachine = 5,
    Pistol = 6,
    Special = 7,
}

public sealed class MapSettings
{
    // Shown name and the scene name to load.
    public string MapName = "";
    public Sprite? MapLoadImage;
    public bool AllowVehicles;

    public override string ToString() => MapName;
}

// Which spawn menu and which scoreboard a game type shows.
public enum TeamMode
{
    NoTeams = 0,
    Teams = 1,
}

public sealed class GameType
{
    public string GameTypeFullName = "";
    // Short code stored in the room property "gm".
    public string GameTypeLoadName = "";
    // Null while this build has no rules for the type: it can be neither created nor joined.
    public Component? GameTypeBehaviour;
    public bool TimeLimitEnabled = true;
    public bool ScoreLimitEnabled;
    public TeamMode SpawnMenu;
    public TeamMode Scoreboard;

    public bool Playable => GameTypeBehaviour is not null;

    public override string ToString() => GameTypeLoadName;
}

public sealed class Weapon
{
    public string WeaponName = "";
    public WeaponClass WeaponType;
    // Template names in the world's template registry.
    public string FirstPersonTemplate = "";
    public string ThirdPersonTemplate = "";
    public Sprite? WeaponIcon;
    public string WeaponDesc = "";

    public override string ToString() => WeaponName;
}
