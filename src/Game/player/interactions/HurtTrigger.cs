using Shooter.Engine;

namespace Shooter.Game.Player;

// A volume that hurts a player once each time they enter it (the default kills at once).
public sealed class HurtTrigger : Component
{
    public int DamagePerTick = 999;

    protected override void OnTriggerEnter(Component other)
    {
        if (other.CompareTag("Player")) other.Entity.SendToComponents("PlayerHurtTrigger", DamagePerTick);
    }
}
