namespace Shooter.Game.Weapons;

public sealed partial class PlayerWeapon
{
    // How a shot is made.
    public enum WeaponType
    {
        none = 0,
        bullet = 1,
        burst = 2,
        shotgun = 3,
        launcher = 4,
        knife = 5,
    }

    public enum WeaponFiringType
    {
        semi = 0,
        auto = 1,
    }

    // The weapon HUD's fire-mode word, for a weapon with two modes (N switches): nothing showed
    // which one was on. Weapons with one mode show none.
    public const string AutoLabel = "AUTO", SingleLabel = "SINGLE", BurstLabel = "BURST";

    public string FireModeLabel =>
        SecondMode == WeaponType.none ? ""
        : CurrentMode == WeaponType.burst ? BurstLabel
        : CurrentFiringType == WeaponFiringType.auto ? AutoLabel : SingleLabel;

    // Selects the rig's pistol layer.
    public enum MovementType
    {
        Rifle = 0,
        Pistol = 1,
    }
}
