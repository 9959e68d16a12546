/*
 * Checks when component hooks run: at creation, on enabling, within a frame and on destruction.
 * Each test builds entities with Recorder components that share one journal, steps a WorldHarness
 * and compares the exact list of "label:Hook" entries. The journal is usually cleared between
 * steps so that each assertion covers one frame. Code that creates entities runs inside peer.Do or
 * a scene builder, which gives Entity.Create a world to build into.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The fields are set in the AddComponent callback, which runs ahead of the creation hooks.
    /// That is why "Create" already lands in the shared journal with its label, and why a recorder
    /// added with enabled false gets no "Enable".
    /// </summary>
    private static Recorder Add(Entity e, List<string> journal, string label, bool enabled = true)
    {
        return e.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = label;
            r.Enabled = enabled;
        });
    }

    [Fact]
    public void SceneOfEnabledAndDisabledComponentsRunsHooksInFrameOrder()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld(setup: w =>
        {
            w.Scenes.Register("Test", _ =>
            {
                var a = Entity.Create("A");
                Add(a, journal, "a");
                Add(a, journal, "off", enabled: false);
                var hidden = Entity.Create("Hidden", a);
                hidden.SetActive(false);
                Add(hidden, journal, "hidden");
            });
            w.Scenes.LoadNow("Test");
        });

        // Creation hooks run once the builder returned, also for the disabled component; nothing on an inactive entity.
        Assert.Equal(new[] { "a:Create", "a:Enable", "off:Create" }, journal);
        journal.Clear();

        // Only "a" takes part: "off" is disabled and "hidden" sits on an inactive entity, so
        // neither starts yet.
        h.Step();
        Assert.Equal(new[] { "a:Start", "a:Physics", "a:Update", "a:After" }, journal);
        journal.Clear();

        peer.Do(() =>
        {
            // Index 1 is "off", the second recorder added to A; Entities[1] below is Hidden, the
            // second entity created.
            var off = peer.World.Find("A")!.GetComponents<Recorder>()[1];
            off.Enabled = true;
            peer.World.Entities[1].SetActive(true);
        });
        // No step is needed for these. "off" already had its Create and gets just Enable, while
        // "hidden" was held back entirely and gets both.
        Assert.Equal(new[] { "off:Enable", "hidden:Create", "hidden:Enable" }, journal);
        journal.Clear();

        h.Step();
        // Both pending Start hooks run before the first physics step of the frame, and "a" does
        // not start twice. After that each phase visits the components in the same order.
        Assert.Equal(new[] { "off:Start", "hidden:Start", "a:Physics", "off:Physics", "hidden:Physics", "a:Update", "off:Update", "hidden:Update", "a:After", "off:After", "hidden:After" }, journal);
    }

    [Fact]
    public void ComponentAddedMidFrameStartsBeforeItsFirstUpdateNextFrame()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        peer.Do(() =>
        {
            var spawner = Add(Entity.Create("Spawner"), journal, "s");
            spawner.OnUpdateAction = r =>
            {
                // FrameCount is 1 in the first step, so the spawn happens during the second one.
                if (r.Time.FrameCount == 2) Add(Entity.Create("Late"), journal, "late");
            };
        });
        h.Step();
        journal.Clear();

        h.Step();
        // Create and Enable run inside the spawner's update, but "late" gets no After in this
        // frame because it has not started.
        Assert.Equal(new[] { "s:Physics", "s:Update", "late:Create", "late:Enable", "s:After" }, journal);
        journal.Clear();

        h.Step();
        Assert.Equal(new[] { "late:Start", "s:Physics", "late:Physics", "s:Update", "late:Update", "s:After", "late:After" }, journal);
    }

    [Fact]
    public void DestructionDuringFrameTakesEffectAtEndAndTakesChildren()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        Entity parent = null!, child = null!;
        peer.Do(() =>
        {
            parent = Entity.Create("Parent");
            child = Entity.Create("Child", parent);
            var killer = Add(Entity.Create("Killer"), journal, "k");
            Add(parent, journal, "p");
            Add(child, journal, "c");
            killer.OnUpdateAction = r =>
            {
                // The killer updates before the parent and child, so their own Update entries
                // prove that Destroy is deferred.
                if (r.Time.FrameCount == 2) parent.Destroy();
            };
        });
        h.Step();
        journal.Clear();

        h.Step();
        // The parent and child still run this frame; the destruction lands after the last hook.
        Assert.Equal(new[]
        {
            "k:Physics", "p:Physics", "c:Physics", "k:Update", "p:Update", "c:Update", "k:After", "p:After", "c:After",
            "p:Disable", "c:Disable", "p:Destroy", "c:Destroy",
        }, journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, peer.World.Entities);
        journal.Clear();

        h.Step();
        Assert.Equal(new[] { "k:Physics", "k:Update", "k:After" }, journal);
    }

    /// <summary>
    /// The expected counts fit a physics step of 0.02 s with the remainder carried over. Frames of
    /// 0.05 s give 2 steps with 0.01 s left, then 0.06 s gives 3; frames of 0.01 s need two frames
    /// for one step.
    /// </summary>
    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    public void PhysicsStepsFollowTheFixedClock(float frameTime, int[] stepsPerFrame)
    {
        using var h = new WorldHarness(frameTime);
        var journal = new List<string>();
        var peer = h.AddWorld();
        peer.Do(() => Add(Entity.Create("A"), journal, "a"));
        var seen = new List<int>();
        for (int i = 0; i < stepsPerFrame.Length; i++)
        {
            journal.Clear();
            h.Step();
            seen.Add(journal.Count(j => j == "a:Physics"));
            // The world's own counter must agree with the number of hooks that really ran.
            Assert.Equal(peer.World.PhysicsStepsThisFrame, seen[^1]);
        }
        Assert.Equal(stepsPerFrame, seen);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheEntityAndExistsSeesIt()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        var (keep, drop) = peer.Do(() =>
        {
            var e = Entity.Create("E");
            return (Add(e, journal, "keep"), Add(e, journal, "drop"));
        });
        h.Step();
        journal.Clear();
        // Called between frames, so the component still runs the whole next frame before its
        // Disable and Destroy.
        Component.Destroy(drop);
        Assert.True(drop.Exists()); // until the end of the frame
        h.Step();
        Assert.Equal(new[] { "keep:Physics", "drop:Physics", "keep:Update", "drop:Update", "keep:After", "drop:After", "drop:Disable", "drop:Destroy" }, journal);
        Assert.False(drop.Exists());
        Assert.True(keep.Exists());
        Assert.Same(keep, keep.Entity.GetComponent<Recorder>());
        Assert.Single(keep.Entity.Components);
        Recorder? none = null;
        // Exists can be called on a null reference and answers false, so callers need no separate
        // null check.
        Assert.False(none.Exists());
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        peer.Do(() =>
        {
            var e = Entity.Create("E");
            // "bad" is added first, so its exception comes before the update of "good" on the same
            // entity; the entries below show that the loop carried on.
            Add(e, journal, "bad").OnUpdateAction = _ => throw new InvalidOperationException("kaput");
            Add(e, journal, "good");
        });
        peer.ExpectLog(LogLevel.Error, "kaput");
        h.Step();
        Assert.Contains("good:Update", journal);
        Assert.Contains("good:After", journal);
    }

    [Fact]
    public void EnabledTogglesRunTheHooksOnlyOnChanges()
    {
        using var h = new WorldHarness(0.02f);
        var journal = new List<string>();
        var peer = h.AddWorld();
        var r = peer.Do(() => Add(Entity.Create("E"), journal, "r"));
        // The recorder is already enabled, so this assignment adds nothing, like the repeated
        // false below.
        r.Enabled = true;
        r.Enabled = false;
        r.Enabled = false;
        // A full step while disabled leaves no entry, not even Start. Start waits for the first
        // step after enabling, which is why it follows the second "r:Enable".
        h.Step();
        r.Enabled = true;
        h.Step();
        Assert.Equal(new[] { "r:Create", "r:Enable", "r:Disable", "r:Enable", "r:Start", "r:Physics", "r:Update", "r:After" }, journal);
    }
}
