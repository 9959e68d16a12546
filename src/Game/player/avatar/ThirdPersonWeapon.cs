using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Player;

// Describes a third-person weapon model: where the hands grip it, its muzzle flash and shot sounds,
// and the hold pose number the avatar's animator uses for it.
public sealed class ThirdPersonWeapon : Component
{
    public Transform? LeftHandTransform;
    public Transform? RightHandTransform;
    public bool IgnoreLeftHandRotation = true;
    public ParticleBurst? MuzzleFlash;
    public SoundSource? ThirdPersonAudioSource;
    public SoundClip[] WeaponFireSound = [];
    public SoundClip? WeaponFireLoopSound;
    public int WeaponHoldType;
}
