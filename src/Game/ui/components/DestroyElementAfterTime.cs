using System.Collections;
using Shooter.Engine;

namespace Shooter.Game.UI;

/// <summary>Destroys a transient interface element a fixed time after its first frame.</summary>
public sealed class DestroyElementAfterTime : Component
{
    public float UIElementDestroyTimer = 2;

    protected override void OnStart() => StartRoutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(UIElementDestroyTimer);
        Destroy(Entity);
    }
}
