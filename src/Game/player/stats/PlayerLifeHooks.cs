using Shooter.Engine;

namespace Shooter.Game.Player;

// What a death switches off on the dying player's own copy beyond its health: movement with the
// first-person legs, and the weapons (the weapon in hand hidden, the manager stopped).
internal static class PlayerLifeHooks
{
    public static void StopMovement(Entity player)
    {
        var parts = player.GetComponent<PlayerParts>();
        if (parts is null) return;
        if (parts.Movement is not null) parts.Movement.Enabled = false;
        // The dead body leaves play: its capsule no longer blocks anyone (or its own falling avatar).
        if (parts.Mover is not null) parts.Mover.Enabled = false;
        parts.Legs?.SetActive(false);
    }

    public static void StopWeapons(Entity player)
    {
        var parts = player.GetComponent<PlayerParts>();
        if (parts is null) return;
        parts.FirstPersonWeapons?.Entity.SetActive(false);
        if (parts.Movement?.PlayerWeaponManager is { } manager) manager.Enabled = false;
    }
}
