using Shooter.Engine;

namespace Shooter.Game.Match;

// What the match manager does to a freshly spawned local player entity beyond creating it.
// The player components (movement with its character mover, weapon holder and manager,
// interactions, stats) come with the player entity itself; until they exist the entity is
// created, placed and announced, and these steps have nothing to switch on.
public static class PlayerSpawnSetup
{
    // Owner-only parts: movement controller and its mover collider, the weapon holder entity,
    // the weapon manager and the interactions, all disabled in the templates.
    public static void EnableOwnerParts(Entity player) => _ = player;

    // The player's own team copy (PlayerStats.PlayerTeam), read back from the "team" property.
    public static void ApplyTeam(Entity player, Team team) => _ = (player, team);

    // The player's own camera (PlayerMovementController.PlayerCamera).
    public static void SetCameraActive(Entity player, bool active) => _ = (player, active);

    // The loadout on the player's weapon manager: GiveWeapon(primary), GiveWeapon(secondary), EquipWeapon(0).
    public static void GiveLoadout(Entity player, int primaryWeapon, int secondaryWeapon) =>
        _ = (player, primaryWeapon, secondaryWeapon);
}
