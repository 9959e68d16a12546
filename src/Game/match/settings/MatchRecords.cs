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

public sealed class GameType
{
    public string GameTypeFullName = "";
    // Short code stored in the room property "gm".
    public string GameTypeLoadName = "";
    public Component? GameTypeBehaviour;
    public bool TimeLimitEnabled = true;
    public bool ScoreLimitEnabled;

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
