using System.Collections;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Weapons;

// The five fire paths, the rate limit and the shot presentation. Hits are resolved by WeaponHits.
public sealed partial class PlayerWeapon
{
    // The spread multiplier of a shotgun pellet: the same from the hip and aimed.
    public const float PelletSpread = 1.2f;

    private WaitSeconds? _burstWait;
    private WaitSeconds? _burstTail;

    // The rate limit: a shot starts only once the game time has reached ShootTimer. Input is read
    // once a frame, so the real interval is the fire rate rounded up to whole frames.
    private bool PassRateLimit()
    {
        float now = Time.Time;
        if (ShootTimer > now) return false;
        ShootTimer = now + FireRate;
        return true;
    }

    private void KnifeFire()
    {
        if (!PassRateLimit()) return;
        PresentShot();
        SendThirdPersonFire(CallTarget.Others);
        FireBullet(triggerTime, payMoney: true);
    }

    private void WeaponFire()
    {
        if (!PassRateLimit()) return;
        PresentShot();
        SendThirdPersonFire(CallTarget.Others);
        FireBullet(triggerTime, payMoney: true);
        Ammoleft -= 1;
    }

    private void WeaponFireShotgun()
    {
        if (!PassRateLimit()) return;
        PresentShot();
        for (int i = 0; i < pelletsPerShot; i++) FireBullet(PelletSpread, payMoney: false);
        Ammoleft -= 1;
    }

    private void WeaponFireLauncher()
    {
        if (!PassRateLimit()) return;
        PresentShot();
        SendThirdPersonFire(CallTarget.All);
        var barrel = Weaponbarrel ?? Transform;
        if (string.IsNullOrEmpty(Projectile)) Log.Error($"{WeaponName} has no projectile template.");
        else MatchNet.Spawn(Projectile, barrel.Position, barrel.Rotation);
        Ammoleft -= 1;
    }

    private void WeaponBurstFire()
    {
        float now = Time.Time;
        if (ShootTimer > now || Bursting) return;
        ShootTimer = now + FireRate;
        StartRoutine(Burst());
    }

    // One burst: up to shotsPerBurst bullets BurstTime apart (a bullet without a round is skipped
    // but its wait still runs), then a 0.2 s tail before the next burst may start.
    private IEnumerator Burst()
    {
        int shots = 0;
        _burstWait ??= new WaitSeconds(BurstTime);
        _burstTail ??= new WaitSeconds(0.2f);
        while (shots < shotsPerBurst)
        {
            Bursting = true;
            shots++;
            if (Ammoleft >= 1)
            {
                Kick();
                PlayFireClip();
                WeaponAudiosource?.PlayOneShot(WeaponCurrentFireSound, 1f);
                WeaponShellEject?.Play();
                WeaponPrimaryMuzzleFlash?.Play();
                SendThirdPersonFire(CallTarget.All);
                FireBullet(triggerTime, payMoney: true);
                Ammoleft -= 1;
            }
            yield return _burstWait;
        }
        yield return _burstTail;
        Bursting = false;
    }

    // Sound, recoil kick, fire clip, shell and flash: what every shot shows on the shooter's screen.
    private void PresentShot()
    {
        WeaponAudiosource?.PlayOneShot(WeaponCurrentFireSound, 1f);
        Kick();
        PlayFireClip();
        WeaponShellEject?.Play();
        WeaponPrimaryMuzzleFlash?.Play();
    }

    private void Kick()
    {
        float r1 = Random.Range(-RecoilRotation.Y, RecoilRotation.Y);
        CurrentRecoil1 += new Vector3(RecoilRotation.X, r1, 0);
        float r2 = Random.Range(-RecoilKickback.X, RecoilKickback.X);
        float r3 = Random.Range(-RecoilKickback.Y, RecoilKickback.Y);
        CurrentRecoil3 += new Vector3(r2, r3, RecoilKickback.Z);
    }

    private void PlayFireClip()
    {
        if (WeaponAnimationComponent is null) return;
        if (!_inSecondMode)
        {
            if (WeaponFireAnimation is not null) WeaponAnimationComponent.CrossFade(WeaponFireAnimation.Name, 0.01f);
        }
        else if (WeaponFireSecondaryAnimation is not null)
        {
            WeaponAnimationComponent.CrossFade(WeaponFireSecondaryAnimation.Name, 0.01f);
        }
    }

    private void SendThirdPersonFire(CallTarget target) =>
        PlayerWeaponManager?.ThirdPersonView?.Call("ThirdPersonFireWeapon", target);

    // One bullet as a shot fires it, without the rate limit, rounds or presentation (the benchmark's unit).
    internal HitOutcome FireOneBullet() => FireBullet(triggerTime, payMoney: true);

    // One hit-scan ray (a bullet, a knife stroke or a pellet) from the barrel with the given spread.
    private HitOutcome FireBullet(float spread, bool payMoney)
    {
        var barrel = Weaponbarrel ?? Transform;
        float u = Random.Range(-0.01f, 0.01f);
        float v = Random.Range(-0.01f, 0.01f);
        var direction = Vector3.Transform(new Vector3(u * spread, v * spread, 1f), barrel.Rotation);
        var eye = PlayerCamera?.Transform.Position ?? barrel.Position;
        var shot = new WeaponShot(barrel.Position, direction, WeaponRange, WeaponLayerMask, WeaponImpactForce, Damage, WeaponName, payMoney, eye);
        return WeaponHits.Fire(shot, this);
    }
}
