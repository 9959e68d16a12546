namespace Shooter.Game.Vehicles;

/// <summary>The kind of a vehicle, set on its template; nothing branches on it.</summary>
public enum VehicleType
{
    FourWheeled = 0,
    Helicopter = 1,
}
