using System.Diagnostics;
using Shooter.Engine;
using Shooter.Game;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Bench.Match;

/// <summary>
/// One peer's frame in a 16-player deathmatch on the Dockyard over the in-memory room service, renderer
/// off: every peer has spawned its player and a computer-driven command walks it in circles and jumps now
/// and then, so each world simulates one moving owner and interpolates fifteen streamed copies with their
/// avatars. Baseline measured in the same run, rounds interleaved with the match: the same map scene in a
/// world with no network, no match core and no players. Figures are the median over the rounds with the
/// spread (lowest to highest): peer 0's whole frame (its world's Step: input, network dispatch and flush,
/// physics, components, animation), the bytes it allocates per steady frame, and the bytes per second each
/// player sends and receives on the wire. Left out: rendering and sound, the room server's own time (it
/// runs between frames), and transport headers (LiteNetLib adds about 6 bytes per message and UDP/IP 28
/// per datagram). Other parts add their load through <see cref="Loads"/>.
/// </summary>
public static class MatchBench
{
    private const int Peers = 16;
    private const int Rounds = 7;
    private const int FramesPerRound = 240;
    private const float Dt = 1f / 60f;

    /// <summary>Extra load for the match worlds (weapons firing, vehicles driving): set up once per peer, then asked every frame.</summary>
    public static readonly List<IMatchBenchLoad> Loads = [];

    public static void Run()
    {
        using var service = new InMemoryRoomService();
        var match = MatchWorlds(service);
        var bare = new World(new WorldOptions { Name = "bare", LogToConsole = false, Seed = 200 });
        var map = MapCatalogue.Get("Dockyard");
        bare.Scenes.Register("Bare", w => MatchSceneBuilder.Build(w, map));
        using (bare.Enter()) bare.Scenes.LoadNow("Bare");

        var matchUs = new List<double>();
        var bareUs = new List<double>();
        var allocated = new List<double>();
        var up = new List<double>();
        var down = new List<double>();
        int frame = 0;
        for (int round = -1; round < Rounds; round++)
        {
            // Round -1 warms both up and is not counted.
            var (us, bytes, sent, received) = MatchRound(service, match, ref frame);
            double bareRound = BareRound(bare);
            if (round < 0) continue;
            matchUs.Add(us);
            bareUs.Add(bareRound);
            allocated.Add(bytes);
            double seconds = FramesPerRound * Dt;
            up.Add(sent / seconds / Peers);
            down.Add(received / seconds / Peers);
        }

        Console.WriteLine($"match ({Peers} players spawned and moving, Dockyard deathmatch, renderer off, {Rounds} rounds of {FramesPerRound} frames):");
        Console.WriteLine($"  one peer's frame      {Figure.Of(matchUs).Text("0.0", "us")}");
        Console.WriteLine($"  scene alone (baseline) {Figure.Of(bareUs).Text("0.0", "us")}   ratio {Figure.Ratio(matchUs, bareUs).Text("0.00")}");
        Console.WriteLine($"  allocated per frame   {Figure.Of(allocated).Text("0.0", "bytes")} (peer 0)");
        Console.WriteLine($"  wire per player       up {Figure.Of(up).Text("0.0", "B/s")}, down {Figure.Of(down).Text("0.0", "B/s")} (goals 3072 up, 10240 down)");
        Console.WriteLine($"  peer 0's frame by phase (us, mean over every frame since set-up): {Phases.Report()}");
        if (Loads.Count > 0) Console.WriteLine($"  with: {string.Join(", ", Loads.Select(l => l.Name))}");
        foreach (var m in match) m.World.Dispose();
        bare.Dispose();
    }

    private sealed record Peer(World World, NetClient Client, InMemoryClientTransport Transport, Walker Walker);

    /// <summary>The computer player of the bench: forward, turning steadily, a jump every two seconds.</summary>
    private sealed class Walker(int seed) : IPlayerCommandSource
    {
        private int _frame = seed * 7;

        public void Fill(ref PlayerCommand command)
        {
            _frame++;
            command.InputY = 1;
            command.MouseX = (seed % 2 == 0 ? 0.5f : -0.5f);
            command.Jump = _frame % 120 == 0;
        }
    }

