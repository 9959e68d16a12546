/*
 * Launches a shell along its forward direction and ends its flight at the first collision or when
 * its lifetime runs out. Every copy shows its own burst and hides its meshes, but only the owner's
 * copy runs the timer and removes the entity.
 */
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;

namespace Shooter.Game.Vehicles;

/// <summary>
/// The main gun's shell in flight: every peer flies its own copy from the same muzzle pose and shows the
/// burst where it strikes; the firing peer removes it everywhere when it strikes or runs out of time.
/// </summary>
public sealed class ShellFlight : Component
{
    public float Speed = 90;
    public float LifeTime = 4;

    /// <summary>
    /// A copy that is not the owner's stays in the world, hidden, until it is removed, and may
    /// collide again; this keeps it to one burst.
    /// </summary>
    private bool _burst;
    private NetView? _view;
    private static SoundClip? s_boom;

    protected override void OnStart()
    {
        _view = GetComponent<NetView>();
        if (GetComponent<RigidBody>() is { } body) body.Velocity = Rotations.ForwardOf(Transform.Rotation) * Speed;
        if (IsOwner) CallLater(nameof(Expire), LifeTime);
    }

    /// <summary>
    /// A shell without a NetView counts as owned, so a purely local one still expires.
    /// </summary>
    private bool IsOwner => _view is null || _view.IsMine;

    private void Expire() => Remove();

    protected override void OnCollisionEnter(in CollisionInfo collision)
    {
        if (_burst) return;
        _burst = true;
        var burst = Entity.Create("ShellBurst");
        burst.Transform.Position = collision.Point;
        // A zero-length normal gives no direction to face, so the burst then points straight up.
        burst.Transform.Rotation = Rotations.LookRotation(collision.Normal.LengthSquared() > 0 ? collision.Normal : System.Numerics.Vector3.UnitY);
        burst.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 40;
            p.Lifetime = 0.9f;
            p.Speed = 7;
            p.Spread = 0.9f;
            p.StartSize = 0.9f;
            p.EndSize = 0.2f;
            p.StartColor = new Color(1f, 0.7f, 0.3f);
            p.EndColor = new Color(0.25f, 0.22f, 0.2f, 0f);
            p.Gravity = -1.5f;
            p.Additive = false;
            p.PlayOnEnable = true;
        });
        burst.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 120f;
        }).PlayOneShot(s_boom ??= ClipSynth.Explosion());
        // The burst is an entity of its own, so it outlasts the shell; 2 seconds covers the 0.9
        // second particles.
        burst.Destroy(2f);
        foreach (var visual in GetComponentsInChildren<MeshVisual>()) visual.Enabled = false;
        if (IsOwner) Remove();
    }

    private void Remove()
    {
        // Both the timer and a collision lead here, so an entity already destroyed is left alone.
        if (Entity.IsDestroyed) return;
        if (_view?.Core?.Creation is not null) Networking.Destroy(Entity);
        else Entity.Destroy();
    }
}
