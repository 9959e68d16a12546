using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Weapons;

// How the legacy weapon reads the fire input.
public enum WeaponFireType
{
    Automatic = 0,
    SemiAutomatic = 1,
    Shotgun = 2,
    Other = 3,
}

// What a legacy weapon's bullet does where it lands.
public enum BulletType
{
    Bullet = 0,
    ExplosiveBullet = 1,
}

// The scopes of a legacy weapon; aiming uses the first one, which must exist.
public sealed record WeaponAttachment
{
    public WeaponScope[] WeaponScopes { get; init; } = [];
}

// One scope: where the weapon holder goes while aiming, the look-speed factor and the field of view.
public sealed record WeaponScope
{
    public string ScopeName { get; init; } = "";
    public Vector3 WeaponScopeOffset { get; init; }
    public Entity? ScopeOverlay { get; init; }
    public Entity? ScopeModel { get; init; }
    public Transform? ScopePos { get; init; }
    public float ScopeAimSpeedModifier { get; init; } = 1f;
    public int ScopeFieldOfView { get; init; }
}
