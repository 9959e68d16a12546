/*
 * Starts matches and finds the vehicles, props and seats that tests compare between peers. Each
 * peer's world holds its own copy of a networked object, so lookups run inside one peer and the
 * view id ties the copies together.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Vehicles;
using Shooter.Game.WorldObjects;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Vehicles;

// Test-type matches on the in-memory room service: the first peer hosts.
internal static class TestMatch
{
    public const int TestType = 2;
    public const int Dockyard = 0;
    public const int Courtyard = 1;
    public const int Dunes = 2;

    public static MatchPeer[] Start(MatchHarness h, string[] names, int map = Dunes) =>
        h.StartMatch(names, gameType: TestType, map: map);

    /// <summary>
    /// Sorting by view id makes an index mean the same vehicle on two peers that hold the same set.
    /// </summary>
    public static VehicleStats[] VehiclesOf(MatchPeer peer) =>
        peer.Do(() => peer.World.FindComponents<VehicleStats>()).OrderBy(v => v.VehicleNetView!.ViewId).ToArray();

    public static DestroyableObject[] PropsOf(MatchPeer peer) =>
        peer.Do(() => peer.World.FindComponents<DestroyableObject>()).OrderBy(p => p.GetComponent<Shooter.Game.Network.NetView>()!.ViewId).ToArray();

    public static Entity Spawn(MatchHarness h, MatchPeer peer)
    {
        peer.Do(() => peer.GameManager.SpawnPlayer("none"));
        h.RunFor(0.2f);
        return peer.GameManager.LocalPlayerEntity!;
    }

    /// <summary>Puts the peer's player at the vehicle's side and asks to enter, as pressing use in its volume does.</summary>
    public static void Enter(MatchHarness h, MatchPeer peer, VehicleStats vehicle)
    {
        // The request goes to this very entity, so pass the peer's own copy.
        peer.Do(() => vehicle.Entity.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true));
        // One step only starts the request; callers run on before checking the seat.
        h.Step();
    }

    /// <summary>
    /// Single throws while the peer has no copy yet.
    /// </summary>
    public static VehicleStats Same(MatchPeer peer, VehicleStats other) =>
        VehiclesOf(peer).Single(v => v.VehicleNetView!.ViewId == other.VehicleNetView!.ViewId);

    public static string[] SeatNames(VehicleStats v) => [.. v.VehicleStatistics.Seats.Select(s => s.SeatOwnerName ?? "-")];

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
