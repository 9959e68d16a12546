using Shooter.Testing;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Player;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Match;

// Explosions in a steady match allocate nothing once their effects have been made: a blast shows a
// dormant explosion again (fire, smoke, sparks, flash, scorch, sound) instead of a new entity tree.
// Counted per world around each world's own frame, as in SteadyFrameAllocationTests.
[Collection(AllocationCounts.Name)]
public sealed class SteadyRocketAllocationTests
{
    private const int RocketLauncher = 8;

    // Looks a little down (the blasts land about 14 m ahead, far outside their radius) and pulls the
    // trigger every 20 frames: a rocket as soon as the launcher has reloaded, one every ~2.7 s.
    private sealed class RocketFire : IPlayerCommandSource
    {
        public int Frames;

        public void Fill(ref PlayerCommand command)
        {
            Frames++;
            command.MouseY = Frames < 10 ? -0.5f : 0f;
            command.Attack = Frames > 60 && Frames % 20 < 2;
        }
    }

    private static MatchPeer[] Match(MatchHarness h, out PlayerWeapon launcher)
    {
        var peers = h.StartMatch(["Ann", "Bob", "Cid"]);
        var ann = peers[0];
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = RocketLauncher);
        h.SpawnAll(peers);
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.CurrentWeaponName == "Rocket Launcher", "Ann holds her primary");
        h.RunFor(1f);
        launcher = ann.Do(() => manager.CurrentPlayerWeapon!);
        return peers;
    }

    private static HashSet<Entity> Explosions(MatchPeer peer) => peer.Do(() => peer.World.FindComponents<HitParticleBehaviour>(includeInactive: true)
        .Where(b => b.Entity.Name == EffectTemplates.Explosion).Select(b => b.Entity).ToHashSet());

    [Fact]
    public void ASteadyRateOfExplosionsAllocatesNothingOnAnyPeerAfterTheFirstOnes()
    {
        using var h = new MatchHarness();
        var peers = Match(h, out _);
        // Every peer shows a blast every 1.5 s somewhere in front of the spawn points, so up to three
        // are on screen at once and each goes dormant and is shown again.
        int frame = 0;
        long[] bytes = new long[peers.Length];
        void Frames(int count, bool counted)
        {
            for (int f = 0; f < count; f++, frame++)
                for (int p = 0; p < peers.Length; p++)
                {
                    var world = peers[p].World;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    if (frame % 90 == p)
                        using (world.Enter()) ImpactBudget.Spawn(world, EffectTemplates.Explosion, new Vector3(frame % 7, 0, 10), Quaternion.Identity, null);
                    world.Step(h.Worlds.FrameTime);
                    if (counted) bytes[p] += GC.GetAllocatedBytesForCurrentThread() - before;
                    if (p == peers.Length - 1) h.Service.RunServer(h.Worlds.FrameTime);
                }
        }
        Frames(h.Worlds.FramesFor(10f), counted: false);
        var made = peers.Select(Explosions).ToArray();
        Assert.All(made, m => Assert.InRange(m.Count, 3, 4));
        // Windows of six seconds, as in SteadyFrameAllocationTests: a collection started by another test's
        // thread can make a runtime pool drop a buffer now and then; an allocation of the frame shows in all.
        var least = AllocationWindows.Least(peers.Length, counts =>
        {
            bytes = counts;
            Frames(h.Worlds.FramesFor(6f), counted: true);
            Assert.All(peers.Select((p, i) => (p, i)), x => Assert.True(made[x.i].SetEquals(Explosions(x.p)), $"{x.p} made new explosions"));
        });
        Assert.True(least.All(b => b == 0), "Every window allocated, the least: " + string.Join(", ", peers.Select((p, i) => $"{p} {least[i]} B")));
    }

    // With real rockets the launch and the removal are network creations and the blast writes its log
    // line on every copy; those frames are events and allocate. Every other frame of a steady rocket
    // duel is counted at 0 B on every peer, the blast frames stay far below a new explosion entity tree
    // (about 7 KB), and no peer makes a new explosion after the first ones.
    [Fact]
    public void SteadyRocketFireAllocatesNothingBetweenItsEventsAndReusesTheExplosions()
    {
        const long BlastFrameLimit = 2048;
        using var h = new MatchHarness();
        var peers = Match(h, out var launcher);
        var ann = peers[0];
        ann.Do(() => PlayerInputManager.instance!.CommandSource = new RocketFire());
        int[] blasts = new int[peers.Length];
        for (int p = 0; p < peers.Length; p++)
        {
            int i = p;
            peers[p].World.Log.Written += e => { if (e.Message.StartsWith("Explosion of Rocket at", StringComparison.Ordinal)) blasts[i]++; };
        }
        int[] rockets = new int[peers.Length];
        bool[] rocketsChanged = new bool[peers.Length];
        var quiet = new long[peers.Length];
        var loudest = new long[peers.Length];
        void Frames(int count, bool counted)
        {
            for (int f = 0; f < count; f++)
            {
                for (int p = 0; p < peers.Length; p++)
                {
                    if (p == 0) ann.Do(() => { if (launcher.Clips < 2) launcher.Clips = 4; });
                    int blastsBefore = blasts[p];
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    peers[p].World.Step(h.Worlds.FrameTime);
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    // A rocket's first frame starts its timer: the frame after a creation is an event too.
                    int now = peers[p].Do(() => peers[p].World.FindComponents<ProjectileBehaviour>().Length);
                    bool evented = now != rockets[p] || rocketsChanged[p];
                    rocketsChanged[p] = now != rockets[p];
                    rockets[p] = now;
                    if (!counted) continue;
                    if (blasts[p] != blastsBefore) loudest[p] = Math.Max(loudest[p], used);
                    else if (!evented) quiet[p] += used;
                }
                h.Service.RunServer(h.Worlds.FrameTime);
            }
        }
        Frames(h.Worlds.FramesFor(12f), counted: false);
        var health = peers.Select(on => peers.Select(whose => on.StatsOf(whose)!.PlayerHealth).ToArray()).ToArray();
        var made = peers.Select(Explosions).ToArray();
        // Windows of sixteen seconds: an allocation of the quiet frames, or a blast frame over its limit,
        // shows in every one of them; a runtime one-off (a promotion by the JIT, the log's list doubling in
        // a blast frame) in one at most. A window counts its quiet bytes plus any blast frame over the limit.
        var seen = new Dictionary<long[], (long[] Quiet, long[] Loudest)>();
        var least = AllocationWindows.Least(peers.Length, counts =>
        {
            quiet = new long[peers.Length];
            loudest = new long[peers.Length];
            int[] warmBlasts = (int[])blasts.Clone();
            Frames(h.Worlds.FramesFor(16f), counted: true);
            for (int i = 0; i < counts.Length; i++)
                counts[i] = quiet[i] + (loudest[i] < BlastFrameLimit ? 0 : loudest[i]);
            seen[counts] = (quiet, loudest);

            // It was the steady fire asked for: rockets exploded on every copy, one blast each, nobody hurt.
            Assert.All(peers.Select((p, i) => blasts[i] - warmBlasts[i]), n => Assert.InRange(n, 5, 7));
            Assert.All(peers.Select((p, i) => blasts[i]), n => Assert.Equal(blasts[0], n));
            Assert.Equal(health, peers.Select(on => peers.Select(whose => on.StatsOf(whose)!.PlayerHealth).ToArray()).ToArray());
        });
        var (leastQuiet, leastLoudest) = seen[least];
        Assert.All(peers.Select((p, i) => (p, i)), x =>
        {
            Assert.True(leastQuiet[x.i] == 0, $"{x.p} allocated {leastQuiet[x.i]} B in frames without a rocket event");
            Assert.True(leastLoudest[x.i] < BlastFrameLimit, $"{x.p}'s blast frame allocated {leastLoudest[x.i]} B");
            Assert.True(made[x.i].SetEquals(Explosions(x.p)), $"{x.p} made new explosions");
        });
    }
}
