using Shooter.Testing;
using Shooter.Game.Player;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

// A steady frame of a match allocates nothing on any peer: players walking (state streams, footstep
// calls sent and received, avatars) while one of them holds an automatic rifle's trigger down (shots,
// impacts, recoil, HUD, third-person shot calls, reloads). Counted per world with the runtime's
// allocation counter around each world's own frame; the room server between frames is not counted.
[Collection(AllocationCounts.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int AssaultRifle = 0;

    // Forward while turning: a small circle, around and around.
    private sealed class Walker(float turn) : IPlayerCommandSource
    {
        public void Fill(ref PlayerCommand command)
        {
            command.InputY = 1;
            command.MouseX = turn;
        }
    }

    // Stands, looks down at the ground before it (one kind of surface for every shot) and fires.
    private sealed class GroundFire : IPlayerCommandSource
    {
        public int Frames;

        public void Fill(ref PlayerCommand command)
        {
            Frames++;
            command.MouseY = Frames < 30 ? -1.5f : 0f;
            command.Attack = Frames > 60;
        }
    }

    [Fact]
    public void NoPeerAllocatesInASteadyFrameWhilePlayersWalkAndOneFiresAnAutomaticRifle()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var ann = peers[0];
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = AssaultRifle);
        h.SpawnAll(peers);
        // The walkers circle on open ground of their own, apart from each other and from the oil fire: two
        // players spawned on one point would otherwise start inside each other.
        peers[1].StandAt(new System.Numerics.Vector3(20.96f, 0.1f, 6.7f));
        peers[2].StandAt(new System.Numerics.Vector3(19.55f, 0.1f, -10.08f));
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.CurrentWeaponName == "Assault Rifle", "Ann holds her primary");
        h.RunFor(1f);
        var shooter = new GroundFire();
        ann.Do(() => PlayerInputManager.instance!.CommandSource = shooter);
        peers[1].Do(() => PlayerInputManager.instance!.CommandSource = new Walker(0.5f));
        peers[2].Do(() => PlayerInputManager.instance!.CommandSource = new Walker(-0.5f));
        var rifle = ann.Do(() => manager.CurrentPlayerWeapon!);
        Assert.Equal("Assault Rifle", rifle.WeaponName);

        // Warm up past everything a match does once: the impact pool filled and reused, the first
        // reloads, the handlers' first calls.
        int frame = 0, shots = 0, lastAmmo = rifle.Ammoleft;
        long[] bytes = new long[peers.Length];
        void Frames(int count, bool counted)
        {
            for (int f = 0; f < count; f++, frame++)
            {
                for (int p = 0; p < peers.Length; p++)
                {
                    if (p == 0) ann.Do(() => { if (rifle.Clips < 2) rifle.Clips = 4; });
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    peers[p].World.Step(h.Worlds.FrameTime);
                    if (counted) bytes[p] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                if (counted && rifle.Ammoleft < lastAmmo) shots += lastAmmo - rifle.Ammoleft;
                lastAmmo = rifle.Ammoleft;
                h.Service.RunServer(h.Worlds.FrameTime);
            }
        }
        Frames(h.Worlds.FramesFor(14f), counted: false);
        var walked = peers.Skip(1).Select(p => p.PlayerCopy(p)!.Transform.Position).ToArray();

        // Windows of four seconds: an allocation of the frame itself shows in every one of them, while a
        // collection started by another test's thread can make a runtime pool drop a buffer now and then
        // (seen as one refill in one window when the whole suite runs in parallel).
        var least = AllocationWindows.Least(peers.Length, counts =>
        {
            bytes = counts;
            shots = 0;
            Frames(h.Worlds.FramesFor(4f), counted: true);

            // It was the steady frame asked for: shots fired (a reload among them), players walked, nobody died.
            Assert.InRange(shots, 12, 45);
            Assert.All(peers.Skip(1).Select((p, i) => (p, i)), x => Assert.True(
                System.Numerics.Vector3.Distance(x.p.PlayerCopy(x.p)!.Transform.Position, walked[x.i]) > 0.5f, $"{x.p} walked"));
            Assert.All(peers, on => Assert.All(peers, whose => Assert.True(on.StatsOf(whose)!.isAlive, $"{whose} alive on {on}")));
            walked = peers.Skip(1).Select(p => p.PlayerCopy(p)!.Transform.Position).ToArray();
        });
        Assert.True(least.All(b => b == 0), "Every window allocated, the least: " + string.Join(", ", peers.Select((p, i) => $"{p} {least[i]} B")));
    }

    [Fact]
    public void NoPeerAllocatesInASteadyFrameWithPlayersSeatedInVehiclesAndTheirTagsInAndOutOfSight()
    {
        // Ann and Cid in cars backed against the quay wall, Cid's third-person camera held off the wall,
        // Ann in first person; Bob walking to and fro in front of them, in and out of Ann's sight behind
        // an armoured car parked across her view.
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob", "Cid"], gameType: 2, map: 0);
        var (ann, bob, cid) = (peers[0], peers[1], peers[2]);
        h.RunFor(0.5f);
        h.SpawnAll(peers);
        bob.StandAt(new System.Numerics.Vector3(-6f, 0.05f, -21f));
        Shooter.Game.Vehicles.VehicleStats Park(string template, float x, float z, float yaw)
        {
            var made = ann.Do(() => Shooter.Game.Network.Networking.CreateRoomOwned(template, new System.Numerics.Vector3(x, 1.2f, z), Engine.Rotations.Euler(0, yaw, 0)));
            return made.GetComponent<Shooter.Game.Vehicles.VehicleStats>()!;
        }
        var annCar = Park(Shooter.Game.Content.Vehicles.VehicleTemplates.Car, -6f, -29.8f, 0);
        var cidCar = Park(Shooter.Game.Content.Vehicles.VehicleTemplates.Car, -9f, -29.8f, 0);
        Park(Shooter.Game.Content.Vehicles.VehicleTemplates.Armoured, -6.4f, -26.8f, 90);
        h.RunFor(2f);
        int annCarId = annCar.VehicleNetView!.ViewId, cidCarId = cidCar.VehicleNetView!.ViewId;
        Shooter.Game.Vehicles.VehicleStats On(MatchPeer p, int id) =>
            p.Do(() => p.World.FindComponents<Shooter.Game.Vehicles.VehicleStats>().Single(v => v.VehicleNetView!.ViewId == id));
        ann.Do(() => On(ann, annCarId).Entity.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true));
        cid.Do(() => On(cid, cidCarId).Entity.SendToComponents("OnPlayerVehicleEnterRequest", requireReceiver: true));
        h.RunUntil(() => peers.All(p => On(p, annCarId).VehicleStatistics.Seats[0].SeatOwnerName == "Ann" && On(p, cidCarId).VehicleStatistics.Seats[0].SeatOwnerName == "Cid"),
            "Ann and Cid seated everywhere");
        ann.Test.Input.Tap(Engine.Input.Key.V);
        h.Step(3);
        var bobRoot = bob.PlayerCopy(bob)!.Transform;
        float bobAt = 0;
        var bobTag = ann.Do(() => ann.StatsOf(bob)!.PlayerNameText!);
        var cidTag = ann.Do(() => ann.StatsOf(cid)!.PlayerNameText!);

        long[] bytes = new long[peers.Length];
        int shown = 0, hidden = 0;
        var track = new List<System.Numerics.Vector3>();
        void Frames(int count, bool counted)
        {
            for (int f = 0; f < count; f++)
            {
                // 12 m along the yard in four seconds and back, as his mover follows his transform.
                bobAt += h.Worlds.FrameTime;
                float x = -12f + 12f * (1f - MathF.Abs(bobAt % 8f / 4f - 1f));
                bob.Do(() => bobRoot.Position = new System.Numerics.Vector3(x, 0.05f + Shooter.Game.Content.Players.PlayerBuilder.FeetToRoot, -22f));
                for (int p = 0; p < peers.Length; p++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    peers[p].World.Step(h.Worlds.FrameTime);
                    if (counted) bytes[p] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                if (counted && bobTag.InSight) shown++;
                else if (counted) hidden++;
                if (counted) track.Add(bob.PlayerCopy(bob)!.Transform.Position);
                h.Service.RunServer(h.Worlds.FrameTime);
            }
        }
        Frames(h.Worlds.FramesFor(8f), counted: false);
        var least = AllocationWindows.Least(peers.Length, counts =>
        {
            bytes = counts;
            (shown, hidden) = (0, 0);
            Frames(h.Worlds.FramesFor(4f), counted: true);
            Assert.True(shown > 0 && hidden > 0, $"Bob's tag was shown in {shown} frames and hidden in {hidden}: not the steady frame asked for; x {track.Min(t => t.X)}..{track.Max(t => t.X)} z {track.Min(t => t.Z)}..{track.Max(t => t.Z)}, Ann's eye {ann.Do(() => Shooter.Engine.Rendering.RenderScene.Of(ann.World).MainCamera!.Transform.Position)}");
            Assert.True(cidTag.InSight, "Cid in the car beside Ann's is not named");
            Assert.True(ann.GameManager.InVehicle && cid.GameManager.InVehicle);
            var cidEye = cid.Do(() => Shooter.Engine.Rendering.RenderScene.Of(cid.World).MainCamera!.Transform.Position);
            Assert.True(cidEye.Z > -32f && cidEye.Z < -30f, $"Cid's third-person camera at {cidEye} is not held off the quay wall");
        });
        Assert.True(least.All(b => b == 0), "Every window allocated, the least: " + string.Join(", ", peers.Select((p, i) => $"{p} {least[i]} B")));
    }
}
