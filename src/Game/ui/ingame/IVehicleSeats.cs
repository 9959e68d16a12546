using Shooter.Net;

namespace Shooter.Game.UI;

/// <summary>What leaving a match needs from a vehicle: the seat the local player holds in it.</summary>
public interface IVehicleSeats
{
    int GetPlayerCurrentSeatIndex(NetPlayer player);
}
