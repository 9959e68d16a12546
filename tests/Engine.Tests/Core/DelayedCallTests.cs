/*
 * Tests calls scheduled by method name, and delayed destruction, in steps of 0.02 s. Caller notes
 * the game time at which each method fires, so the assertions show when a call came as well as
 * whether it did. Setup returns the harness undisposed, and each test takes over its disposal.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class DelayedCallTests
{
    private sealed class Caller : Component
    {
        public List<string> Fired = new();

        /// <summary>
        /// Called only through its name as a string, like Tick, so renaming either method breaks
        /// the tests at run time and not at compile time. Two decimals hide float rounding in the
        /// summed time.
        /// </summary>
        private void Ring() => Fired.Add($"ring@{Time.Time:0.00}");
        private void Tick() => Fired.Add($"tick@{Time.Time:0.00}");
    }

    private static (WorldHarness, TestWorld, Caller) Setup()
    {
        var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var c = peer.Do(() => Entity.Create("C").AddComponent<Caller>());
        return (h, peer, c);
    }

    [Fact]
    public void FiresAfterTheDelayEvenWhileDisabled()
    {
        var (h, _, c) = Setup();
        using var _h = h;
        c.CallLater("Ring", 0.1f);
        c.Enabled = false;
        Assert.True(c.IsCallPending("Ring"));
        // Four steps reach 0.08 s and nothing may fire; the fifth reaches the 0.1 s delay.
        h.Step(4);
        Assert.Empty(c.Fired);
        h.Step();
        Assert.Equal(new[] { "ring@0.10" }, c.Fired);
        Assert.False(c.IsCallPending("Ring"));
    }

    [Fact]
    public void CancelledByNameNeverFires()
    {
        var (h, _, c) = Setup();
        using var _h = h;
        c.CallLater("Ring", 0.1f);
        c.CallLater("Ring", 0.2f);
        c.CallLater("Tick", 0.1f);
        // One cancel removes both pending Ring calls and leaves Tick alone.
        c.CancelCall("Ring");
        Assert.False(c.IsCallPending("Ring"));
        Assert.True(c.IsCallPending("Tick"));
        h.RunFor(0.5f);
        Assert.Equal(new[] { "tick@0.10" }, c.Fired);
    }

    [Fact]
    public void RepeatsUntilCancelledAndEndsWithTheEntity()
    {
        var (h, _, c) = Setup();
        using var _h = h;
        // First delay and interval are both 0.04 s, two steps, so six steps give three calls.
        c.CallRepeating("Tick", 0.04f, 0.04f);
        h.Step(6);
        Assert.Equal(new[] { "tick@0.04", "tick@0.08", "tick@0.12" }, c.Fired);
        c.Entity.Destroy();
        h.Step(6);
        Assert.Equal(3, c.Fired.Count);
        Assert.False(c.IsAnyCallPending());
    }

    [Fact]
    public void UnknownMethodLogsAnError()
    {
        var (h, peer, c) = Setup();
        using var _h = h;
        peer.ExpectLog(LogLevel.Error, "Caller.Missing");
        c.CallLater("Missing", 0.1f);
        // The unknown name is reported at scheduling time, and nothing is queued.
        Assert.False(c.IsCallPending("Missing"));
    }

    [Fact]
    public void TimedDestructionHappensAfterTheDelay()
    {
        var (h, peer, c) = Setup();
        using var _h = h;
        var e = peer.Do(() => Entity.Create("Temp"));
        e.Destroy(0.1f);
        // As with delayed calls, 0.1 s means the entity survives four steps and is gone after the
        // fifth.
        h.Step(4);
        Assert.False(e.IsDestroyed);
        h.Step();
        Assert.True(e.IsDestroyed);
    }
}
