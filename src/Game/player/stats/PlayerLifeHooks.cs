using Shooter.Engine;

namespace Shooter.Game.Player;

// What a death switches off on the dying player's own copy beyond its health: movement with the
// first-person legs, and the weapons. The parts belong to the movement and weapon code.
internal static class PlayerLifeHooks
{
    public static void StopMovement(Entity player) => _ = player;

    public static void StopWeapons(Entity player) => _ = player;
}
