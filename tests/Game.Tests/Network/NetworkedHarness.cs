/*
 * Lets a test join several game worlds into one room: AddPeer gives a world its own client, and
 * RunUntil steps them all until a condition holds or the test fails.
 */
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;
using Shooter.Net.Transport.InMemory;
using Shooter.Testing;

namespace Shooter.Game.Tests.Network;

/// <summary>Worlds on one in-memory room server: each world's frame updates its client, the server runs between frames.</summary>
internal sealed class NetworkedHarness : IDisposable
{
    public NetworkedHarness(Action<World>? setup = null)
    {
        Setup = setup;
        Harness.BetweenFrames += () => Service.RunServer(Harness.FrameTime);
    }

    public InMemoryRoomService Service { get; } = new();
    public WorldHarness Harness { get; } = new();
    private Action<World>? Setup { get; }

    public TestWorld AddPeer(string name) => Harness.AddWorld(name, setup: world =>
    {
        // The client is attached before the caller's setup runs, so that setup can already look it
        // up in the world.
        NetworkBridge.Attach(world, Service.CreateClient(stepped: false));
        Setup?.Invoke(world);
    });

    public static NetClient ClientOf(TestWorld peer) => peer.World.RequireService<NetClient>();

    public void RunUntil(Func<bool> condition, int maxFrames = 300) =>
        Assert.True(Harness.RunUntil(condition, maxFrames), "condition not reached in time");

    public void Dispose()
    {
        // The worlds go first, since their clients come from the service.
        Harness.Dispose();
        Service.Dispose();
    }
}
