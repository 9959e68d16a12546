/*
 * Checks that a harness stepping several engine worlds together turns unexpected log lines into
 * test failures and keeps each world's input and clock apart. Small components placed inside a
 * world through Do act as probes: one logs on a chosen frame, the other records what it reads from
 * input. The tests then step the harness and compare frame counts, probe values and the exceptions
 * thrown by Step or Dispose.
 */
using Shooter.Engine.Input;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Harness;

public class HarnessTests
{
    private sealed class Complainer : Component
    {
        /// <summary>
        /// Matched for equality, so the warning is logged in a single frame; the tests set it
        /// before stepping.
        /// </summary>
        public int WarnAtFrame = -1;
        protected override void OnUpdate()
        {
            if (Time.FrameCount == WarnAtFrame) Log.Warning("something odd");
        }
    }

    private sealed class Jumper : Component
    {
        public int Jumps;
        public float Steer;
        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Space)) Jumps++;
            Steer = Input.GetAxis(Axes.Horizontal);
        }
    }

    [Fact]
    public void AnUnexpectedWarningFailsTheFrameThatLoggedIt()
    {
        var h = new WorldHarness();
        var peer = h.AddWorld();
        peer.Do(() => Entity.Create("C").AddComponent<Complainer>(c => c.WarnAtFrame = 3));
        h.Step(2);
        var ex = Assert.Throws<UnexpectedLogException>(() => h.Step(5));
        Assert.Contains("something odd", ex.Message);
        Assert.Contains("frame 3", ex.Message);
        // Two frames passed and the third threw, so the count stays at 3 although up to 7 were
        // asked for.
        Assert.Equal(3, h.Frames);
        h.Dispose();
    }

    [Fact]
    public void AnExpectedWarningPassesAndAnUnmetExpectationFailsAtDispose()
    {
        using (var h = new WorldHarness())
        {
            var peer = h.AddWorld();
            peer.Do(() => Entity.Create("C").AddComponent<Complainer>(c => c.WarnAtFrame = 2));
            peer.ExpectLog(LogLevel.Warning, "odd");
            h.Step(3);
        }
        // No using here: Dispose itself must throw, and the assertion has to be the one calling
        // it.
        var h2 = new WorldHarness();
        h2.AddWorld().ExpectLog(LogLevel.Error, "never comes");
        h2.Step();
        Assert.Throws<UnexpectedLogException>(h2.Dispose);
    }

    [Fact]
    public void WorldsStepTogetherRunForSecondsAndHaveTheirOwnInput()
    {
        using var h = new WorldHarness(0.02f);
        var a = h.AddWorld("a");
        var b = h.AddWorld("b");
        var ja = a.Do(() => Entity.Create("J").AddComponent<Jumper>());
        var jb = b.Do(() => Entity.Create("J").AddComponent<Jumper>());
        int betweenFrames = 0;
        h.BetweenFrames += () => betweenFrames++;

        a.Input.Tap(Key.Space);
        a.Input.Hold(Key.D);
        h.RunFor(1f);
        // 1 s at 0.02 s a frame is 50 frames.
        Assert.Equal(50, h.Frames);
        Assert.Equal(50, betweenFrames);
        Assert.Equal(1f, a.World.Time.Time, 4);
        Assert.Equal(1f, b.World.Time.Time, 4);
        // A tap is one key-down across all 50 frames, while the held D still steers in the last
        // one.
        Assert.Equal(1, ja.Jumps);
        Assert.Equal(1f, ja.Steer);
        Assert.Equal(0, jb.Jumps);
        Assert.Equal(0f, jb.Steer);
        // Frame 50 has been reached, so 60 needs about 10 more, within the limit of 20.
        Assert.True(h.RunUntil(() => a.World.Time.FrameCount >= 60, 20));
        Assert.False(h.RunUntil(() => false, 3));
    }
}
