namespace Shooter.Game.Player;

// Names of the avatar animator's parameters and layers. The movement code writes the motion ones,
// the avatar's own calls the weapon and death ones; the rig poses the body from all of them.
public static class AvatarParameters
{
    public const string Grounded = "Grounded";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string Jump = "Jump";
    public const string Crouched = "Crouched";
    public const string Sprinting = "Sprinting";
    // Sideways tilt of the upper body, -1 (left) to 1 (right), from the owner's lean.
    public const string Lean = "Lean";
    public const string Aim = "Aim";
    public const string Reloading = "Reloading";
    public const string WeaponType = "WeaponType";
    public const string DrawWeapon = "DrawWeapon";
    public const string Shoot = "Shoot";
    public const string Death = "Death";

    // Layers 1 to 3 carry the upper body (arms on the weapon, reload, shots); death turns them off.
    public const int UpperBodyLayer = 1;
    public const int ReloadLayer = 2;
    public const int ShootLayer = 3;
}
