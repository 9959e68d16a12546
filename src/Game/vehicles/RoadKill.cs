using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// A driven vehicle that strikes a player hurts them: on the driver's peer (which simulates the vehicle)
/// each physics step looks for player hit boxes inside the vehicle's outline and sends the damage call
/// with the source "RoadKill" and the driver as attacker. At walking pace nothing happens; above it the
/// damage grows with the speed toward the player. One strike per victim per second. Vehicles pass
/// through hit boxes (they do not collide), so a struck player is not a wall.
/// </summary>
public sealed class RoadKill : Component
{
    /// <summary>Closing speed (m/s) at and below which a touch does nothing.</summary>
    public float SpeedThreshold = 4.5f;

    /// <summary>Damage per m/s above the threshold.</summary>
    public float DamagePerSpeed = 14f;

    public int MaxDamage = 250;
    public float RepeatSeconds = 1f;

    /// <summary>The vehicle's outline as spheres in its own space (centres), all of <see cref="StrikeRadius"/>.</summary>
    public Vector3[] StrikeSpheres = [];
    public float StrikeRadius = 1f;

    public VehicleStats? Stats;

    private readonly Dictionary<Entity, float> _lastStrike = [];
    private readonly List<Component> _found = [];
    private static readonly int HitBoxMask = PhysicsLayers.MaskOf(PhysicsLayers.PlayerHitbox) | PhysicsLayers.MaskOf(PhysicsLayers.Player);

    protected override void OnCreate()
    {
        // Hit boxes of other peers' players are kinematic: colliding with them would stop a vehicle dead.
        PhysicsScene.Of(World).IgnoreLayerCollision(PhysicsLayers.Vehicle, PhysicsLayers.PlayerHitbox);
    }

    /// <summary>The damage a strike at this closing speed deals (0 at or below the threshold).</summary>
    public int DamageFor(float closingSpeed)
    {
        if (!(closingSpeed > SpeedThreshold)) return 0;
        return (int)MathF.Min(MaxDamage, MathF.Round((closingSpeed - SpeedThreshold) * DamagePerSpeed, MidpointRounding.ToEven));
    }

    protected override void OnPhysicsStep()
    {
        if (Stats is not { VehicleRigidbody: { } body } || Stats.VehicleStatistics.Seats.Length == 0) return;
        if (Stats.VehicleStatistics.Seats[0].SeatOwner is not { IsLocal: true } driver) return;
        var velocity = body.Velocity;
        if (velocity.LengthSquared() <= SpeedThreshold * SpeedThreshold) return;
        var physics = PhysicsScene.Of(World);
        foreach (var centre in StrikeSpheres)
        {
            physics.OverlapSphere(Transform.TransformPoint(centre), StrikeRadius, _found, HitBoxMask, TriggerQuery.Collide);
            foreach (var collider in _found) Strike(collider, driver, velocity);
        }
    }

    private void Strike(Component collider, NetPlayer driver, Vector3 velocity)
    {
        if (collider.Entity.Tag is not ("Player" or "PlayerHitbox" or "PlayerSplashHitbox")) return;
        var victim = collider.Transform.Root.Entity;
        if (victim == Entity || victim.GetComponent<NetView>() is not { } victimView) return;
        // The riders sit inside; the driver's own body never counts.
        if (victimView.Core?.Creation?.CreatorActor == driver.Actor || victim.Transform.Parent is not null) return;
        float now = Time.Time;
        if (_lastStrike.TryGetValue(victim, out float last) && now - last < RepeatSeconds) return;
        var toVictim = victim.Transform.Position - Transform.Position;
        toVictim.Y = 0;
        float closing = toVictim.LengthSquared() > 1e-6f ? Vector3.Dot(velocity, Vector3.Normalize(toVictim)) : velocity.Length();
        int damage = DamageFor(closing);
        if (damage <= 0) return;
        _lastStrike[victim] = now;
        Log.Info($"{driver.Nickname}'s {Entity.Name} struck {victim.Name} at {closing:0.0} m/s for {damage}.");
        victimView.Call("ApplyPlayerDamage", CallTarget.All, damage, "RoadKill", driver, 1f, false);
    }
}
