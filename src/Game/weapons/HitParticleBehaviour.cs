using System.Collections;
using Shooter.Engine;
using Shooter.Engine.Audio;

namespace Shooter.Game.Weapons;

// A surface impact effect: plays one of its surface's sounds, then removes itself after a delay.
// Reused for a later hit (ImpactBudget), it plays its sound and starts its delay again.
public sealed class HitParticleBehaviour : Component, IImpactReplay
{
    public SoundSource? SurfaceParticleAudioSource;
    public SoundClip[] SurfaceParticleSoundEffects = [];
    public float DestroyTimer;
    private WaitSeconds? _wait;

    protected override void OnStart() => StartRoutine(DestroyAfterTime(DestroyTimer));

    public void Replay()
    {
        StopAllRoutines();
        StartRoutine(DestroyAfterTime(DestroyTimer));
    }

    private IEnumerator DestroyAfterTime(float delay)
    {
        if (SurfaceParticleSoundEffects.Length > 0)
            SurfaceParticleAudioSource?.PlayOneShot(SurfaceParticleSoundEffects[Random.Range(0, SurfaceParticleSoundEffects.Length)], 1f);
        yield return _wait ??= new WaitSeconds(delay);
        Destroy(Entity);
    }
}
