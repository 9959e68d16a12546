using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// What makes a weapon of the weapon file a legacy weapon (PlayerWeapon_Old instead of PlayerWeapon):
// how it reads the fire control, its bullets, the damage range [min, max) and whether it fires in a
// loop. Its magazine, spare magazines, fire rate (first mode), range, recoil, aim and offset come
// from the entry's common fields.
public sealed record LegacyWeaponDefinition(WeaponFireType FireType, BulletType BulletType, int MinDamage, int MaxDamage,
    int ExplosionRadius, bool LoopedFire);

// The "legacy" object of a weapon entry as stored on disk.
public sealed class LegacyEntry
{
    // Automatic, SemiAutomatic, Shotgun or Other.
    public string? FireType { get; set; }
    // Bullet or ExplosiveBullet.
    public string? BulletType { get; set; }
    public int? MinDamage { get; set; }
    // Exclusive upper bound of a hit's damage.
    public int? MaxDamage { get; set; }
    // Splash radius of explosive bullets in metres; 5 when absent.
    public int? ExplosionRadius { get; set; }
    public bool? LoopedFire { get; set; }
}

// Checks the "legacy" object of an entry; problems are added with the entry's name, nothing throws.
public static class LegacyEntryReader
{
    public static LegacyWeaponDefinition? Check(LegacyEntry e, string what, List<string> problems)
    {
        int before = problems.Count;
        what += " legacy";
        var fire = WeaponFireType.Automatic;
        var bullet = BulletType.Bullet;
        if (e.FireType is null) problems.Add($"{what}: missing \"fireType\"");
        else if (!Enum.TryParse(e.FireType, ignoreCase: false, out fire) || !Enum.IsDefined(fire) || int.TryParse(e.FireType, out _))
            problems.Add($"{what}: unknown fireType '{e.FireType}'");
        if (e.BulletType is null) problems.Add($"{what}: missing \"bulletType\"");
        else if (!Enum.TryParse(e.BulletType, ignoreCase: false, out bullet) || !Enum.IsDefined(bullet) || int.TryParse(e.BulletType, out _))
            problems.Add($"{what}: unknown bulletType '{e.BulletType}'");
        if (e.MinDamage is null) problems.Add($"{what}: missing \"minDamage\"");
        if (e.MaxDamage is null) problems.Add($"{what}: missing \"maxDamage\"");
        int min = e.MinDamage ?? 0, max = e.MaxDamage ?? 0;
        if (e.MinDamage is not null && min is < 0 or > 10000) problems.Add($"{what}: minDamage {min} is outside 0 to 10000");
        if (e.MaxDamage is not null && max is < 0 or > 10000) problems.Add($"{what}: maxDamage {max} is outside 0 to 10000");
        if (e.MinDamage is not null && e.MaxDamage is not null && max < min)
            problems.Add($"{what}: maxDamage {max} is below minDamage {min}");
        int radius = e.ExplosionRadius ?? 5;
        if (radius is < 0 or > 100) problems.Add($"{what}: explosionRadius {radius} is outside 0 to 100");
        if (e.LoopedFire is null) problems.Add($"{what}: missing \"loopedFire\"");
        return problems.Count > before ? null : new LegacyWeaponDefinition(fire, bullet, min, max, radius, e.LoopedFire!.Value);
    }
}
