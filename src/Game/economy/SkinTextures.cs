using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Economy;

// The texture of a skin id, the same on every peer: weapons put it on their "SkinMesh" parts.
// Ids from other peers are untrusted; an id outside the catalogue gives null (keep the model's own look).
public static class SkinTextures
{
    private static Skin[] s_catalogue = [];

    // The game's shared catalogue, registered once at start (used when a world has no inventory).
    public static void Register(Skin[] catalogue) => s_catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));

    public static Texture? Get(int id) => Find(id)?.skinTexture;

    // The catalogue record of a skin id, or null outside the catalogue.
    public static Skin? Find(int id)
    {
        var skins = (World.CurrentOrNull is not null ? Inventory.instance?.skins : null) ?? s_catalogue;
        if (skins.Length == 0) skins = s_catalogue;
        return id >= 0 && id < skins.Length ? skins[id] : null;
    }
}
