using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Economy;

// The texture of a skin id, the same on every peer: weapons put it on their "SkinMesh" parts.
// Ids from other peers are untrusted; an id outside the catalogue gives null (keep the model's own look).
public static class SkinTextures
{
    private static Skin[] s_catalogue = [];
    private static Func<Skin[]>? s_source;

    // The game's shared catalogue (used when a world has no inventory).
    public static void Register(Skin[] catalogue) => s_catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));

    // Where the shared catalogue comes from when it is first needed (set as the game assembly loads).
    public static void RegisterSource(Func<Skin[]> source) => s_source = source ?? throw new ArgumentNullException(nameof(source));

    public static Texture? Get(int id) => Find(id)?.skinTexture;

    private static Skin[] Shared()
    {
        if (s_catalogue.Length == 0 && s_source is { } source) s_catalogue = source();
        return s_catalogue;
    }

    // The catalogue record of a skin id, or null outside the catalogue.
    public static Skin? Find(int id)
    {
        var skins = (World.CurrentOrNull is not null ? Inventory.instance?.skins : null) ?? Shared();
        if (skins.Length == 0) skins = Shared();
        return id >= 0 && id < skins.Length ? skins[id] : null;
    }
}
