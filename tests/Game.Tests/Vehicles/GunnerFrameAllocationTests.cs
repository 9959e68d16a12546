using System.Numerics;
using Shooter.Engine.Input;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.Vehicles;
using Shooter.Testing;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Vehicles;

// The gunner's seat works out where the shell would strike every frame (its flight in ray-cast
// steps) and places the sight there: a steady gunner's frame, turning the turret, allocates nothing.
[Collection(AllocationCounts.Name)]
public sealed class GunnerFrameAllocationTests
{
    [Fact]
    public void A_gunner_turning_the_turret_allocates_nothing_in_a_steady_frame()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"], gameType: 2, map: 0);
        var ann = peers[0];
        h.RunFor(0.5f);
        h.SpawnAll(peers);
        var made = ann.Do(() => Networking.CreateRoomOwned(VehicleTemplates.Armoured, new Vector3(-6f, 1.2f, -25f), Engine.Rotations.Euler(0, 0, 0)));
        var vehicle = made.GetComponent<VehicleStats>()!;
        h.RunFor(1f);
        ann.Do(() => vehicle.Entity.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true));
        h.RunFor(1.2f);
        ann.Test.Input.Tap(Key.F2);
        h.RunFor(0.5f);
        Assert.Equal("Ann", vehicle.VehicleStatistics.Seats[1].SeatOwnerName);
        var hud = ann.Do(() => ann.World.FindComponents<VehicleHud>().Single());

        // Room for every frame's sight up front: a set growing inside a measured window would count the
        // test's own bookkeeping.
        var sights = new HashSet<Vector2>(h.Worlds.FramesFor(3f + AllocationWindows.Windows * 2f));
        void Frames(int count)
        {
            for (int f = 0; f < count; f++)
            {
                // The turret sweeps to and fro, so the sight keeps moving.
                ann.Test.Input.MoveMouse(new Vector2(f % 120 < 60 ? 6f : -6f, 0f));
                ann.World.Step(h.Worlds.FrameTime);
                peers[1].World.Step(h.Worlds.FrameTime);
                h.Service.RunServer(h.Worlds.FrameTime);
                sights.Add(hud.Sight!.Position);
            }
        }
        Frames(h.Worlds.FramesFor(3f));
        long least = AllocationWindows.Least(() => Frames(h.Worlds.FramesFor(2f)));
        Assert.True(sights.Count > 10, $"the sight stood at only {sights.Count} places");
        Assert.Equal(0, least);
    }
}
