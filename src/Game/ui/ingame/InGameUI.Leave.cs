using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.UI;

public sealed partial class InGameUI
{
    /// <summary>Leaves the match: frees a held vehicle seat, clears the match state, disconnects and returns to the menu.</summary>
    public void LeaveGame()
    {
        var game = GameManager.instance;
        if (game is not null && game.InVehicle && game.CurrentVehicle is { } vehicle) VehicleSeatExit.Send(vehicle);
        if (game is not null)
        {
            game.Ingame = false;
            game.ClearMatchSettings();
        }
        var client = Networking.ClientOf(World);
        if (client?.Local is { } local && client.InRoom) Networking.DestroyAllOf(local);
        client?.Disconnect();
        World.Scenes.Load(0);
    }
}
