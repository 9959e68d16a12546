using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Players;
using Shooter.Game.Match;

namespace Shooter.Game.Content.Scenes;

// The stage the showcase scenes share: the Dockyard without its scene camera, and players placed by
// their feet, as a match would spawn them.
internal static class ShowcaseStage
{
    public static void BuildDockyard(World world)
    {
        var map = MapCatalogue.Get("Dockyard");
        var root = world.CreateEntity("Map " + map.Name);
        MapGeometry.Build(map, root);
        MapMarkers.Build(map, root);
        world.Find(MapMarkers.SceneCameraName)?.Destroy();
        PlayerTemplates.Register(world);
    }

    public static Entity Player(World world, Team team, Vector3 feet, float yaw) =>
        world.Templates.Create(PlayerBuilder.TemplateName(team), PlayerSpawnSetup.RootAbove(feet), Rotations.Euler(0f, yaw, 0f))
            ?? throw new InvalidOperationException($"The showcase has no player template for {team}.");
}
