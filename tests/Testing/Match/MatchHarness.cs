using Shooter.Engine;
using Shooter.Game;
using Shooter.Game.Network;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Testing.Match;

// Several match peers in one process: each world has its own network client on one in-memory
// room server, the game's scenes registered, and is stepped frame by frame with a fixed clock.
public sealed class MatchHarness : IDisposable
{
    private readonly List<MatchPeer> _peers = [];
    private readonly Action<World>? _registerScenes;

    // registerScenes replaces the game's scene registration (for example to add a test menu);
    // by default the game's own main menu and match scenes are used.
    public MatchHarness(float frameTime = 1f / 60f, Action<World>? registerScenes = null)
    {
        Worlds = new WorldHarness(frameTime);
        _registerScenes = registerScenes;
        Worlds.BetweenFrames += () => Service.RunServer(Worlds.FrameTime);
    }

    public InMemoryRoomService Service { get; } = new();
    public WorldHarness Worlds { get; }
    public IReadOnlyList<MatchPeer> Peers => _peers;

    // A peer with the game registered and its main menu loaded (which connects it).
    public MatchPeer AddPeer(string name, string? nickname = null, int? seed = null)
    {
        var test = Worlds.AddWorld(name, seed, world =>
        {
            NetworkBridge.Attach(world, Service.CreateClient(stepped: false));
            if (_registerScenes is not null) _registerScenes(world);
            else GameBootstrap.Register(world, new GameOptions { Nickname = nickname ?? name });
        });
        var peer = new MatchPeer(this, test);
        _peers.Add(peer);
        if (nickname is not null) peer.Client.Nickname = nickname;
        test.Do(() => test.World.Scenes.Load(0));
        return peer;
    }

    // A room on the first map with the given peers in it, the first one hosting; nicknames are the names.
    public MatchPeer[] StartMatch(string[] names, int gameType = 1, int map = 0, int timeLimit = 0, int scoreLimit = 0, string room = "Room:1")
    {
        var peers = names.Select(n => AddPeer(n, n)).ToArray();
        peers[0].CreateRoom(room, gameType, map, timeLimit, scoreLimit);
        RunUntil(() => peers[0].InMatch, $"{peers[0]} hosting {room}");
        foreach (var p in peers.Skip(1))
        {
            p.JoinRoom(room);
            RunUntil(() => p.InMatch, $"{p} in {room}");
        }
        // Every peer has seen every other one arrive.
        RunUntil(() => peers.All(p => p.Client.Players.Count == peers.Length), "everyone sees everyone");
        return peers;
    }

    public void Step(int frames = 1) => Worlds.Step(frames);

    public void RunFor(float seconds) => Worlds.RunFor(seconds);

    // Steps until the condition holds; throws with the reason after maxFrames.
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        if (!Worlds.RunUntil(condition, maxFrames))
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}.");
    }

    public void Dispose()
    {
        Worlds.Dispose();
        Service.Dispose();
    }
}
