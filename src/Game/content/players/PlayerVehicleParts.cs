using Shooter.Game.Player;

namespace Shooter.Game.Content.Players;

// What the player entity carries for vehicle seats (entry requests, seat camera hand-over).
public static class PlayerVehicleParts
{
    public static void Add(PlayerParts parts) => _ = parts;
}
