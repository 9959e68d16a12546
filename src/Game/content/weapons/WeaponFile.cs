namespace Shooter.Game.Content.Weapons;

// The weapon list as stored on disk: one object with a "weapons" array, one entry per weapon id.
// Every stat is required (a missing one is a reason to refuse the file), so fields are nullable
// here and the reader turns a checked file into WeaponDefinition records. Vectors are [x, y, z].
public sealed class WeaponFile
{
    public List<WeaponEntry?>? Weapons { get; set; }
}

public sealed class WeaponEntry
{
    public int? Id { get; set; }
    public string? Name { get; set; }
    // WeaponClass by name: Rifle, Sniper, LightMachine, Shotgun, Launcher, SubMachine, Pistol, Special.
    public string? Class { get; set; }
    public string? Description { get; set; }
    // Model and sound recipes by kind (see WeaponModels and WeaponSounds).
    public string? Model { get; set; }
    public string? Sound { get; set; }
    // Rifle or Pistol: which pose layer the first-person rig uses.
    public string? Movement { get; set; }

    public int? Damage { get; set; }
    public int? ClipSize { get; set; }
    public int? Clips { get; set; }
    public float? Range { get; set; }
    public float? ImpactForce { get; set; }
    public WeaponModeEntry? FirstMode { get; set; }
    // Absent or null: the weapon has one mode.
    public WeaponModeEntry? SecondMode { get; set; }

    public float? SpreadHip { get; set; }
    public float? SpreadAim { get; set; }
    public float[]? RecoilRotation { get; set; }
    public float[]? RecoilKickback { get; set; }
    public int? AimFov { get; set; }
    public float? AimSpeedModifier { get; set; }
    public float[]? AimPosition { get; set; }
    public float[]? WeaponOffset { get; set; }

    public int? ShotsPerBurst { get; set; }
    public float? BurstTime { get; set; }
    public int? PelletsPerShot { get; set; }

    // Clip lengths in seconds: draw, reload and (for two modes) the mode switch.
    public float? DrawTime { get; set; }
    public float? ReloadTime { get; set; }
    public float? SwitchTime { get; set; }

    // Launchers only.
    public ProjectileEntry? Projectile { get; set; }

    // Present: the weapon is a legacy weapon (see LegacyWeaponDefinition).
    public LegacyEntry? Legacy { get; set; }
}

public sealed class WeaponModeEntry
{
    // none, bullet, burst, shotgun, launcher, knife.
    public string? Type { get; set; }
    // semi or auto.
    public string? Firing { get; set; }
    public float? FireRate { get; set; }
}

public sealed class ProjectileEntry
{
    public string? Name { get; set; }
    public float? Speed { get; set; }
    public float? LifeTime { get; set; }
    public float? Radius { get; set; }
    public float? MaxDamage { get; set; }
    public bool? UseGravity { get; set; }
}
