using System.Collections;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Who sits where in one vehicle. Every entry, seat change and exit is a call to all peers buffered in
/// the room, so every peer (late joiners too) replays the same sequence and keeps the same seat records.
/// The occupant's own peer switches the seat's components on and its own walking, camera and weapons
/// off; on every peer the rider's entity is attached to the seat.
/// </summary>
public sealed partial class VehicleStats : Component, IVehicleSeats, IVehicleEntry, INetListener
{
    public RigidBody? VehicleRigidbody;
    public Vehicle VehicleStatistics = new();
    public NetView? VehicleNetView;
    public ParticleBurst? VehicleDamageSmoke;
    public ParticleBurst? VehicleDamageFire;
    public ParticleBurst? VehicleDamageExplosion;
    public WheelCollider[] VehicleWheels = [];

    // Carried with their defaults; nothing damages a vehicle.
    public int VehicleHealth = 500;
    public bool VehicleAlive = true;
    public int VehicleSmokeDamagePoint = 250;
    public int VehicelFireDamagePoint = 75;

    /// <summary>The one-second lock after every entry and exit: blocks entering, leaving and the use hint.</summary>
    public bool CanEnter = true;

    public Entity? VehicleDeathCam;
    private int count;

    private NetClient? _listeningTo;

    bool IVehicleEntry.CanEnter => CanEnter;

    string IVehicleEntry.VehicleEnterHinstring => VehicleManager.instance?.VehicleEnterHinstring ?? "";

    protected override void OnCreate()
    {
        VehicleStatistics.Object = Entity;
        VehicleNetView ??= GetComponent<NetView>();
        Networking.Listen(ref _listeningTo, Networking.ClientOf(World), this);
    }

    protected override void OnDestroy() => Networking.Listen(ref _listeningTo, null, this);

    protected override void OnUpdate()
    {
        OnPlayerVehicleExitRequest();
        OnPlayerChangeSeatRequests();
        ReleaseSeatOfDeadPlayer();
        if (GameManager.instance is { MatchActive: false }) SetAllSeatBehaviours(false);
    }

    /// <summary>Counts the taken seats; true when every seat is taken (a vehicle without seats is full).</summary>
    public bool IsVehicleFullCheck()
    {
        count = CountTaken();
        return count == VehicleStatistics.Seats.Length;
    }

    public bool IsVehicleEmptyCheck()
    {
        count = CountTaken();
        return count == 0;
    }

    /// <summary>The lowest seat the local peer holds here, or -1.</summary>
    public int GetPlayerCurrentSeatIndex() => MatchNet.LocalPlayer is { } local ? GetPlayerCurrentSeatIndex(local) : -1;

    public int GetPlayerCurrentSeatIndex(NetPlayer player)
    {
        var seats = VehicleStatistics.Seats;
        for (int i = 0; i < seats.Length; i++)
            if (seats[i].SeatOwner is { } owner && owner.Actor == player.Actor) return i;
        return -1;
    }

    private int CountTaken()
    {
        int taken = 0;
        foreach (var seat in VehicleStatistics.Seats)
            if (!seat.IsFree) taken++;
        return taken;
    }

    /// <summary>Message from the player's interactions: the local player pressed use at this vehicle.</summary>
    public void OnPlayerVehicleEnterRequest()
    {
        if (MatchNet.LocalPlayer is not { } local || VehicleNetView is null) return;
        var team = local.GetPlayerTeam();
        var seats = VehicleStatistics.Seats;
        for (int i = 0; i < seats.Length; i++)
        {
            if (!seats[i].IsFree || !CanEnter) continue;
            if (VehicleStatistics.VehicleTeam != team && VehicleStatistics.VehicleTeam != Team.none) continue;
            VehicleNetView.Call("OnPlayerEnter", CallTarget.AllBuffered, local, i);
            InGameUI.instance?.PlayerHUDPanel?.SetActive(false);
            if (GameManager.instance is { } gm) gm.InVehicle = true;
            return;
        }
    }

    private void OnPlayerVehicleExitRequest()
    {
        var gm = GameManager.instance;
        if (PlayerInputManager.instance is not { UseButton: true } || gm is not { InVehicle: true } || !CanEnter) return;
        int held = GetPlayerCurrentSeatIndex();
        if (held < 0 || VehicleNetView is null) return;
        VehicleNetView.Call("OnPlayerExit", CallTarget.AllBuffered, MatchNet.LocalPlayer, held);
        InGameUI.instance?.PlayerHUDPanel?.SetActive(true);
        gm.InVehicle = false;
    }

    private void OnPlayerChangeSeatRequests()
    {
        var gm = GameManager.instance;
        var input = PlayerInputManager.instance;
        if (gm is not { InVehicle: true } || input is null || VehicleNetView is null) return;
        if (VehicleStatistics.Seats.Length < 2 || GetPlayerCurrentSeatIndex() < 0) return;
        var local = MatchNet.LocalPlayer!;
        if (input.FirstSeat && HeldByOrFree(0, local))
            VehicleNetView.Call("OnPlayerSeatChange", CallTarget.AllBuffered, local, 0, GetPlayerCurrentSeatIndex());
        if (input.SecondSeat && HeldByOrFree(1, local))
            VehicleNetView.Call("OnPlayerSeatChange", CallTarget.AllBuffered, local, 1, GetPlayerCurrentSeatIndex());
    }

    private bool HeldByOrFree(int index, NetPlayer local) =>
        VehicleStatistics.Seats[index].SeatOwner is not { } owner || owner.Actor == local.Actor;

    // A player who dies seated is taken out like an exit, on every peer and for late joiners, so the
    // seat does not stay taken with its driving and gun switched on for the respawned player's keys.
    private void ReleaseSeatOfDeadPlayer()
    {
        if (GameManager.instance is not { IsAlive: false, MatchActive: true } || VehicleNetView is null) return;
        int held = GetPlayerCurrentSeatIndex();
        if (held < 0) return;
        Log.Info($"{MatchNet.LocalPlayer?.Nickname} died in seat {held} of {Entity.Name}; the seat is freed.");
        VehicleNetView.Call("OnPlayerExit", CallTarget.AllBuffered, MatchNet.LocalPlayer, held);
    }

    private void SetAllSeatBehaviours(bool enabled)
    {
        foreach (var seat in VehicleStatistics.Seats) SetSeatBehaviours(seat, enabled);
    }

    private static void SetSeatBehaviours(VehicleSeat seat, bool enabled)
    {
        foreach (var behaviour in seat.SeatBehaviours)
            if (behaviour.Exists() && behaviour.Enabled != enabled) behaviour.Enabled = enabled;
    }

    private IEnumerator PlayerEnterDelay(float TimeToWait)
    {
        yield return new WaitSeconds(TimeToWait);
        CanEnter = true;
    }
}
