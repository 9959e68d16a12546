using Shooter.Engine;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

/// <summary>The player's view streams only while this copy of the player is alive: the dead stand still everywhere.</summary>
public sealed class PlayerStreamGate : Component
{
    public NetView? View;
    public PlayerStats? Stats;

    protected override void OnUpdate()
    {
        if (View is not null && Stats is not null) View.Streaming = Stats.isAlive;
    }
}
