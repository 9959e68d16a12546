using Shooter.Engine;

namespace Shooter.Game.UI;

/// <summary>Hides its entity when the game runs (it stays visible only while a scene is laid out).</summary>
public sealed class DisableOnPlay : Component
{
    protected override void OnStart() => Entity.SetActive(false);
}
