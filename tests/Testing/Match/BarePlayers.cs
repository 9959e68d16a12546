using Shooter.Engine;
using Shooter.Game.Network;

namespace Shooter.Testing.Match;

/// <summary>
/// Stand-ins for the three player templates, until the player entity itself exists: a bare networked
/// entity per side, so the match manager's part of spawning can be watched.
/// </summary>
public static class BarePlayers
{
    public static void Register(World world)
    {
        foreach (var name in new[] { "RedTeamPlayer", "BlueTeamPlayer", "NoneTeamPlayer" })
        {
            world.Templates.Register(name, () =>
            {
                var e = Entity.Create(name);
                e.AddComponent<NetView>();
                return e;
            });
        }
    }
}
