using Shooter.Net.Server;

namespace Shooter.Net.Transport.InMemory;

/// <summary>
/// A room server and any number of clients in one process over the in-memory transport, on one
/// manual clock. <see cref="Step"/> is one frame: the clock moves, the server runs, then every
/// client made here runs its update. A message sent in one step is answered in the next.
/// </summary>
public sealed class InMemoryRoomService : IDisposable
{
    private readonly List<NetClient> _clients = [];

    public InMemoryRoomService(int? randomSeed = 1, INetLog? serverLog = null, int roomDeliveriesPerSecond = ServerOptions.DefaultRoomDeliveriesPerSecond)
    {
        ServerLog = serverLog ?? new CapturingNetLog();
        Server = new RoomServer(Network.CreateServerTransport(), new ServerOptions
        {
            Clock = Clock,
            Log = ServerLog,
            RandomSeed = randomSeed,
            // Stepped tests see each list change at the next step.
            RoomListIntervalMs = 0,
            RoomDeliveriesPerSecond = roomDeliveriesPerSecond,
        });
    }

    public ManualClock Clock { get; } = new(1000);
    public InMemoryNetwork Network { get; } = new();
    public RoomServer Server { get; }
    public INetLog ServerLog { get; }
    public IReadOnlyList<NetClient> Clients => _clients;

    /// <summary>A client on this service's clock; stepped by <see cref="Step"/> unless <paramref name="stepped"/> is false (a world drives it).</summary>
    public NetClient CreateClient(INetLog? log = null, bool stepped = true)
    {
        var client = new NetClient(Network.CreateClientTransport(), new NetClientOptions
        {
            Clock = Clock,
            Log = log ?? new CapturingNetLog(),
        });
        if (stepped)
        {
            _clients.Add(client);
        }
        return client;
    }

    /// <summary>One frame of <paramref name="frameMs"/> milliseconds.</summary>
    public void Step(int frameMs = 20)
    {
        Clock.Advance(frameMs);
        Server.Update();
        foreach (var client in _clients)
        {
            client.Update();
        }
    }

    /// <summary>Moves the clock by one frame and runs the server only: for worlds that update their own clients.</summary>
    public void RunServer(double frameSeconds)
    {
        Clock.AdvanceSeconds(frameSeconds);
        Server.Update();
    }

    /// <summary>Steps until <paramref name="done"/> holds; throws after <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> done, int maxFrames = 200, int frameMs = 20)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }
            Step(frameMs);
        }
        if (!done())
        {
            throw new TimeoutException($"Condition not reached within {maxFrames} frames.");
        }
    }

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }
        Server.Dispose();
    }
}
