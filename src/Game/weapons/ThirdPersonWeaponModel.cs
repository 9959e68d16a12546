using Shooter.Engine;
using Shooter.Engine.Audio;

namespace Shooter.Game.Weapons;

// What an avatar needs of the weapon model it holds: where the hands go, the muzzle and its flash,
// and the shot sound every other peer hears. The avatar's ThirdPersonWeapon reads it.
public sealed class ThirdPersonWeaponModel : Component
{
    public int WeaponID;
    public Transform? Muzzle;
    public Transform? Grip;
    public MuzzleFlash? MuzzleFlash;
    public SoundSource? AudioSource;
    public SoundClip? FireSound;

    // The third-person shot: flash and sound.
    public void Fire()
    {
        MuzzleFlash?.Play();
        if (FireSound is not null) AudioSource?.PlayOneShot(FireSound, 1f);
    }
}
