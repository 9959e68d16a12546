using Shooter.Engine;

namespace Shooter.Game.Player;

// Water: a player inside wades (slower, wet steps), which the movement code keeps track of.
public sealed class WaterTrigger : Component
{
    protected override void OnTriggerEnter(Component other)
    {
        if (other.CompareTag("Player")) other.Entity.SendToComponents("PlayerEnterWater");
    }

    protected override void OnTriggerExit(Component other)
    {
        if (other.CompareTag("Player")) other.Entity.SendToComponents("PlayerExitWater");
    }
}