    private static List<Peer> MatchWorlds(InMemoryRoomService service)
    {
        var peers = new List<Peer>();
        for (int i = 0; i < Peers; i++)
        {
            var world = new World(new WorldOptions { Name = $"p{i}", LogToConsole = false, Seed = 100 + i });
            var transport = service.Network.CreateClientTransport();
            var client = new NetClient(transport, new NetClientOptions { Clock = service.Clock, Log = new ErrorsOnlyLog() });
            using (world.Enter())
            {
                NetworkBridge.Attach(world, client);
                GameBootstrap.Register(world, new GameOptions { Nickname = $"P{i}" });
                world.Scenes.LoadNow(world.Scenes.NameOf(0));
            }
            peers.Add(new Peer(world, client, transport, new Walker(i)));
        }
        void StepAll()
        {
            foreach (var p in peers) p.World.Step(Dt);
            service.RunServer(Dt);
        }
        void Until(string what, Func<bool> done)
        {
            for (int i = 0; i < 3000 && !done(); i++) StepAll();
            if (!done()) throw new TimeoutException($"bench set-up: {what}");
        }
        Until("lobby", () => peers.All(p => p.Client.InLobby));
        using (peers[0].World.Enter())
        {
            var gm = GameManager.instance!;
            gm.SetGameType(1);
            gm.SetTimeLimit(0);
            MainMenuUI.instance!.GameNameInputField!.Text = "Bench";
            MainMenuUI.instance.CreateServer();
        }
        Until("create", () => peers[0].Client.InRoom && !peers[0].Client.IsLoadingScene);
        for (int i = 1; i < Peers; i++)
            using (peers[i].World.Enter()) peers[i].Client.JoinRoom("Bench");
        Until("join", () => peers.All(p => p.Client.InRoom && !p.Client.IsLoadingScene && p.Client.Players.Count == Peers));
        Until("match start", () => peers.All(p => { using (p.World.Enter()) return GameManager.instance?.MatchActive ?? false; }));
        foreach (var p in peers)
            using (p.World.Enter())
            {
                PlayerInputManager.instance!.CommandSource = p.Walker;
                GameManager.instance!.SpawnPlayer("none");
            }
        Until("everyone sees everyone's player", () => peers.All(p => p.World.FindComponents<PlayerParts>(includeInactive: true).Length == Peers));
        Phases.Attach(peers[0].World);
        for (int i = 0; i < Loads.Count; i++)
            for (int p = 0; p < Peers; p++)
                using (peers[p].World.Enter()) Loads[i].Setup(peers[p].World, p);
        for (int i = 0; i < 300; i++) StepAll();
        return peers;
    }

    private static (double Us, double Bytes, long Sent, long Received) MatchRound(InMemoryRoomService service, List<Peer> peers, ref int frame)
    {
        long sent0 = peers.Sum(p => p.Transport.BytesSent);
        long received0 = peers.Sum(p => p.Transport.BytesReceived);
        long ticks = 0, bytes = 0;
        var sw = new Stopwatch();
        for (int f = 0; f < FramesPerRound; f++, frame++)
        {
            for (int p = 0; p < peers.Count; p++)
            {
                var world = peers[p].World;
                for (int i = 0; i < Loads.Count; i++)
                    using (world.Enter()) Loads[i].BeforeFrame(world, p, frame);
                if (p != 0)
                {
                    world.Step(Dt);
                    continue;
                }
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                world.Step(Dt);
                ticks += sw.ElapsedTicks;
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            service.RunServer(Dt);
        }
        return (ticks * 1e6 / Stopwatch.Frequency / FramesPerRound, bytes / (double)FramesPerRound,
            peers.Sum(p => p.Transport.BytesSent) - sent0, peers.Sum(p => p.Transport.BytesReceived) - received0);
    }

    private static double BareRound(World bare)
    {
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < FramesPerRound; f++) bare.Step(Dt);
        return sw.Elapsed.TotalMilliseconds * 1000 / FramesPerRound;
    }
}

/// <summary>Where one world's frame goes, from timestamps taken by frame hooks (added last, so they close each phase).</summary>
internal static class Phases
{
    private static readonly string[] Names = ["input", "network", "physics", "update+animation", "after-animation", "render", "end"];
    private static readonly FramePhase[] Marks = [FramePhase.DeviceUpdate, FramePhase.NetworkDispatch, FramePhase.BeforeUpdate, FramePhase.Animation, FramePhase.Render, FramePhase.EndOfFrame];
    private static readonly long[] Totals = new long[Marks.Length];
    private static long _last;
    private static int _index;
    private static int _frames;

    public static void Attach(World world)
    {
        // Each run of the benchmark starts its own breakdown.
        Array.Clear(Totals);
        _frames = 0;
        _index = -1;
        for (int i = 0; i < Marks.Length; i++)
        {
            int at = i;
            world.AddFrameHook(Marks[i], _ =>
            {
                long now = Stopwatch.GetTimestamp();
                if (at > 0 && _index == at - 1) Totals[at] += now - _last;
                if (at == Marks.Length - 1) _frames++;
                _last = now;
                _index = at;
            });
        }
    }

    public static string Report() => string.Join(", ",
        Enumerable.Range(1, Marks.Length - 1).Select(i => $"{Names[i]} {Totals[i] * 1e6 / Stopwatch.Frequency / Math.Max(1, _frames):0.0}"));
}

/// <summary>Load another part adds to the match benchmark's worlds.</summary>
public interface IMatchBenchLoad
{
    string Name { get; }
    void Setup(World world, int peer);
    void BeforeFrame(World world, int peer, int frame);
}
