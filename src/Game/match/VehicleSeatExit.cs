using Shooter.Engine;
#if UI_READY
using Shooter.Game.UI;
#endif
using Shooter.Net;

namespace Shooter.Game.Match;

// Frees the local player's seat in a vehicle before the match state is dropped.
internal static class VehicleSeatExit
{
    public static void Send(Entity vehicle)
    {
        var client = MatchNet.Client;
#if UI_READY
        var seats = vehicle.GetComponent<IVehicleSeats>();
        var view = vehicle.GetComponent<Network.NetView>();
        if (client is null || seats is null || view is null) return;
        view.Call("OnPlayerExit", CallTarget.AllBuffered, client.Local, seats.GetPlayerCurrentSeatIndex(client.Local));
#endif
    }
}
