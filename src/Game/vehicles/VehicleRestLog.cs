using System.Globalization;
using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Vehicles;

/// <summary>
/// One log line when a vehicle appears and each time it comes to rest after moving, with its driver,
/// on every peer alike, so two peers' views of the same drive can be compared from their logs.
/// </summary>
public sealed class VehicleRestLog : Component
{
    public VehicleStats? Stats;
    public float StillSeconds = 0.6f;
    public float MinimumTravel = 0.5f;

    private Vector3 _lastRest;
    private Vector3 _lastSeen;
    private float _lastYaw;
    private float _stillFor;
    private bool _hasRest;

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
        if (!_hasRest)
        {
            (_lastRest, _lastSeen, _lastYaw, _hasRest) = (position, position, Yaw, true);
            return;
        }
        // Millimetre settling of the suspension is not movement.
        bool moved = Vector3.DistanceSquared(position, _lastSeen) > 1e-5f;
        _lastSeen = position;
        _stillFor = moved ? 0 : _stillFor + Time.DeltaTime;
        if (_stillFor < StillSeconds || Vector3.Distance(position, _lastRest) < MinimumTravel) return;
        float yaw = Yaw;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "Vehicle at rest: {0} {1} at ({2:0.00}, {3:0.00}, {4:0.00}) yaw {5:0.0}, driver {6}, moved {7:0.00} and turned {8:0.0} since the last rest",
            Entity.Name, Id, position.X, position.Y, position.Z, yaw, Driver, Vector3.Distance(position, _lastRest), Rotations.Wrap180(yaw - _lastYaw)));
        (_lastRest, _lastYaw) = (position, yaw);
    }

    private float Yaw => Rotations.Wrap180(Rotations.ToEuler(Transform.Rotation).Y);
}
