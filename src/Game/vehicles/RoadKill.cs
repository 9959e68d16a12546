using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// A driven vehicle that strikes a player hurts them: the driver's peer (which simulates the vehicle)
/// sends the damage call with the source "RoadKill" and the driver as attacker. Below walking pace
/// nothing happens; above it the damage grows with the closing speed. One strike per victim per second.
/// </summary>
public sealed class RoadKill : Component
{
    /// <summary>Closing speed (m/s) at and below which a touch does nothing.</summary>
    public float SpeedThreshold = 4.5f;

    /// <summary>Damage per m/s above the threshold.</summary>
    public float DamagePerSpeed = 14f;

    public int MaxDamage = 250;
    public float RepeatSeconds = 1f;

    public VehicleStats? Stats;

    private readonly Dictionary<Entity, float> _lastStrike = [];

    /// <summary>The damage a strike at this closing speed deals (0 below the threshold).</summary>
    public int DamageFor(float closingSpeed)
    {
        if (!(closingSpeed > SpeedThreshold)) return 0;
        return (int)MathF.Min(MaxDamage, MathF.Round((closingSpeed - SpeedThreshold) * DamagePerSpeed, MidpointRounding.ToEven));
    }

    protected override void OnCollisionEnter(in CollisionInfo collision) =>
        Strike(collision.Collider, collision.Point, -collision.RelativeVelocity);

    // Other peers' players are hit boxes (triggers) on the driver's peer.
    protected override void OnTriggerEnter(Component other) => Strike(other, other.Transform.Position, Vector3.Zero);

    private void Strike(Component collider, Vector3 point, Vector3 relative)
    {
        if (collider.Entity.Tag is not ("Player" or "PlayerHitbox" or "PlayerSplashHitbox")) return;
        if (Stats is null || Stats.VehicleStatistics.Seats.Length == 0) return;
        if (Stats.VehicleStatistics.Seats[0].SeatOwner is not { IsLocal: true } driver) return;
        var victim = PlayerRoot(collider.Entity);
        if (victim is null || victim.GetComponent<NetView>() is not { } victimView) return;
        // The driver's own body rides inside and never counts.
        if (victimView.Core?.Creation?.CreatorActor == driver.Actor) return;
        float now = Time.Time;
        if (_lastStrike.TryGetValue(victim, out float last) && now - last < RepeatSeconds) return;

        var body = Stats.VehicleRigidbody;
        var velocity = relative != Vector3.Zero ? relative : body?.GetPointVelocity(point) ?? Vector3.Zero;
        var toVictim = victim.Transform.Position - Transform.Position;
        toVictim.Y = 0;
        float closing = toVictim.LengthSquared() > 1e-6f ? Vector3.Dot(velocity, Vector3.Normalize(toVictim)) : velocity.Length();
        int damage = DamageFor(closing);
        if (damage <= 0) return;
        _lastStrike[victim] = now;
        Log.Info($"{driver.Nickname}'s {Entity.Name} struck {victim.Name} at {closing:0.0} m/s for {damage}.");
        victimView.Call("ApplyPlayerDamage", CallTarget.All, damage, "RoadKill", driver, 1f, false);
    }

    // The player entity a hit box belongs to: the nearest ancestor with a network view.
    private static Entity? PlayerRoot(Entity entity)
    {
        for (var t = entity.Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<NetView>() is not null) return t.Entity;
        return null;
    }
}
