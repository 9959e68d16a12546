using Shooter.Engine;

namespace Shooter.Game.Player;

// A land mine: kills whoever steps on it with an explosion, and stays for the next one.
public sealed class MineTrigger : Component
{
    protected override void OnTriggerEnter(Component other)
    {
        if (other.CompareTag("Player")) other.Entity.SendToComponents("PlayerLandMine");
    }
}
