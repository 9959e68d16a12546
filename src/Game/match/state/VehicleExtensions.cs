namespace Shooter.Game.Match;

// Vehicle counts in the room properties, offered to the vehicle registry.
public static class VehicleExtensions
{
    public static void SetMaxVehicle(int newMaxVehicles) =>
        MatchNet.RoomOrWarn("SetMaxVehicle")?.SetProperty(MatchProps.MaxVehicles, newMaxVehicles);

    public static int GetMaxVehicleAmount() => MatchNet.Room?.Properties.GetInt(MatchProps.MaxVehicles) ?? 0;

    public static int GetCurrentVehicleAmount() => MatchNet.Room?.Properties.GetInt(MatchProps.CurrentVehicles) ?? 0;
}
