/*
 * Creates the two manager entities that run a match's vehicles and props, then builds the vehicle
 * HUD. Map props are handed over as plain data, not as entities.
 */
using Shooter.Engine;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Props;
using Shooter.Game.Vehicles;
using Shooter.Game.WorldObjects;

namespace Shooter.Game.Content.Scenes;

// The match scene's vehicle registry and props manager, set up from the map's data.
public static class WorldObjectsBuilder
{
    public const string VehicleEnterHint = "Press F to get in";

    public static void Build(World world, MapFile map)
    {
        world.CreateEntity("VehicleManager").AddComponent<VehicleManager>(v => v.VehicleEnterHinstring = VehicleEnterHint);
        world.CreateEntity("DestroyAbleObjectManager").AddComponent<DestroyAbleObjectManager>(m =>
        {
            m.AvailableProps = [.. PropTemplates.Kinds];
            // Each kind becomes its index in Kinds, so "Barrel" gives 1. The match is
            // case-sensitive, and a name not listed gives -1.
            m.MapProps = [.. map.Props.Select(p => (Array.IndexOf(PropTemplates.Kinds, p.Kind), MapVectors.ToVector(p.Position), p.Yaw))];
        });
        Vehicles.VehicleHudBuilder.Build(world);
    }
}
