using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.Content.Players;

// The three player templates, one per side, registered once per world, with the weapon templates they use.
public static class PlayerTemplates
{
    public static void Register(World world)
    {
        foreach (var team in new[] { Team.none, Team.red, Team.blue })
        {
            var name = PlayerBuilder.TemplateName(team);
            if (world.Templates.Contains(name)) continue;
            world.Templates.Register(name, () => PlayerBuilder.Build(team));
        }
        // A player arms itself from the weapon templates: they come with it.
        Weapons.WeaponTemplates.Register(world);
    }
}
