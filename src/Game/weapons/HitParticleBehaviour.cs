using Shooter.Engine;
using Shooter.Engine.Audio;

namespace Shooter.Game.Weapons;

// A short-lived effect (a surface impact, an explosion): plays one of its sounds, then goes after a
// delay. One kept by ImpactBudget only goes dormant (inactive) so the next hit or blast of its kind
// reuses it, plays its sound and starts its delay again, with nothing created or collected while
// players keep firing.
public sealed class HitParticleBehaviour : Component, IImpactReplay
{
    public SoundSource? SurfaceParticleAudioSource;
    public SoundClip[] SurfaceParticleSoundEffects = [];
    public float DestroyTimer;

    // Set by ImpactBudget: at the end of its time the effect waits, inactive, to be reused.
    internal bool Budgeted;

    protected override void OnStart() => Begin();

    public void Replay()
    {
        CancelCall(nameof(Expire));
        Begin();
    }

    private void Begin()
    {
        if (SurfaceParticleSoundEffects.Length > 0)
            SurfaceParticleAudioSource?.PlayOneShot(SurfaceParticleSoundEffects[Random.Range(0, SurfaceParticleSoundEffects.Length)], 1f);
        CallLater(nameof(Expire), DestroyTimer);
    }

    private void Expire()
    {
        if (Budgeted) Entity.SetActive(false);
        else Destroy(Entity);
    }
}
