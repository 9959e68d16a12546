using Shooter.Engine;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Match;

// Frees the local player's seat in a vehicle before the match state is dropped.
internal static class VehicleSeatExit
{
    public static void Send(Entity vehicle)
    {
        var client = MatchNet.Client;
        var seats = vehicle.GetComponent<IVehicleSeats>();
        var view = vehicle.GetComponent<Network.NetView>();
        if (client is null || seats is null || view is null) return;
        view.Call("OnPlayerExit", CallTarget.AllBuffered, client.Local, seats.GetPlayerCurrentSeatIndex(client.Local));
    }
}
