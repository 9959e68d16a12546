using Shooter.Engine;

namespace Shooter.Game.Content.Scenes;

// What a map volume does, as written in the map file (for example a use-trigger whose action is
// "SyncAmbientSoundNetwork" with the clip index as its value). Read by the systems that own volumes.
public sealed class MapVolumeInfo : Component
{
    public string Action = "";
    public int Value;
}
