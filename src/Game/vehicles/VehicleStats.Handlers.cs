using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

// The three buffered seat calls, run by every peer in the order the room delivers them. Calls are
// checked before anything changes: a seat number outside the vehicle or a player who is not in the
// room is dropped with a log line, so a bad or stale call cannot leave the records half changed.
public sealed partial class VehicleStats
{
    [RemoteCall]
    public void OnPlayerEnter(NetPlayer? player, int SeatIndex)
    {
        if (!CheckCall("OnPlayerEnter", player, SeatIndex) || player is null) return;
        if (SeatedAnywhere(player) is { } seatedIn)
        {
            // Entering again while seated (a doubled request) would leave two seats held by one rider.
            Log.Info($"{Entity.Name}: {player.Nickname} is already seated in {seatedIn.Entity.Name}; the entry to seat {SeatIndex} is ignored.");
            return;
        }
        if (!VehicleStatistics.Seats[SeatIndex].IsFree)
        {
            // Two peers asked for the same seat at once: the first call delivered keeps it, everywhere.
            Log.Info($"{Entity.Name}: seat {SeatIndex} is taken by {VehicleStatistics.Seats[SeatIndex].SeatOwnerName}; {player.Nickname} stays outside.");
            return;
        }
        var seat = VehicleStatistics.Seats[SeatIndex];
        var rider = RiderControl.Find(player);
        CanEnter = false;
        if (player.IsLocal)
        {
            // Rights: the rider takes the room's seat view and hands its own player view to the room.
            seat.SeatNetView?.TransferOwnership(player.Actor);
            if (rider is not null) RiderControl.ViewOf(rider)?.TransferOwnership(0);
        }
        seat.SeatOwner = player;
        seat.SeatOwnerName = player.Nickname;
        VehicleStatistics.VehicleTeam = player.GetPlayerTeam();
        VehicleStatistics.PlayersInVehicle.Add(player);
        if (player.IsLocal)
        {
            SetSeatBehaviours(seat, true);
            if (GameManager.instance is { } gm) gm.CurrentVehicle = Entity;
            if (rider is not null) RiderControl.SeatLocal(rider);
        }
        Attach(rider, seat);
        StartRoutine(PlayerEnterDelay(1));
        Log.Info($"{player.Nickname} entered {Entity.Name} in seat {SeatIndex} ({seat.SeatName}).");
    }

    [RemoteCall]
    public void OnPlayerSeatChange(NetPlayer? player, int SeatIndex, int OldSeatIndex)
    {
        if (!CheckCall("OnPlayerSeatChange", player, SeatIndex) || player is null) return;
        if (!CheckSeat("OnPlayerSeatChange", OldSeatIndex)) return;
        var oldSeat = VehicleStatistics.Seats[OldSeatIndex];
        var newSeat = VehicleStatistics.Seats[SeatIndex];
        if (oldSeat.SeatOwner?.Actor != player.Actor || newSeat.SeatOwner is { } other && other.Actor != player.Actor)
        {
            Log.Warning($"{Entity.Name}: dropped a seat change of {player.Nickname} from seat {OldSeatIndex} to {SeatIndex}: "
                + $"seat {OldSeatIndex} is held by {oldSeat.SeatOwnerName ?? "nobody"}, seat {SeatIndex} by {newSeat.SeatOwnerName ?? "nobody"}.");
            return;
        }
        if (player.IsLocal && SeatIndex != OldSeatIndex)
        {
            oldSeat.SeatNetView?.TransferOwnership(0);
            newSeat.SeatNetView?.TransferOwnership(player.Actor);
        }
        oldSeat.SeatOwner = null;
        oldSeat.SeatOwnerName = null;
        newSeat.SeatOwner = player;
        newSeat.SeatOwnerName = player.Nickname;
        if (player.IsLocal)
        {
            SetSeatBehaviours(oldSeat, false);
            SetSeatBehaviours(newSeat, true);
        }
        Attach(RiderControl.Find(player), newSeat);
        Log.Info($"{player.Nickname} moved in {Entity.Name} from seat {OldSeatIndex} to {SeatIndex} ({newSeat.SeatName}).");
    }

