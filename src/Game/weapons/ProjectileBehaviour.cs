using System.Collections;
using System.Globalization;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// A launched projectile: one push at launch, then the physics flies it; it explodes on its first
// collision or when its life runs out. Every peer's copy shows the explosion; only the owner's copy
// deals the area damage and removes the projectile from the network.
public sealed class ProjectileBehaviour : Component
{
    public const string SplashHitboxTag = "PlayerSplashHitbox";

    public string ProjectileName = "Explosion";
    public float ProjectileSpeed = 2500f;
    public float ProjectileLifeTime = 5f;
    public RigidBody? ProjectileRigidbody;
    public NetView? ProjectileNetView;
    // Template name of the explosion effect, created locally on every peer.
    public string ProjectileExplosion = "";
    public float ExplosionRadius = 4f;
    public float ExplosionMaxDamage = 150f;
    public bool ExplodeOnImpact = true;
    public bool UseGravity;

    private RoutineHandle? _lifeTimer;
    private bool _exploded;
    private bool _detonated;
    private readonly List<Component> _overlaps = [];

    private bool IsMine => ProjectileNetView?.IsMine ?? true;

    protected override void OnStart()
    {
        if (ProjectileRigidbody is not null)
        {
            ProjectileRigidbody.UseGravity = UseGravity;
            // A continuous force for one step, not an impulse: the launch speed follows the step and the mass.
            ProjectileRigidbody.AddForce(Transform.Forward * ProjectileSpeed);
        }
        _lifeTimer = StartRoutine(DestroyAfterTime(ProjectileLifeTime));
    }

    protected override void OnCollisionEnter(in CollisionInfo collision)
    {
        // The owner's removal takes effect at the end of the frame: a second contact in the same step
        // (two hit boxes, a corner) must not blow the same rocket up twice and deal its damage again.
        if (_detonated) return;
        _detonated = IsMine;
        if (ExplodeOnImpact)
        {
            var normal = collision.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(collision.Normal) : -Transform.Forward;
            var up = MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            ShowExplosion(collision.Point, Rotations.LookRotation(normal, up));
        }
        if (IsMine) ProjectileAreaOfEffect();
        StopAllRoutines();
        _lifeTimer = null;
        DestroyProjectile();
    }

    private IEnumerator DestroyAfterTime(float DestroyTime)
    {
        yield return new WaitSeconds(DestroyTime);
        if (_detonated) yield break;
        _detonated = IsMine;
        if (ExplodeOnImpact) ShowExplosion(Transform.Position, Transform.Rotation);
        if (IsMine) ProjectileAreaOfEffect();
        DestroyProjectile();
    }

    // The owner removes the projectile the moment its copy explodes; on a close shot that removal can
    // reach another peer before that peer's copy has struck anything, and that peer would never see the
    // blast. A copy removed that way shows its explosion where it is (not during a scene change).
    protected override void OnDestroy()
    {
        if (_exploded || IsMine || !ExplodeOnImpact || World.Scenes.IsLoadPending) return;
        ShowExplosion(Transform.Position, Transform.Rotation);
    }

    private void ShowExplosion(Vector3 position, Quaternion rotation)
    {
        _exploded = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Explosion of {ProjectileName} at ({position.X:0.0}, {position.Y:0.0}, {position.Z:0.0})"));
        if (!string.IsNullOrEmpty(ProjectileExplosion)) ImpactBudget.Spawn(World, ProjectileExplosion, position, rotation, null);
    }

    // Damage to every splash hit box of a player inside the sphere, falling off with distance.
    public void ProjectileAreaOfEffect()
    {
        var centre = Transform.Position;
        Physics.OverlapSphere(centre, ExplosionRadius, _overlaps, PhysicsLayers.AllMask, TriggerQuery.Collide);
        foreach (var collider in _overlaps)
        {
            if (!collider.CompareTag(SplashHitboxTag)) continue;
            var stats = collider.Transform.Root.Entity.GetComponent<PlayerStats>();
            if (stats is null) continue;
            float d = Vector3.Distance(centre, collider.Transform.Position);
            int dmg = AreaDamage(ExplosionMaxDamage, ExplosionRadius, d);
            var view = stats.PlayerNetView ?? stats.Entity.GetComponent<NetView>();
            int before = stats.PlayerHealth;
            view?.Call("ApplyPlayerDamage", CallTarget.All, dmg, ProjectileName, MatchNet.LocalPlayer, 1f, false);
            WeaponHits.ShowKillMarker(before, stats);
        }
        _overlaps.Clear();
    }

    // Full damage at the centre, none at the radius, rounded half to even. A hit box whose collider
    // reaches into the sphere while its centre lies beyond the radius gets nothing: taking the
    // absolute value there would make the blast hurt more the farther away its victim stands.
    public static int AreaDamage(float maxDamage, float radius, float distance)
    {
        if (!(radius > 0) || !float.IsFinite(distance)) return 0;
        double raw = Math.Round(maxDamage * (1.0 - distance / radius), MidpointRounding.ToEven);
        return (int)Math.Clamp(raw, 0, int.MaxValue);
    }

    private void DestroyProjectile()
    {
        if (!IsMine) return;
        if (ProjectileNetView?.Core is not null) Networking.Destroy(Entity);
        else Destroy(Entity);
    }
}
