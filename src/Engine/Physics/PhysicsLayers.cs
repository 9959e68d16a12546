namespace Shooter.Engine.Physics;

/// <summary>
/// The 32 collision layers. Indices are fixed constants so templates and maps can name them in data;
/// names resolve both ways so content files may use either. Masks are plain bit sets of layer indices.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int IgnoreRaycast = 1;
    public const int Player = 2;
    public const int PlayerHitbox = 3;
    public const int Vehicle = 4;
    public const int Ground = 5;
    public const int Prop = 6;
    public const int Projectile = 7;
    public const int Trigger = 8;
    public const int Water = 9;
    public const int Ui = 10;

    /// <summary>Every layer.</summary>
    public const int AllMask = -1;

    /// <summary>What a query tests when the caller names no mask: everything except "IgnoreRaycast".</summary>
    public const int DefaultMask = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = CreateNames();

    private static string[] CreateNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[Player] = "Player";
        names[PlayerHitbox] = "PlayerHitbox";
        names[Vehicle] = "Vehicle";
        names[Ground] = "Ground";
        names[Prop] = "Prop";
        names[Projectile] = "Projectile";
        names[Trigger] = "Trigger";
        names[Water] = "Water";
        names[Ui] = "UI";
        return names;
    }

    /// <summary>The layer's name, or an empty string for an unnamed index.</summary>
    public static string LayerToName(int layer) =>
        layer is >= 0 and < Count ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Count; i++)
        {
            if (Names[i] is { } n && string.Equals(n, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int MaskOf(int layer)
    {
        CheckLayer(layer);
        return 1 << layer;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    internal static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A physics layer is an index from 0 to 31.");
    }
}
