using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Economy;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// One hit-scan ray as the weapon fires it: origin, direction (not normalised; the spread is in it),
// range, layers, impulse, damage and the source name the kill feed shows. Eye is where the shooter
// looks from: a barrel pushed into a wall would start its ray inside it and see straight through,
// so whatever lies between the eye and the barrel is struck first.
public readonly record struct WeaponShot(Vector3 Origin, Vector3 Direction, float Range, int LayerMask, float ImpactForce,
    int Damage, string Source, bool PayMoney, Vector3 Eye);

// What a ray struck and what followed from it, for tests and the benchmark.
public enum HitOutcome
{
    Nothing,
    Surface,
    Vehicle,
    Prop,
    Player,
    DeadPlayer,
    Other,
}

// Resolves one hit-scan ray: pushes what it struck, shows the surface's impact effect, and sends the
// damage calls to props and living players (with the hit marker and the money for the shooter).
public static class WeaponHits
{
    public const string PlayerHitboxTag = "PlayerHitbox";
    public const string DestroyableObjectTag = "DestroyableObject";
    public const string VehicleTag = "Vehicle";

    public static HitOutcome Fire(in WeaponShot shot, PlayerWeapon impacts)
    {
        var toBarrel = shot.Origin - shot.Eye;
        float guard = toBarrel.Length();
        RayHit hit = default;
        bool blocked = guard > 1e-4f && Physics.Raycast(shot.Eye, toBarrel, out hit, guard, shot.LayerMask, TriggerQuery.Ignore);
        bool struck = blocked || Physics.Raycast(shot.Origin, shot.Direction, out hit, shot.Range, shot.LayerMask, TriggerQuery.Ignore);
        if (!blocked) SplashThroughWater(shot, struck ? hit.Distance : shot.Range, impacts.WaterImpact);
        if (!struck) return HitOutcome.Nothing;

        if (hit.Entity.GetComponent<RigidBody>() is { IsKinematic: false } body)
            body.AddImpulse(shot.Direction * shot.ImpactForce);

        string tag = hit.Collider.Tag;
        switch (tag)
        {
            case "Untagged" or "Concrete": SpawnImpact(impacts.ConcreteImpact, hit); return HitOutcome.Surface;
            case "Metal": SpawnImpact(impacts.MetalImpact, hit); return HitOutcome.Surface;
            case "Sand": SpawnImpact(impacts.SandImpact, hit); return HitOutcome.Surface;
            case "Wood": SpawnImpact(impacts.WoodImpact, hit); return HitOutcome.Surface;
            case "Water": SpawnImpact(impacts.WaterImpact, hit); return HitOutcome.Surface;
            // Vehicles take no damage from weapons: the metal effect only.
            case VehicleTag: SpawnImpact(impacts.MetalImpact, hit); return HitOutcome.Vehicle;
            case DestroyableObjectTag:
                if (hit.Entity.GetComponent<NetView>() is { } propView) propView.Call("ApplyDamage", CallTarget.All, shot.Damage);
                else hit.Entity.World.Log.Warning($"{hit.Entity.Name} is tagged {DestroyableObjectTag} but has no network view.");
                return HitOutcome.Prop;
            case PlayerHitboxTag:
                SpawnImpact(impacts.FleshImpact, hit);
                return HitPlayer(shot, hit);
            default:
                return HitOutcome.Other;
        }
    }

    private static HitOutcome HitPlayer(in WeaponShot shot, in RayHit hit)
    {
        var struck = hit.Entity;
        if (!struck.CompareTag(PlayerHitboxTag)) return HitOutcome.DeadPlayer;
        var stats = struck.Transform.Root.Entity.GetComponent<PlayerStats>();
        if (stats is null || !stats.isAlive) return HitOutcome.DeadPlayer;
        float modifier = struck.GetComponent<PlayerBodyPartMultiplier>()?.DamageModifier ?? 1f;
        InGameUI.instance?.DoHitMarker();
        var view = stats.PlayerNetView ?? stats.Entity.GetComponent<NetView>();
        int before = stats.PlayerHealth;
        view?.Call("ApplyPlayerDamage", CallTarget.All, shot.Damage, shot.Source, MatchNet.LocalPlayer, modifier, false);
        ShowKillMarker(before, stats);
        if (shot.PayMoney) Inventory.instance?.AddMoney(shot.Damage);
        return HitOutcome.Player;
    }

    // The maps' water is a volume the bullet passes through (it takes no hit of its own); where the
    // ray enters one before it strikes anything, the water splashes.
    private static void SplashThroughWater(in WeaponShot shot, float distance, string template)
    {
        if (string.IsNullOrEmpty(template) || !PhysicsLayers.Contains(shot.LayerMask, PhysicsLayers.Water)) return;
        if (Physics.Raycast(shot.Origin, shot.Direction, out var water, distance, PhysicsLayers.MaskOf(PhysicsLayers.Water), TriggerQuery.Collide)
            && water.Collider.CompareTag("Water"))
            SpawnImpact(template, water);
    }

    // The damage call runs on the shooter's own copy at once: the hit that takes the victim's health
    // there from above zero to zero or below is the killing one, confirmed with the kill marker.
    public static void ShowKillMarker(int healthBefore, PlayerStats victim)
    {
        if (healthBefore > 0 && victim.PlayerHealth <= 0) InGameUI.instance?.DoHitMarkerKill();
    }

    // The surface's impact effect at the hit point, its forward axis along the surface normal, as a
    // child of what was struck so it moves with it. Map geometry is unit boxes scaled to size: under
    // such a parent the effect would be stretched, so it stays at the scene root there (that
    // geometry never moves).
    private static void SpawnImpact(string template, in RayHit hit)
    {
        if (string.IsNullOrEmpty(template)) return;
        var normal = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var scale = hit.Entity.Transform.LossyScale;
        bool unscaled = MathF.Abs(scale.X - 1) < 0.01f && MathF.Abs(scale.Y - 1) < 0.01f && MathF.Abs(scale.Z - 1) < 0.01f;
        ImpactBudget.Spawn(hit.Entity.World, template, hit.Point, Rotations.LookRotation(normal, up), unscaled ? hit.Entity : null);
    }
}
