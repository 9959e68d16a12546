namespace Shooter.Game.Player;

// What the use key needs from a vehicle whose entry volume the player stands in (the vehicle's
// root component implements it): whether it can take the player, and the hint to show.
public interface IVehicleEntry
{
    bool IsVehicleFullCheck();

    bool CanEnter { get; }

    // The vehicle registry's entry hint ("Press F to enter" or the like).
    string VehicleEnterHinstring { get; }
}
