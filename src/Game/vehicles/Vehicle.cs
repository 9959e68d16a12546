using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>One vehicle's identity, the team allowed in, its occupants and its seats.</summary>
public sealed class Vehicle
{
    public string VehicleName = "";

    /// <summary>Team allowed to enter; none admits everybody. Each entry records the entering team.</summary>
    public Team VehicleTeam;

    /// <summary>Occupants in order of entry; a departed peer's entry stays as null.</summary>
    public List<NetPlayer?> PlayersInVehicle = [];

    public VehicleType Type;
    public Entity? Object;

    /// <summary>Index 0 is the first seat (the driver's), index 1 the second.</summary>
    public VehicleSeat[] Seats = [];
}
