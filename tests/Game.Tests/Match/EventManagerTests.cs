/*
 * Checks the named-event bus that game code reaches through static EventManager calls. Each test
 * builds one or more peer worlds, registers the Heard method of Counter components and compares
 * the call counts after raising. Every bus call runs inside a peer's Do, which decides whose bus
 * the static methods use. Most tests get their worlds from ThreePeersWithBus; the one about a
 * missing bus adds a bare world instead.
 */
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Testing;

namespace Shooter.Game.Tests.Match;

public sealed class EventManagerTests
{
    // A listener component that counts its calls and can remove itself while being raised.
    private sealed class Counter : Component
    {
        public int Calls;
        public bool StopWhenCalled;

        /// <summary>
        /// Counts before it removes itself, so the call that does the removing is included. The
        /// name is fixed: StopWhenCalled has an effect only for a listener registered under "Ping".
        /// </summary>
        public void Heard()
        {
            Calls++;
            if (StopWhenCalled) EventManager.StopListening("Ping", Heard);
        }
    }

    /// <summary>
    /// The bus is added during each world's setup, so it exists before a test registers anything.
    /// The caller owns the harness and must dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    private static (WorldHarness Harness, TestWorld[] Peers) ThreePeersWithBus()
    {
        var h = new WorldHarness();
        var peers = new TestWorld[3];
        for (int i = 0; i < 3; i++)
            peers[i] = h.AddWorld($"peer{i}", setup: w => w.CreateEntity("EventManager").AddComponent<EventManager>());
        return (h, peers);
    }

    /// <summary>
    /// Created inside Do so that the entity lands in this peer's world and not in another one.
    /// </summary>
    private static Counter AddCounter(TestWorld peer) => peer.Do(() => Entity.Create("Listener").AddComponent<Counter>());

    [Fact]
    public void ARaiseIsHeardOnlyOnItsOwnPeer()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var counters = peers.Select(p =>
        {
            var c = AddCounter(p);
            p.Do(() => EventManager.StartListening("Ping", c.Heard));
            return c;
        }).ToArray();

        // Only the middle peer raises, though all three listen to the same name. A bus shared
        // between peers would give 1, 1, 1.
        peers[1].Do(() => EventManager.TriggerEvent("Ping"));

        Assert.Equal([0, 1, 0], counters.Select(c => c.Calls));
    }

    /// <summary>
    /// The first raise gives two calls for two registrations. The count is still 2 after the second
    /// raise, so the single removal took both.
    /// </summary>
    [Fact]
    public void TwiceRegisteredIsCalledTwiceAndOneFreshRemovalTakesBoth()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var peer = peers[0];
        var c = AddCounter(peer);
        peer.Do(() =>
        {
            EventManager.StartListening("Ping", c.Heard);
            EventManager.StartListening("Ping", c.Heard);
            EventManager.TriggerEvent("Ping");
            Assert.Equal(2, c.Calls);

            // A new delegate built from the same target and method is equal to the registered ones.
            Action fresh = c.Heard;
            EventManager.StopListening("Ping", fresh);
            EventManager.TriggerEvent("Ping");
        });
        Assert.Equal(2, c.Calls);
    }

    [Fact]
    public void AListenerThatStopsDuringTheRaiseIsStillCalledOnceAndLaterNotAtAll()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var peer = peers[2];
        var stopper = AddCounter(peer);
        stopper.StopWhenCalled = true;
        // Registered after the stopper on purpose: if a removal during the raise disturbed the
        // walk over the listeners, this one would be skipped and end at 1 instead of 2.
        var after = AddCounter(peer);
        peer.Do(() =>
        {
            EventManager.StartListening("Ping", stopper.Heard);
            EventManager.StartListening("Ping", after.Heard);
            EventManager.TriggerEvent("Ping");
            EventManager.TriggerEvent("Ping");
        });
        Assert.Equal(1, stopper.Calls);
        Assert.Equal(2, after.Calls);
    }

    [Fact]
    public void RaisingOrRemovingUnknownNamesDoesNothing()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var c = AddCounter(peers[0]);
        peers[0].Do(() =>
        {
            EventManager.TriggerEvent("GameTypeEndGame");
            EventManager.StopListening("NeverRegistered", c.Heard);
            EventManager.StartListening("Ping", c.Heard);
            // Names are case-sensitive: "ping" doesn't reach the listener registered under "Ping".
            EventManager.TriggerEvent("ping");
        });
        Assert.Equal(0, c.Calls);
    }

    [Fact]
    public void WithoutABusStartAndRaiseLogTheMissingBusError()
    {
        using var h = new WorldHarness();
        var peer = h.AddWorld("lonely");
        var c = AddCounter(peer);
        peer.ExpectLog(LogLevel.Error, EventManager.MissingBusError);
        peer.Do(() =>
        {
            EventManager.TriggerEvent("OnPlayerSpawn");
            EventManager.StartListening("OnPlayerSpawn", c.Heard);
            EventManager.StopListening("OnPlayerSpawn", c.Heard);
        });
        // Three calls but two errors: raising and registering each log one, while removing stays
        // silent even without a bus.
        Assert.Equal(2, peer.Log.Lines.Count(l => l.Message.Contains(EventManager.MissingBusError)));
    }

    /// <summary>
    /// Registrations live in the bus and die with it. The removal finds no bus to act on, so the
    /// zero at the end shows that the second bus didn't inherit the listener.
    /// </summary>
    [Fact]
    public void AfterTheBusIsDestroyedStopIsSilentAndTheNextSceneBusStartsEmpty()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var peer = peers[0];
        var c = AddCounter(peer);
        peer.Do(() => EventManager.StartListening("Ping", c.Heard));
        peer.Do(() => peer.World.FindComponent<EventManager>()!.Entity.Destroy());
        peer.Step();

        // No bus now: removal neither searches nor logs (an unexpected log would fail the frame).
        peer.Do(() => EventManager.StopListening("Ping", c.Heard));
        peer.Step();

        peer.Do(() =>
        {
            Entity.Create("EventManager2").AddComponent<EventManager>();
            EventManager.TriggerEvent("Ping");
        });
        Assert.Equal(0, c.Calls);
    }

    /// <summary>
    /// The listener is destroyed without unregistering first. The raise must pass over it and still
    /// reach the one registered after it.
    /// </summary>
    [Fact]
    public void ADestroyedListenerIsSkipped()
    {
        var (h, peers) = ThreePeersWithBus();
        using var _ = h;
        var peer = peers[1];
        var gone = AddCounter(peer);
        var alive = AddCounter(peer);
        peer.Do(() =>
        {
            EventManager.StartListening("Ping", gone.Heard);
            EventManager.StartListening("Ping", alive.Heard);
            gone.Entity.Destroy();
        });
        peer.Step();
        peer.Do(() => EventManager.TriggerEvent("Ping"));
        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, alive.Calls);
    }
}
