using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Economy;

namespace Shooter.Game.Player;

// Puts a skin of the shared skin catalogue on a weapon model's skin meshes. The id comes from the
// weapon's owner, possibly another peer: one outside the catalogue is ignored with a log line.
internal static class SkinLookup
{
    public static void Apply(List<Entity> meshes, int skinId, DebugLog log)
    {
        var texture = SkinTextures.Get(skinId);
        if (texture is null)
        {
            log.Warning($"Skin {skinId} is not in the skin catalogue; the weapon keeps its own look.");
            return;
        }
        int painted = 0;
        foreach (var e in meshes)
        {
            if (e.GetComponent<MeshVisual>() is not { } visual) continue;
            // The part's own copy, so a material shared with other weapons is never repainted; white
            // so the texture shows its own colours.
            var material = visual.Material.Clone();
            material.MainTexture = texture;
            material.Color = Color.White;
            visual.Material = material;
            painted++;
        }
        if (painted > 0) log.Info($"Skin {skinId} on {painted} parts of {meshes[0].Transform.Root.Entity.Name}'s weapon.");
    }
}
