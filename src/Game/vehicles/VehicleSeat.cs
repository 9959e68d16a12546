using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>One seat: its occupant, the components that run for the occupant, and where the rider sits and leaves.</summary>
public sealed class VehicleSeat
{
    public string SeatName = "";

    /// <summary>Nickname of the occupant; null while the seat is free.</summary>
    public string? SeatOwnerName;

    /// <summary>The occupant; the seat is free exactly when this is null.</summary>
    public NetPlayer? SeatOwner;

    /// <summary>Driving, camera, gun: enabled only on the occupant's own peer.</summary>
    public Component[] SeatBehaviours = [];

    public Transform? SeatPlayerPos;
    public Transform? SeatExit;

    /// <summary>Owned by the occupant while taken, by the room while free.</summary>
    public NetView? SeatNetView;

    public bool IsFree => SeatOwner is null;
}
