using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Player;

namespace Shooter.Game.Match;

// What the match manager does to a freshly spawned local player entity beyond creating it: the
// owner-only parts of the player template are switched on here, in the order of the spawn steps.
public static class PlayerSpawnSetup
{
    // Spawn points mark the feet; the player's root is the middle of its standing capsule.
    public static Vector3 RootAbove(Vector3 feet) => feet + new Vector3(0, Content.Players.PlayerBuilder.FeetToRoot, 0);

    // In order: the movement controller and its mover, the scene camera off, the weapon holder
    // (with the camera) active, then the owner-only components the weapon and interaction parts added.
    public static void EnableOwnerParts(Entity player, Entity? sceneCamera)
    {
        var parts = player.GetComponent<PlayerParts>();
        if (parts is null)
        {
            sceneCamera?.SetActive(false);
            return;
        }
        if (parts.Movement is not null) parts.Movement.Enabled = true;
        if (parts.Mover is not null) parts.Mover.Enabled = true;
        sceneCamera?.SetActive(false);
        parts.WeaponHolder?.SetActive(true);
        foreach (var component in parts.OwnerComponents)
            if (component.Exists()) component.Enabled = true;
    }

    // The player's own team copy (PlayerStats.PlayerTeam), read back from the "team" property.
    public static void ApplyTeam(Entity player, Team team)
    {
        if (player.GetComponent<PlayerStats>() is { } stats) stats.PlayerTeam = team;
    }

    // The player's own camera (PlayerMovementController.PlayerCamera).
    public static void SetCameraActive(Entity player, bool active)
    {
        if (player.GetComponent<PlayerParts>()?.Camera is { } camera) camera.Entity.SetActive(active);
    }

    // The loadout on the player's weapon manager: GiveWeapon(primary), GiveWeapon(secondary), EquipWeapon(0).
    // With every weapon refused (the knife too) there is nothing to equip.
    public static void GiveLoadout(Entity player, int primaryWeapon, int secondaryWeapon)
    {
        var manager = player.GetComponent<Weapons.PlayerWeaponManager>();
        if (manager is null)
        {
            player.World.Log.Warning($"Loadout for {player.Name}: the player has no weapon manager.");
            return;
        }
        manager.GiveWeapon(primaryWeapon);
        manager.GiveWeapon(secondaryWeapon);
        if (manager.PlayerInventory.Count > 0) manager.EquipWeapon(0);
        player.World.Log.Info($"Loadout of {player.Name}: {manager.CarriedWeaponNames}");
    }
}
