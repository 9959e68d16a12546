using Shooter.Testing;
using System.Numerics;
using System.Text.RegularExpressions;
using Shooter.Engine.Platform;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Game.Weapons;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

// What the window draws in a steady match frame allocates nothing: each peer's frame followed by what
// its render hook gathers, the interface's draw list (HUD, clock counting down, ammunition changing,
// kill-feed lines, the frame-time overlay rewritten four times a second, the scoreboard held open,
// the touch control set on one peer) and the 3D frame with the other players' name tags. Counted per world around its own frame and
// drawing; the room server between frames is not counted.
[Collection(AllocationCounts.Name)]
public sealed class HudDrawAllocationTests
{
    private const int AssaultRifle = 0;
    private const int FiveMinutes = 3;

    // Forward while turning: a small circle, around and around.
    private sealed class Walker(float turn, bool scoreboard) : IPlayerCommandSource
    {
        public void Fill(ref PlayerCommand command)
        {
            command.InputY = 1;
            command.MouseX = turn;
            command.Scoreboard = scoreboard;
        }
    }

    // Stands, looks down at the ground before it and fires.
    private sealed class GroundFire(bool scoreboard) : IPlayerCommandSource
    {
        public int Frames;

        public void Fill(ref PlayerCommand command)
        {
            Frames++;
            command.MouseY = Frames < 30 ? -1.5f : 0f;
            command.Attack = Frames > 60;
            command.Scoreboard = scoreboard;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawingASteadyMatchFrameAllocatesNothing(bool scoreboardOpen)
    {
        using var h = new MatchHarness();
        var peers = new[] { h.AddPeer("Ann", "Ann"), h.AddPeer("Bob", "Bob"), h.AddPeer("Cid", "Cid") };
        // Cid plays with the touch control set on screen.
        ((HeadlessHost)peers[2].World.Host).TouchMode = true;
        peers[0].CreateRoom("Room:1", timeLimit: FiveMinutes);
        h.RunUntil(() => peers[0].InMatch, "Ann hosting");
        foreach (var p in peers.Skip(1))
        {
            p.JoinRoom("Room:1");
            h.RunUntil(() => p.InMatch, $"{p} in the room");
        }
        h.RunUntil(() => peers.All(p => p.Client.Players.Count == peers.Length), "everyone sees everyone");
        var ann = peers[0];
        ann.Do(() => ann.GameManager.PlayerPrimaryWeapon = AssaultRifle);
        h.SpawnAll(peers);
        // In the open south yard, so the others' tags are in sight (an enemy's tag is not drawn through walls).
        peers[0].StandAt(new Vector3(-6f, 0.05f, -19.5f));
        peers[1].StandAt(new Vector3(-9f, 0.05f, -24f));
        peers[2].StandAt(new Vector3(-3f, 0.05f, -24f));
        var manager = ann.Do(() => ann.PlayerCopy(ann)!.GetComponent<PlayerWeaponManager>()!);
        h.RunUntil(() => manager.CurrentWeaponName == "Assault Rifle", "Ann holds her primary");
        ann.Do(() => PlayerInputManager.instance!.CommandSource = new GroundFire(scoreboardOpen));
        peers[1].Do(() => PlayerInputManager.instance!.CommandSource = new Walker(0.5f, scoreboardOpen));
        peers[2].Do(() => PlayerInputManager.instance!.CommandSource = new Walker(-0.5f, scoreboardOpen));
        foreach (var p in peers) p.Do(() => PlayerSettings.Of(p.World).SetShowFrameStats(true));
        var rifle = ann.Do(() => manager.CurrentPlayerWeapon!);

        var lists = peers.Select(_ => new UiDrawList()).ToArray();
        var frames = peers.Select(_ => new RenderFrame()).ToArray();
        var drawn = peers.Select(_ => new List<string>()).ToArray();
        var tags = new int[peers.Length];
        long[] bytes = new long[peers.Length];
        void Frames(int count, bool counted)
        {
            for (int f = 0; f < count; f++)
            {
                for (int p = 0; p < peers.Length; p++)
                {
                    var world = peers[p].World;
                    if (p == 0) ann.Do(() => { if (rifle.Clips < 2) rifle.Clips = 4; });
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    world.Step(h.Worlds.FrameTime);
                    using (world.Enter())
                    {
                        UiSystem.Of(world).BuildDrawList(lists[p]);
                        RenderScene.Of(world).Build(frames[p]);
                    }
                    if (counted) bytes[p] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
                h.Service.RunServer(h.Worlds.FrameTime);
            }
        }
        // Warm up past everything a match does once (the impact pool, the first reloads, the first calls).
        Frames(h.Worlds.FramesFor(14f), counted: false);

        // Windows of four seconds: an allocation of the frame itself shows in every one of them, a runtime
        // pool refilled after another test's collection in one at most.
        int window = -1;
        var least = AllocationWindows.Least(peers.Length, counts =>
        {
            window++;
            // Fresh feed lines (they stay up eight seconds), laid out once before counting starts.
            foreach (var p in peers)
                p.Do(() => GameManager.instance!.AddKillFeedEntry("Ann", "Assault Rifle", $"Bob{window}"));
            Frames(2, counted: false);
            bytes = counts;
            Array.Clear(tags);
            foreach (var d in drawn) d.Clear();
            int ammoBefore = rifle.Ammoleft;
            for (int part = 0; part < 8; part++)
            {
                Frames(h.Worlds.FramesFor(0.5f), counted: true);
                for (int p = 0; p < peers.Length; p++)
                {
                    drawn[p].Add(string.Join(" ", lists[p].Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text.ToString())));
                    tags[p] = Math.Max(tags[p], frames[p].Labels.Count);
                }
            }

            // It was the frame asked for: the HUD or the board drawn with what changes in it, the others' tags.
            Assert.All(peers.Select((p, i) => (p, i)), x =>
            {
                var seen = drawn[x.i];
                Assert.All(seen, t => Assert.Contains($"Ann [Assault Rifle] Bob{window}", t));
                Assert.True(seen.Select(t => Regex.Match(t, @"\b4:\d\d\b").Value).Distinct().Count() >= 3, $"the clock counted down on {x.p}");
                Assert.True(seen.Select(t => Regex.Match(t, @"[\d.]+ ms \(").Value).All(m => m.Length > 0), $"the frame-time overlay on {x.p}");
                Assert.All(seen, t => Assert.Equal(scoreboardOpen, t.Contains("NAME SCORE K D PING", StringComparison.Ordinal)));
                Assert.All(seen, t => Assert.Equal(x.i == 2, t.Contains("FIRE", StringComparison.Ordinal)));
                Assert.Equal(2, tags[x.i]);
            });
            Assert.NotEqual(ammoBefore, rifle.Ammoleft);
            Assert.All(peers, on => Assert.All(peers, whose => Assert.True(on.StatsOf(whose)!.isAlive, $"{whose} alive on {on}")));
        });
        Assert.True(least.All(b => b == 0), "Every window allocated, the least: " + string.Join(", ", peers.Select((p, i) => $"{p} {least[i]} B")));
    }
}
