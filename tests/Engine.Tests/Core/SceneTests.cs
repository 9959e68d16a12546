/*
 * Checks scene loading: what survives a load, what is destroyed, and when hooks and Loaded
 * listeners run. Builders are registered by name and fill the world when their scene loads.
 * LoadNow switches at once and must be called outside a frame, while Load marks the switch as
 * pending until the end of the next frame. Most tests step the harness after Load and then inspect
 * the active scene, the surviving entities or a journal.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Keeper : Component
    {
        public List<string> Journal = null!;
        public string Label = "";
        protected override void OnCreate() => Journal.Add($"{Label}:Create");
        protected override void OnEnable() => Journal.Add($"{Label}:Enable");
        protected override void OnDestroy() => Journal.Add($"{Label}:Destroy");
    }

    /// <summary>
    /// Registration order gives the scene indices: MainMenu is 0 and Map1 is 1, which the tests
    /// rely on.
    /// </summary>
    private static TestWorld WithScenes(WorldHarness h, List<string> journal)
    {
        return h.AddWorld(setup: w =>
        {
            w.Scenes.Register("MainMenu", _ =>
            {
                var manager = Entity.Create("Manager");
                manager.AddComponent<Keeper>(k => { k.Journal = journal; k.Label = "manager"; });
                manager.SurviveSceneLoads();
                // The child is not marked itself; it survives because its parent Manager is.
                Entity.Create("Child", manager).AddComponent<Keeper>(k => { k.Journal = journal; k.Label = "managerChild"; });
                Entity.Create("Menu").AddComponent<Keeper>(k => { k.Journal = journal; k.Label = "menu"; });
            });
            w.Scenes.Register("Map1", _ =>
                Entity.Create("Level").AddComponent<Keeper>(k => { k.Journal = journal; k.Label = "level"; }));
            // Writes to the same journal as the hooks, so the position of this entry shows whether
            // creation had finished by then.
            w.Scenes.Loaded += s => journal.Add($"loaded {s.Name} #{s.Index}");
        });
    }

    [Fact]
    public void LoadKeepsSurvivorsDestroysTheRestAndNotifiesAfterTheNewScenesCreationHooks()
    {
        using var h = new WorldHarness();
        var journal = new List<string>();
        var peer = WithScenes(h, journal);
        peer.World.Scenes.LoadNow("MainMenu");
        // The creation hooks of the whole scene come first, entity by entity, and the listener
        // hears of the load last.
        Assert.Equal(new[] { "manager:Create", "manager:Enable", "managerChild:Create", "managerChild:Enable", "menu:Create", "menu:Enable", "loaded MainMenu #0" }, journal);
        journal.Clear();

        h.Step();
        Assert.True(peer.World.Scenes.Load("Map1"));
        Assert.True(peer.World.Scenes.IsLoadPending);
        Assert.Equal("MainMenu", peer.World.Scenes.Active.Name); // takes effect at the end of a frame
        h.Step();

        // The old scene is torn down before the new one is built. The manager and its child leave
        // no entry, since they are neither destroyed nor created again.
        Assert.Equal(new[] { "menu:Destroy", "level:Create", "level:Enable", "loaded Map1 #1" }, journal);
        // Scene compares by value, so a new instance with the same name and index is equal.
        Assert.Equal(new Scene("Map1", 1), peer.World.Scenes.Active);
        Assert.NotNull(peer.World.Find("Manager"));
        Assert.NotNull(peer.World.Find("Manager/Child"));
        Assert.Null(peer.World.Find("Menu"));
    }

    [Fact]
    public void LoadByIndexAndUnknownScenesAreRefusedWithAnError()
    {
        using var h = new WorldHarness();
        var journal = new List<string>();
        var peer = WithScenes(h, journal);
        Assert.Equal(0, peer.World.Scenes.IndexOf("MainMenu"));
        Assert.Equal("Map1", peer.World.Scenes.NameOf(1));
        peer.ExpectLog(LogLevel.Error, "Scene \"Nowhere\" cannot be loaded");
        peer.ExpectLog(LogLevel.Error, "Scene index 5 cannot be loaded");
        // A refused load returns false and leaves nothing in the way: the valid load by index
        // right after it still goes through.
        Assert.False(peer.World.Scenes.Load("Nowhere"));
        Assert.False(peer.World.Scenes.Load(5));
        Assert.True(peer.World.Scenes.Load(1));
        h.Step();
        Assert.Equal("Map1", peer.World.Scenes.Active.Name);
    }

    [Fact]
    public void LoadNowInsideAFrameIsMisuse()
    {
        using var h = new WorldHarness();
        var journal = new List<string>();
        var peer = WithScenes(h, journal);
        InvalidOperationException? error = null;
        peer.World.AddFrameHook(FramePhase.BeforeUpdate, w =>
        {
            // Caught inside the hook so that the exception itself reaches the assertion instead of
            // the world's frame loop.
            try { w.Scenes.LoadNow("Map1"); }
            catch (InvalidOperationException ex) { error = ex; }
        });
        h.Step();
        Assert.NotNull(error);
    }

    private sealed class Counter : Component
    {
        public int Ticks;

        public System.Collections.IEnumerator Count()
        {
            while (true)
            {
                // Counts before yielding, so StartRoutine itself gives the first tick and each
                // later frame adds one.
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void SurvivorsKeepTheirRoutinesAndTheDestroyedOnesLoseTheirs()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld(setup: w =>
        {
            w.Scenes.Register("A", _ => { });
            w.Scenes.Register("B", _ => { });
            w.Scenes.LoadNow("A");
        });
        var (kept, gone) = peer.Do(() =>
        {
            var root = Entity.Create("Root");
            var child = Entity.Create("Child", root);
            child.SurviveSceneLoads(); // marks the root: the whole tree survives
            var k = child.AddComponent<Counter>();
            var g = Entity.Create("Level").AddComponent<Counter>();
            k.StartRoutine(k.Count());
            g.StartRoutine(g.Count());
            g.Entity.Destroy(5f);
            return (k, g);
        });
        // The mark was set on the child but is read from its parent, which shows that it is stored
        // on the root.
        Assert.True(kept.Entity.Parent!.SurvivesSceneLoads);
        h.Step(2);
        peer.World.Scenes.Load("B");
        h.Step();
        // Read after the frame that performed the load; any growth from here on would mean the
        // routine outlived its entity.
        int goneTicks = gone.Ticks;
        h.Step(3);
        Assert.True(gone.IsDestroyed);
        Assert.Equal(goneTicks, gone.Ticks);
        // One tick from StartRoutine plus one for each of the 2 + 1 + 3 steps; the load neither
        // restarts nor skips the routine.
        Assert.Equal(7, kept.Ticks);
        Assert.Same(kept.Entity, peer.World.Find("Root/Child"));
    }

    [Fact]
    public void AThrowingListenerDoesNotSilenceTheOthers()
    {
        using var h = new WorldHarness();
        var heard = new List<string>();
        var peer = h.AddWorld(setup: w =>
        {
            w.Scenes.Register("A", _ => { });
            // Subscribed ahead of the listener that records, so its exception would cut that one
            // off if the event were raised as a plain multicast call.
            w.Scenes.Loaded += _ => throw new InvalidOperationException("listener broke");
            w.Scenes.Loaded += s => heard.Add(s.Name);
        });
        peer.ExpectLog(LogLevel.Error, "listener broke");
        peer.World.Scenes.LoadNow("A");
        Assert.Equal(new[] { "A" }, heard);
    }
}
