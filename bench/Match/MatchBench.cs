using System.Diagnostics;
using Shooter.Engine;
using Shooter.Game;
using Shooter.Game.Content.Maps;
using Shooter.Game.Content.Scenes;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Bench.Match;

// What a running match costs per peer: 16 worlds in one timed deathmatch on the Dockyard over the
// in-memory room service (match core, game type, interface, network client; renderer off), against
// the same 16 worlds showing the same map scene with no network and no match core, measured in the
// same run. Also the bytes allocated per steady-state frame of the whole match.
public static class MatchBench
{
    private const int Peers = 16;
    private const int Frames = 1200;
    private const float Dt = 1f / 60f;

    public static void Run()
    {
        using var service = new InMemoryRoomService();
        var worlds = new List<World>();
        for (int i = 0; i < Peers; i++)
        {
            var world = new World(new WorldOptions { Name = $"p{i}", LogToConsole = false, Seed = 100 + i });
            using (world.Enter())
            {
                NetworkBridge.Attach(world, service.CreateClient(stepped: false));
                GameBootstrap.Register(world, new GameOptions { Nickname = $"P{i}" });
                world.Scenes.LoadNow(world.Scenes.NameOf(0));
            }
            worlds.Add(world);
        }
        void StepAll()
        {
            foreach (var w in worlds) w.Step(Dt);
            service.RunServer(Dt);
        }
        bool Until(Func<bool> done)
        {
            for (int i = 0; i < 2000 && !done(); i++) StepAll();
            return done();
        }
        NetClient C(int i) => Networking.ClientOf(worlds[i])!;
        if (!Until(() => worlds.Select((_, i) => C(i)).All(c => c.InLobby))) throw new TimeoutException("lobby");
        using (worlds[0].Enter())
        {
            var gm = GameManager.instance!;
            gm.SetGameType(1);
            gm.SetTimeLimit(5);
            MainMenuUI.instance!.GameNameInputField!.Text = "Bench";
            MainMenuUI.instance.CreateServer();
        }
        if (!Until(() => C(0).InRoom && !C(0).IsLoadingScene)) throw new TimeoutException("create");
        for (int i = 1; i < Peers; i++)
            using (worlds[i].Enter()) C(i).JoinRoom("Bench");
        if (!Until(() => worlds.Select((_, i) => C(i)).All(c => c.InRoom && !c.IsLoadingScene && c.Players.Count == Peers)))
            throw new TimeoutException("join");
        for (int i = 0; i < 300; i++) StepAll();

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) StepAll();
        double matchUs = sw.Elapsed.TotalMilliseconds * 1000 / Frames / Peers;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Baseline: the same map scene in 16 worlds without network or match core.
        var bare = new List<World>();
        var map = MapCatalogue.Get("Dockyard");
        for (int i = 0; i < Peers; i++)
        {
            var world = new World(new WorldOptions { Name = $"b{i}", LogToConsole = false, Seed = 200 + i });
            world.Scenes.Register("Bare", w => MatchSceneBuilder.Build(w, map));
            using (world.Enter()) world.Scenes.LoadNow("Bare");
            bare.Add(world);
        }
        for (int i = 0; i < 300; i++) foreach (var w in bare) w.Step(Dt);
        sw.Restart();
        for (int i = 0; i < Frames; i++) foreach (var w in bare) w.Step(Dt);
        double bareUs = sw.Elapsed.TotalMilliseconds * 1000 / Frames / Peers;

        Console.WriteLine($"match ({Peers} peers, Dockyard deathmatch, renderer off): {matchUs:0.0} us per peer-frame, " +
                          $"scene alone {bareUs:0.0} us, ratio {matchUs / bareUs:0.00}x, allocated {bytes / (double)Frames:0.0} bytes/frame for all peers");
        foreach (var w in worlds.Concat(bare)) w.Dispose();
    }
}
