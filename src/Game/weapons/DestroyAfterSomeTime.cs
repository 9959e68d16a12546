using System.Collections;
using Shooter.Engine;

namespace Shooter.Game.Weapons;

// Removes its (local) entity a while after it appeared: explosions, shells, short-lived effects.
public sealed class DestroyAfterSomeTime : Component
{
    public float TimeBeforeDestroy = 5f;

    protected override void OnStart() => StartRoutine(DestroyAfterTime(TimeBeforeDestroy));

    private IEnumerator DestroyAfterTime(float delay)
    {
        yield return new WaitSeconds(delay);
        Destroy(Entity);
    }
}
