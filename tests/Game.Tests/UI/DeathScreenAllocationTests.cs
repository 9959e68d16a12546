using Shooter.Testing;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.UI;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.UI;

// While the local player is dead, its frames allocate nothing: the death screen counting down, the
// death camera easing and checking for walls, drawn into the interface's list and the 3D frame.
// The death itself (the kill report, the feed line, the panel's texts) may allocate; the counted
// window starts 2.5 s after the death (the hurt flash has faded by then) and ends before the respawn.
[Collection(AllocationCounts.Name)]
public sealed class DeathScreenAllocationTests
{
    [Fact]
    public void A_dead_players_frames_allocate_nothing_while_the_countdown_runs()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var (ann, bob) = (peers[0], peers[1]);
        h.SpawnAll(peers);
        var list = new UiDrawList();
        var frame = new RenderFrame();
        long bytes = 0;
        void Frames(float seconds, bool counted)
        {
            for (int f = h.Worlds.FramesFor(seconds); f > 0; f--)
            {
                foreach (var p in peers)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    p.World.Step(h.Worlds.FrameTime);
                    if (p == ann)
                    {
                        using (p.World.Enter())
                        {
                            UiSystem.Of(p.World).BuildDrawList(list);
                            RenderScene.Of(p.World).Build(frame);
                        }
                        if (counted) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    }
                }
                h.Service.RunServer(h.Worlds.FrameTime);
            }
        }
        string Drawn() => string.Join(" ", list.Commands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text.ToString()));

        // A death per window: the frame's own allocation shows in each, a runtime pool refilled after
        // another test's collection in one at most.
        long least = AllocationWindows.Least(1, counts =>
        {
            h.RunUntil(() => ann.GameManager.IsAlive, "Ann alive", 300);
            Frames(1f, counted: false);
            bob.SendDamage(ann, 150, "Pistol");
            Frames(2.5f, counted: false);
            bytes = 0;
            var seen = new HashSet<string>();
            for (int part = 0; part < 4; part++)
            {
                Frames(0.5f, counted: true);
                var text = Drawn();
                Assert.Contains("Killed by", text);
                seen.Add(System.Text.RegularExpressions.Regex.Match(text, @"Respawning in \d").Value);
            }
            Assert.True(seen.Count >= 2, "the countdown did not count: " + string.Join(", ", seen));
            Assert.True(ann.Do(() => DeathScreen.instance!.IsShown));
            counts[0] = bytes;
        })[0];
        Assert.True(least == 0, $"Every death's countdown allocated, the least {least} B");
    }
}
