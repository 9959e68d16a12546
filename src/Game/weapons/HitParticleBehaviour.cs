using System.Collections;
using Shooter.Engine;
using Shooter.Engine.Audio;

namespace Shooter.Game.Weapons;

// A surface impact effect: plays one of its surface's sounds, then removes itself after a delay.
public sealed class HitParticleBehaviour : Component
{
    public SoundSource? SurfaceParticleAudioSource;
    public SoundClip[] SurfaceParticleSoundEffects = [];
    public float DestroyTimer;

    protected override void OnStart() => StartRoutine(DestroyAfterTime(DestroyTimer));

    private IEnumerator DestroyAfterTime(float delay)
    {
        if (SurfaceParticleSoundEffects.Length > 0)
            SurfaceParticleAudioSource?.PlayOneShot(SurfaceParticleSoundEffects[Random.Range(0, SurfaceParticleSoundEffects.Length)], 1f);
        yield return new WaitSeconds(delay);
        Destroy(Entity);
    }
}
