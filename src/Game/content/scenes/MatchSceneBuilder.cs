using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Content.Audio;
using Shooter.Game.Content.Maps;
using Shooter.Game.Match;
using Shooter.Game.Content.UI;

namespace Shooter.Game.Content.Scenes;

// Assembles one match scene from its map file: geometry, markers, the scene's event bus and team
// lists, the in-game interface, and the map's ambient clips for the match manager.
public static class MatchSceneBuilder
{
    private static readonly Dictionary<string, SoundClip> ClipCache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(World world, string mapName)
    {
        var map = MapCatalogue.Get(mapName);
        world.Scenes.Register(map.Name, w => Build(w, map));
    }

    public static void Build(World world, MapFile map)
    {
        var root = world.CreateEntity("Map " + map.Name);
        MapGeometry.Build(map, root);
        MapMarkers.Build(map, root);

        world.CreateEntity("EventManager").AddComponent<EventManager>();
        world.CreateEntity("TeamRoster").AddComponent<TeamRoster>();
        WorldObjectsBuilder.Build(world, map);
        InGameUIBuilder.Build(world);
        var gm = GameManager.instance;
        if (gm is not null) gm.AmbientAudioclips = [.. map.AmbientClips.Select(Clip)];
    }

    public static SoundClip Clip(string name)
    {
        lock (Gate)
        {
            if (!ClipCache.TryGetValue(name, out var clip)) ClipCache[name] = clip = AmbientClips.Make(name);
            return clip;
        }
    }
}