    [RemoteCall]
    public void OnPlayerExit(NetPlayer? player, int SeatIndex)
    {
        if (!CheckSeat("OnPlayerExit", SeatIndex)) return;
        var seat = VehicleStatistics.Seats[SeatIndex];
        if (player is null)
        {
            // The sender left the room before the call arrived here; a seat someone present holds stays theirs.
            if (seat.SeatOwner is { } holder && Networking.ClientOf(World)?.FindPlayer(holder.Actor) is not null)
            {
                Log.Warning($"{Entity.Name}: dropped an exit from seat {SeatIndex} for a player not in the room; {holder.Nickname} holds it.");
                return;
            }
            int gone = VehicleStatistics.PlayersInVehicle.IndexOf(null);
            if (gone >= 0) VehicleStatistics.PlayersInVehicle.RemoveAt(gone);
            ReleaseSeat(seat);
            return;
        }
        if (!FromThatPlayer("OnPlayerExit", player)) return;
        if (seat.SeatOwner?.Actor != player.Actor)
        {
            Log.Warning($"{Entity.Name}: dropped an exit of {player.Nickname} from seat {SeatIndex}, which {seat.SeatOwnerName ?? "nobody"} holds.");
            return;
        }
        var rider = RiderControl.Find(player);
        CanEnter = false;
        RemoveOccupant(player);
        bool local = player.IsLocal;
        // Death takes the rider out too; a dead player gets no controls, camera or weapons back.
        bool alive = !local || GameManager.instance is not { } g || g.IsAlive;
        // A dead rider's own stream has stopped, so every peer sets the body down where its owner does.
        bool dead = rider?.GetComponent<Player.PlayerStats>() is { isAlive: false };
        if ((local || dead) && rider is not null && seat.SeatExit is { } exit) rider.Transform.Position = exit.Position;
        rider?.Transform.SetParent((Transform?)null, keepWorldPose: true);
        ShowRider(rider);
        if (local)
        {
            if (rider is not null) RiderControl.UnseatLocal(rider, alive);
            SetSeatBehaviours(seat, false);
            if (GameManager.instance is { } gm) gm.CurrentVehicle = null;
        }
        seat.SeatOwner = null;
        seat.SeatOwnerName = null;
        if (local)
        {
            if (rider is not null) RiderControl.ViewOf(rider)?.TransferOwnership(player.Actor);
            seat.SeatNetView?.TransferOwnership(0);
        }
        if (InGameUI.instance?.PlayerUseText is { } useText) useText.Text = "";
        StartRoutine(PlayerEnterDelay(1));
        Log.Info($"{player.Nickname} left {Entity.Name} from seat {SeatIndex}.");
    }

    // A peer that drops out of the room frees its seats on the peers that stay (its buffered calls
    // are gone from the room, so later joiners already see the seats free).
    void INetListener.OnPeerLeft(NetPlayer player)
    {
        foreach (var gone in _hiddenRiders.Keys.Where(e => e.IsDestroyed).ToList()) _hiddenRiders.Remove(gone);
        var seats = VehicleStatistics.Seats;
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i].SeatOwner?.Actor != player.Actor) continue;
            RemoveOccupant(player);
            ReleaseSeat(seats[i]);
            Log.Info($"{player.Nickname} left the room; seat {i} of {Entity.Name} is free.");
        }
    }

    private VehicleStats? SeatedAnywhere(NetPlayer player)
    {
        foreach (var vehicle in World.FindComponents<VehicleStats>())
            if (vehicle.GetPlayerCurrentSeatIndex(player) >= 0) return vehicle;
        return null;
    }

    private void RemoveOccupant(NetPlayer player)
    {
        var list = VehicleStatistics.PlayersInVehicle;
        int at = list.FindIndex(p => p is not null && p.Actor == player.Actor);
        if (at >= 0) list.RemoveAt(at);
    }

    private static void ReleaseSeat(VehicleSeat seat)
    {
        seat.SeatOwner = null;
        seat.SeatOwnerName = null;
        // The room already has the view back when its holder left; the call changes nothing then.
        if (seat.SeatNetView is { } view && view.Core is { } core && !view.IsRoomOwned && core.Client.IsHost)
            view.TransferOwnership(0);
    }

    private void Attach(Entity? rider, VehicleSeat seat)
    {
        if (rider is null || seat.SeatPlayerPos is not { } point) return;
        rider.Transform.SetParent(point, keepWorldPose: true);
        rider.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        HideRider(rider);
    }

    // A standing body cannot sit: riders ride unseen inside (their name tag still shows who it is),
    // and exactly the parts hidden here come back when they get out.
    private readonly Dictionary<Entity, List<Engine.Rendering.MeshVisual>> _hiddenRiders = [];

    private void HideRider(Entity rider)
    {
        if (_hiddenRiders.ContainsKey(rider)) return;
        var hidden = new List<Engine.Rendering.MeshVisual>();
        foreach (var visual in rider.GetComponentsInChildren<Engine.Rendering.MeshVisual>())
        {
            if (!visual.Enabled) continue;
            visual.Enabled = false;
            hidden.Add(visual);
        }
        _hiddenRiders[rider] = hidden;
    }

    private void ShowRider(Entity? rider)
    {
        if (rider is null || !_hiddenRiders.Remove(rider, out var hidden)) return;
        foreach (var visual in hidden)
            if (visual.Exists()) visual.Enabled = true;
    }

    private bool CheckCall(string call, NetPlayer? player, int seatIndex)
    {
        if (!CheckSeat(call, seatIndex)) return false;
        if (player is null)
        {
            Log.Warning($"{Entity.Name}: dropped \"{call}\" for a player who is not in the room (seat {seatIndex}).");
            return false;
        }
        return FromThatPlayer(call, player);
    }

    // Every seat call names its sender: a peer may seat, move or unseat only itself.
    private bool FromThatPlayer(string call, NetPlayer player)
    {
        int sender = Networking.ClientOf(World)?.CallSenderActor ?? 0;
        if (sender == 0 || sender == player.Actor) return true;
        Log.Warning($"{Entity.Name}: dropped \"{call}\" for {player.Nickname} sent by actor {sender}.");
        return false;
    }

    private bool CheckSeat(string call, int seatIndex)
    {
        if (seatIndex >= 0 && seatIndex < VehicleStatistics.Seats.Length) return true;
        Log.Warning($"{Entity.Name}: dropped \"{call}\" with seat {seatIndex}; the vehicle has {VehicleStatistics.Seats.Length} seats.");
        return false;
    }
}
