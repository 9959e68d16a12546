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

    // Selects the rig's pistol layer.
    public enum MovementType
    {
        Rifle = 0,
        Pistol = 1,
    }
}
