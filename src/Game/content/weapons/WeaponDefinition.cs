/*
 * Holds the immutable, typed form of a weapon after WeaponFileReader has checked it, together with
 * its firing modes and optional projectile. The records check nothing themselves, so the ranges
 * hold only for instances the reader made. Template names are derived from the weapon's name,
 * which the reader keeps unique within a file.
 */
using System.Numerics;
using Shooter.Game.Match;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// One checked weapon of the weapon file: everything the templates and the match list need.
public sealed record WeaponDefinition
{
    /// <summary>
    /// Equals the weapon's index in the loaded list, because the reader demands ids 0, 1, 2 and so
    /// on.
    /// </summary>
    public required int Id { get; init; }
    public required string Name { get; init; }
    public required WeaponClass Class { get; init; }
    public required string Description { get; init; }
    public required string Model { get; init; }
    public required string Sound { get; init; }
    public required PlayerWeapon.MovementType Movement { get; init; }

    public required int Damage { get; init; }
    public required int ClipSize { get; init; }
    public required int Clips { get; init; }
    public required float Range { get; init; }
    public required float ImpactForce { get; init; }
    public required WeaponModeDefinition FirstMode { get; init; }
    /// <summary>
    /// Null for a weapon with one mode; the reader also turns a second mode of type none into null.
    /// </summary>
    public WeaponModeDefinition? SecondMode { get; init; }

    public required float SpreadHip { get; init; }
    public required float SpreadAim { get; init; }
    public required Vector3 RecoilRotation { get; init; }
    public required Vector3 RecoilKickback { get; init; }
    public required int AimFov { get; init; }
    public required float AimSpeedModifier { get; init; }
    public required Vector3 AimPosition { get; init; }
    public required Vector3 WeaponOffset { get; init; }

    public required int ShotsPerBurst { get; init; }
    public required float BurstTime { get; init; }
    public required int PelletsPerShot { get; init; }

    public required float DrawTime { get; init; }
    public required float ReloadTime { get; init; }
    /// <summary>
    /// Not required: 0 when the file gives none, which the reader accepts only without a second
    /// mode.
    /// </summary>
    public float SwitchTime { get; init; }

    /// <summary>
    /// The reader insists on this when either mode is a launcher.
    /// </summary>
    public ProjectileDefinition? Projectile { get; init; }

    // Set: the weapon carries PlayerWeapon_Old instead of PlayerWeapon.
    public LegacyWeaponDefinition? Legacy { get; init; }

    // Template names in the world's registry.
    public string FirstPersonTemplate => "FP " + Name;
    public string ThirdPersonTemplate => "TP " + Name;

    /// <summary>
    /// A missing second mode compares as null and matches no type, not even none.
    /// </summary>
    public bool Uses(PlayerWeapon.WeaponType type) => FirstMode.Type == type || SecondMode?.Type == type;
}

/// <summary>
/// FireRate is in seconds, and the reader requires it to be above 0.
/// </summary>
public sealed record WeaponModeDefinition(PlayerWeapon.WeaponType Type, PlayerWeapon.WeaponFiringType Firing, float FireRate);

public sealed record ProjectileDefinition(string Name, float Speed, float LifeTime, float Radius, float MaxDamage, bool UseGravity)
{
    // The projectile template is registered under the projectile's own name.
    public string TemplateName => Name;
}
