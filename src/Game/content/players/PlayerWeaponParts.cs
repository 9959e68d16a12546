using Shooter.Game.Player;

namespace Shooter.Game.Content.Players;

// The player's weapon side: the weapon manager under the weapon holder (owner-only, so it is added
// to PlayerParts.OwnerComponents) and whatever the first-person weapons hang from.
public static class PlayerWeaponParts
{
    public static void Add(PlayerParts parts) => _ = parts;
}
