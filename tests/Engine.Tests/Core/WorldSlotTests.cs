/*
 * Checks state that belongs to one world although the code reaches it through a static member or
 * by type. Manager keeps itself in a static WorldSlot, whose value depends on which world is
 * current; peer.Do and the component hooks provide that world. Further tests cover duplicate
 * singletons across scene loads, access with no current world, and services that a world holds and
 * disposes.
 */
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class WorldSlotTests
{
    private sealed class Manager : Component
    {
        /// <summary>
        /// One static slot serves all worlds, and each world sees its own value in it.
        /// </summary>
        private static readonly WorldSlot<Manager> s_instance = new();

        public static Manager? instance
        {
            get => s_instance.Value;
            set => s_instance.Value = value;
        }

        public int Seen;
        public bool Started;

        protected override void OnStart() => Started = true;

        protected override void OnCreate()
        {
            // The first manager to be created claims the slot. A later one finds it taken,
            // destroys its own entity and returns before it can overwrite the entry.
            if (instance is not null && instance != this)
            {
                Entity.Destroy();
                return;
            }
            instance = this;
        }
    }

    private sealed class Reader : Component
    {
        public Manager? SeenInstance;
        protected override void OnUpdate()
        {
            SeenInstance = Manager.instance;
            if (SeenInstance is not null) SeenInstance.Seen++;
        }
    }

    [Fact]
    public void TwoWorldsEachResolveTheirOwnSingleton()
    {
        using var h = new WorldHarness();
        var a = h.AddWorld("a");
        var b = h.AddWorld("b");
        var ma = a.Do(() => Entity.Create("GM").AddComponent<Manager>());
        var mb = b.Do(() => Entity.Create("GM").AddComponent<Manager>());
        var ra = a.Do(() => Entity.Create("R").AddComponent<Reader>());
        var rb = b.Do(() => Entity.Create("R").AddComponent<Reader>());
        h.Step(3);
        Assert.Same(ma, ra.SeenInstance);
        Assert.Same(mb, rb.SeenInstance);
        // One reader per world updates once in each of the 3 steps; a shared slot would have put
        // all 6 on a single manager.
        Assert.Equal(3, ma.Seen);
        Assert.Equal(3, mb.Seen);
        Assert.Same(ma, a.Do(() => Manager.instance));
    }

    [Fact]
    public void DuplicateDestroysItselfAndADestroyedSingletonReadsAsNull()
    {
        using var h = new WorldHarness();
        var a = h.AddWorld("a");
        var first = a.Do(() => Entity.Create("GM").AddComponent<Manager>());
        var second = a.Do(() => Entity.Create("GM2").AddComponent<Manager>());
        h.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, a.Do(() => Manager.instance));
        first.Entity.Destroy();
        h.Step();
        // Manager has no code that clears the slot, so the null comes from the slot's handling of
        // a destroyed component.
        Assert.Null(a.Do(() => Manager.instance));
    }

    [Fact]
    public void NoCurrentWorldIsAClearError()
    {
        // On a fresh thread, so nothing another test did on this one can matter.
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            try { _ = Manager.instance; }
            catch (Exception ex) { caught = ex; }
        });
        thread.Start();
        // Waits for the thread to finish, so that the captured exception is set before it is
        // checked.
        thread.Join();
        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("No world is current", error.Message);
    }

    [Fact]
    public void ServicesArePerWorld()
    {
        using var h = new WorldHarness();
        var a = h.AddWorld("a");
        var b = h.AddWorld("b");
        a.World.SetService(new List<int> { 1 });
        Assert.Equal(1, a.World.RequireService<List<int>>()[0]);
        // Services are looked up by type within one world. A missing one reads as null here, while
        // RequireService throws.
        Assert.Null(b.World.GetService<List<int>>());
        Assert.Throws<InvalidOperationException>(() => b.World.RequireService<List<int>>());
    }

    [Fact]
    public void ADuplicateInANewSceneIsGoneWithTheLoadAndNeverStarts()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld(setup: w =>
        {
            w.Scenes.Register("MainMenu", _ =>
            {
                var gm = Entity.Create("GM");
                gm.SurviveSceneLoads();
                gm.AddComponent<Manager>();
            });
            // Creates a second GM while the one from MainMenu survives the load, so its OnCreate
            // finds the slot occupied.
            w.Scenes.Register("Map", _ => Entity.Create("GM").AddComponent<Manager>());
            w.Scenes.LoadNow("MainMenu");
        });
        var first = peer.Do(() => Manager.instance)!;
        h.Step();
        peer.World.Scenes.Load("Map");
        h.Step();
        Assert.Single(peer.World.FindComponents<Manager>());
        Assert.Same(first, peer.Do(() => Manager.instance));

        // The same at start-up, when two copies are in the first scene.
        peer.World.Scenes.Register("Twice", _ =>
        {
            Entity.Create("GM1").AddComponent<Manager>();
            Entity.Create("GM2").AddComponent<Manager>();
        });
        first.Entity.Destroy();
        // Lets the destruction take effect, so that the slot reads as null before the next scene
        // brings in two new managers.
        h.Step();
        Assert.True(peer.World.Scenes.LoadNow("Twice"));
        var all = peer.World.FindComponents<Manager>(includeInactive: true);
        // GM2 is already gone when LoadNow returns, with no step in between; inactive components
        // are included so that a leftover could not hide.
        Assert.Single(all);
        h.Step();
        Assert.True(all[0].Started);
    }

    private sealed class Held : IDisposable
    {
        /// <summary>
        /// A count rather than a flag, so that a second disposal would show.
        /// </summary>
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void DisposingAWorldDisposesItsDisposableServicesOnce()
    {
        var held = new Held();
        var w = new World(new WorldOptions { LogToConsole = false });
        w.SetService(held);
        w.Dispose();
        w.Dispose();
        Assert.Equal(1, held.Disposed);
        // A disposed world still answers the lookup, with null, since it has let go of its
        // services.
        Assert.Null(w.GetService<Held>());
    }
}
