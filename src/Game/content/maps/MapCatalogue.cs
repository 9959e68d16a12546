using System.Reflection;

namespace Shooter.Game.Content.Maps;

// The maps shipped inside the game assembly, read once and shared (map files are immutable data).
public static class MapCatalogue
{
    // Menu order; the first entry is the menu's default choice and the rotation starts here too.
    public static readonly string[] MapNames = ["Dockyard", "Courtyard", "Dunes", "Proving"];

    private static readonly Dictionary<string, MapFile> Loaded = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    // Returns the map or null with the reason; never throws for a missing or broken resource.
    public static MapFile? Find(string name, out string? problem)
    {
        problem = null;
        lock (Gate)
        {
            if (Loaded.TryGetValue(name, out var cached)) return cached;
            using var stream = typeof(MapCatalogue).Assembly.GetManifestResourceStream("maps/" + name + ".json");
            if (stream is null) { problem = $"no map named '{name}'"; return null; }
            using var reader = new StreamReader(stream);
            var map = MapFileReader.Read(reader.ReadToEnd(), out var problems);
            if (map is null) { problem = $"map '{name}': " + string.Join("; ", problems); return null; }
            Loaded[name] = map;
            return map;
        }
    }

    public static MapFile Get(string name) =>
        Find(name, out var problem) ?? throw new InvalidOperationException(problem);
}
