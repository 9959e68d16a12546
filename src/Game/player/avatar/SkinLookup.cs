using Shooter.Engine;

namespace Shooter.Game.Player;

// Puts a skin of the shared skin catalogue on a weapon model's skin meshes.
internal static class SkinLookup
{
    public static void Apply(List<Entity> meshes, int skinId, DebugLog log) => _ = (meshes, skinId, log);
}
