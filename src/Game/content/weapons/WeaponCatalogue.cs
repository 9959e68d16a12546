namespace Shooter.Game.Content.Weapons;

// The weapon list shipped inside the game assembly, read and checked once (it is immutable data).
// It is the one place that defines a weapon: the match's weapon list, the loadout, the templates
// and the models all come from it.
public static class WeaponCatalogue
{
    public const string ResourceName = "weapons/Weapons.json";

    private static IReadOnlyList<WeaponDefinition>? s_loaded;
    private static readonly object Gate = new();

    // The shipped list; a broken shipped file is a build fault and throws with its reasons.
    public static IReadOnlyList<WeaponDefinition> All
    {
        get
        {
            lock (Gate)
            {
                if (s_loaded is not null) return s_loaded;
                using var stream = typeof(WeaponCatalogue).Assembly.GetManifestResourceStream(ResourceName)
                    ?? throw new InvalidOperationException($"The weapon file {ResourceName} is not in the game assembly.");
                using var reader = new StreamReader(stream);
                var list = WeaponFileReader.Read(reader.ReadToEnd(), out var problems)
                    ?? throw new InvalidOperationException("The weapon file is refused: " + string.Join("; ", problems));
                return s_loaded = list;
            }
        }
    }

    // The definition of an id, or null for an id outside the list (ids may come from the network).
    public static WeaponDefinition? Find(int id) => (uint)id < (uint)All.Count ? All[id] : null;

    public static WeaponDefinition? FindByName(string name)
    {
        foreach (var w in All)
            if (w.Name == name) return w;
        return null;
    }
}
