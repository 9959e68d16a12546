using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

// What a seat does to its rider's player entity: finding it by its owner, and on the rider's own
// peer switching its walking, camera, weapons and controls off and back on.
internal static class RiderControl
{
    // The rider's player entity: the local one through its handle, another peer's as the newest
    // player entity that peer created (named after its nickname where the entity carries it). The
    // creator check keeps a map object or another peer's entity of the same name from being taken.
    public static Entity? Find(NetPlayer player)
    {
        if (player.IsLocal && player.Tag is Entity own && own.Exists()) return own;
        Entity? best = null;
        int bestId = int.MinValue;
        bool bestNamed = false;
        foreach (var view in World.Current.FindComponents<NetView>(includeInactive: true))
        {
            var entity = view.Entity;
            if (entity.Tag != PlayerTag || view.Core?.Creation is not { } creation || creation.CreatorActor != player.Actor) continue;
            bool named = entity.Name == player.Nickname;
            if (best is not null && (bestNamed && !named || bestNamed == named && creation.InstanceId < bestId)) continue;
            best = entity;
            bestId = creation.InstanceId;
            bestNamed = named;
        }
        return best;
    }

    private const string PlayerTag = "Player";

    public static NetView? ViewOf(Entity player) => player.GetComponent<NetView>();

    public static void SeatLocal(Entity player)
    {
        SetWeaponsEnabled(player, false);
        GameManager.instance?.SetPlayerCameraActiveState(false);
        if (PlayerInputManager.instance is { } input) input.FreezePlayerControls = true;
        if (player.GetComponent<CharacterMover>() is { } mover) mover.Enabled = false;
        foreach (var rider in player.GetComponentsInChildren<IVehicleRider>(includeInactive: true)) rider.OnSeatTaken();
    }

    public static void UnseatLocal(Entity player, bool alive)
    {
        if (player.GetComponent<CharacterMover>() is { } mover && alive) mover.Enabled = true;
        foreach (var rider in player.GetComponentsInChildren<IVehicleRider>(includeInactive: true)) rider.OnSeatLeft(alive);
        if (!alive) return;
        GameManager.instance?.SetPlayerCameraActiveState(true);
        SetWeaponsEnabled(player, true);
        if (PlayerInputManager.instance is { } input) input.FreezePlayerControls = false;
    }

    // The weapon manager is switched as a whole while the player sits.
    private static void SetWeaponsEnabled(Entity player, bool enabled)
    {
        if (player.GetComponent<Weapons.PlayerWeaponManager>() is { } weapons) weapons.Enabled = enabled;
    }
}
