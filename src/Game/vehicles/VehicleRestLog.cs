using System.Globalization;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Player;

namespace Shooter.Game.Vehicles;

/// <summary>
/// One log line when a vehicle appears and each time it comes to rest after moving, with its driver,
/// on every peer alike, so two peers' views of the same drive can be compared from their logs.
/// </summary>
public sealed class VehicleRestLog : Component
{
    public VehicleStats? Stats;
    // Millimetre settling of the suspension is not movement; turning in place is not travel.
    public RestWatch Rest = new(stillSeconds: 0.6f, minimumTravel: 0.5f, step: MathF.Sqrt(1e-5f));

    private string Driver => Stats is { VehicleStatistics.Seats: { Length: > 0 } seats } ? seats[0].SeatOwnerName ?? "nobody" : "nobody";

    private int Id => Stats?.VehicleNetView?.ViewId ?? 0;

    protected override void OnStart()
    {
        var p = Transform.Position;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Vehicle appeared: {0} {1} at ({2:0.00}, {3:0.00}, {4:0.00})", Entity.Name, Id, p.X, p.Y, p.Z));
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        float yaw = Rotations.Wrap180(Rotations.ToEuler(Transform.Rotation).Y);
        if (!Rest.Update(position, yaw, Time.DeltaTime, out float moved, out float turned)) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Vehicle at rest: {0} {1} at ({2:0.00}, {3:0.00}, {4:0.00}) yaw {5:0.0}, driver {6}, moved {7:0.00} and turned {8:0.0} since the last rest",
            Entity.Name, Id, position.X, position.Y, position.Z, yaw, Driver, moved, turned));
    }
}
