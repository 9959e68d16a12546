using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// One shot of the legacy weapon: presentation, the looped-fire notice, the straight ray and what a
// plain or explosive bullet does where it lands. No spread, no impact effects, no money.
public sealed partial class PlayerWeapon_Old
{
    public const string SplashHitboxTag = "PlayerSplashHitbox";

    private readonly List<Component> _overlaps = [];

    private void FireWeapon()
    {
        float now = Time.Time;
        if (ShootTimer > now) return;
        ShootTimer = now + WeaponFireRate;

        float r1 = Random.Range(-RecoilRotation.Y, RecoilRotation.Y);
        CurrentRecoil1 += new Vector3(RecoilRotation.X, r1, 0);
        float r2 = Random.Range(-RecoilKickback.X, RecoilKickback.X);
        float r3 = Random.Range(-RecoilKickback.Y, RecoilKickback.Y);
        CurrentRecoil3 += new Vector3(r2, r3, RecoilKickback.Z);

        var clips = WeaponAnimationComponent;
        if (WeaponFire is not null) clips?.CrossFade(WeaponFire.Name, 0.01f);
        if (WeaponFireLoop is not null && clips is not null)
        {
            clips.DefaultClip = WeaponFireLoop.Name;
            clips.Play();
        }
        if (WeaponFireSounds.Length > 0)
            WeaponAudioSource?.PlayOneShot(WeaponFireSounds[Random.Range(0, WeaponFireSounds.Length)], 1f);
        if (WeaponFireLoopSound is not null && WeaponAudioSource is { } source && !source.IsPlaying)
        {
            // The holder's source is shared with the other weapons, which may have put their own main
            // clip on it since (a fire-mode switch sound): the loop is put back before it starts.
            source.Clip = WeaponFireLoopSound;
            source.Loop = true;
            source.Play();
        }
        ShellEject?.Play();
        MuzzleFlash?.Play();
        CurrentMagazineAmmo -= 1;

        if (!LoopedFire)
        {
            SendToAvatar("ThirdPersonFireWeapon", CallTarget.Others);
        }
        else if (!IsFireLoop)
        {
            SendToAvatar("ThirdPersonFireWeapon", CallTarget.Others);
            IsFireLoop = true;
            Log.Info($"{WeaponName}: fire loop starts");
        }

        var barrel = WeaponBarrel ?? Transform;
        if (Physics.Raycast(barrel.Position, barrel.Forward, out var hit, WeaponMaxRange, WeaponLayerMask, TriggerQuery.Ignore))
            OnRayCastHit(hit);
    }

    // A hit box of a living player: tagged as one, on a root with health that is still alive.
    private static PlayerStats? LivingHitbox(in RayHit hit)
    {
        if (!hit.Entity.CompareTag(WeaponHits.PlayerHitboxTag)) return null;
        var stats = hit.Entity.Transform.Root.Entity.GetComponent<PlayerStats>();
        return stats is { isAlive: true } ? stats : null;
    }

    private void OnRayCastHit(in RayHit hit)
    {
        var living = LivingHitbox(hit);
        if (WeaponBulletType == BulletType.Bullet)
        {
            HandleBulletImpact(hit);
            if (living is null) return;
            InGameUI.instance?.DoHitMarker();
            SendDamage(living);
        }
        else
        {
            if (living is not null) InGameUI.instance?.DoHitMarker();
            HandleExplosiveBulletImpact(hit);
        }
    }

    // A plain bullet leaves no mark: this weapon shows no impact effects.
    private static void HandleBulletImpact(in RayHit hit) { }

    // Every splash hit box in the sphere takes its own random damage, with no fall-off and no effect.
    private void HandleExplosiveBulletImpact(in RayHit hit)
    {
        Physics.OverlapSphere(hit.Point, ExplosionRadius, _overlaps, PhysicsLayers.AllMask, TriggerQuery.Collide);
        foreach (var collider in _overlaps)
        {
            if (!collider.CompareTag(SplashHitboxTag)) continue;
            if (collider.Transform.Root.Entity.GetComponent<PlayerStats>() is { } stats) SendDamage(stats);
        }
        _overlaps.Clear();
    }

    private void SendDamage(PlayerStats victim)
    {
        var view = victim.PlayerNetView ?? victim.Entity.GetComponent<NetView>();
        view?.Call("ApplyPlayerDamage", CallTarget.All, RandomDamage(), WeaponName, MatchNet.LocalPlayer, 1f, false);
    }

    // Uniform in [min, max): the upper bound never occurs, equal bounds give the lower one.
    internal int RandomDamage() => Random.Range(WeaponMinDamage, WeaponMaxDamage);

    // Ends the fire loop: its sound and clip here, and (once per loop) on the other peers' avatars.
    public void StopWeapon()
    {
        if (WeaponFireLoopSound is not null && WeaponAudioSource is { } source && source.Clip == WeaponFireLoopSound)
        {
            if (source.IsPlaying) source.Stop();
            // The shared source must not loop the next weapon's main clip.
            source.Loop = false;
        }
        if (WeaponFireLoop is not null && WeaponAnimationComponent is { } clips && clips.IsPlaying(WeaponFireLoop.Name))
        {
            clips.DefaultClip = WeaponDraw?.Name;
            clips.Stop();
        }
        if (!LoopedFire) return;
        if (IsFireLoop)
        {
            SendToAvatar("ThirdPersonStopWeapon", CallTarget.Others);
            Log.Info($"{WeaponName}: fire loop stops");
        }
        IsFireLoop = false;
    }
}
