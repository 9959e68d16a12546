using Shooter.Engine;
using Shooter.Game;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;
using Shooter.Net;
using Shooter.Net.Transport.InMemory;

namespace Shooter.Bench.Render;

/// <summary>
/// A Dockyard deathmatch of four players over the in-memory room service with a five-minute clock, for the
/// render benchmark: the first peer's world is the one in the window (its HUD, the clock counting down, the
/// frame-time overlay, kill-feed lines, the other three players walking in circles with their name tags);
/// the other peers and the room server step alongside it headless and are not counted.
/// </summary>
internal sealed class LiveMatch : IDisposable
{
    private const int Peers = 4;
    private const int FiveMinutes = 3;
    private const float Dt = 1f / 60f;

    private readonly InMemoryRoomService _service = new();
    private readonly List<World> _worlds = [];
    private readonly Action<World> _windowFrame;
    private int _lines;

    /// <param name="windowDevices">Plugs the window into the first peer's world before its first scene loads.</param>
    /// <param name="windowFrame">Steps the first peer's world inside a window frame (it draws).</param>
    public LiveMatch(Action<World> windowDevices, Action<World> windowFrame)
    {
        _windowFrame = windowFrame;
        for (int i = 0; i < Peers; i++)
        {
            var world = new World(new WorldOptions { Name = $"live{i}", LogToConsole = false, Seed = 300 + i });
            if (i == 0) windowDevices(world);
            using (world.Enter())
            {
                NetworkBridge.Attach(world, _service.CreateClient(new ErrorsOnlyLog(), stepped: false));
                GameBootstrap.Register(world, new GameOptions { Nickname = $"P{i}" });
                world.Scenes.LoadNow(world.Scenes.NameOf(0));
            }
            _worlds.Add(world);
        }
        Until("lobby", () => _worlds.All(w => Networking.ClientOf(w)!.InLobby));
        Do(0, () =>
        {
            var gm = GameManager.instance!;
            gm.SetGameType(1);
            gm.SetTimeLimit(FiveMinutes);
            MainMenuUI.instance!.GameNameInputField!.Text = "Render bench";
            MainMenuUI.instance.CreateServer();
        });
        Until("create", () => Networking.ClientOf(_worlds[0]) is { InRoom: true, IsLoadingScene: false });
        for (int i = 1; i < Peers; i++) Do(i, () => Networking.ClientOf(_worlds[i])!.JoinRoom("Render bench"));
        Until("join", () => _worlds.All(w => Networking.ClientOf(w) is { InRoom: true, IsLoadingScene: false } c && c.Players.Count == Peers));
        Until("match start", () => _worlds.All(w => { using (w.Enter()) return GameManager.instance?.CanSpawn ?? false; }));
        for (int i = 0; i < Peers; i++)
        {
            int peer = i;
            Do(i, () =>
            {
                PlayerInputManager.instance!.CommandSource = new Walker(peer);
                PlayerSettings.Of(_worlds[peer]).SetShowFrameStats(true);
                GameManager.instance!.SpawnPlayer("none");
            });
        }
        Until("everyone sees everyone's player", () => _worlds.All(w => w.FindComponents<PlayerParts>(includeInactive: true).Length == Peers));
        // Once the window's player has turned, the others walk their circles a few metres before it.
        for (int f = 0; f <= TurnFrames; f++)
        {
            _windowFrame(_worlds[0]);
            StepOthers();
        }
        var viewer = OwnPlayer(_worlds[0]).Transform;
        for (int i = 1; i < Peers; i++)
        {
            var at = viewer.Position + viewer.Forward * (4f + 2.5f * i) + viewer.Right * (2.5f * (i - 2));
            Do(i, () => OwnPlayer(_worlds[i]).Transform.Position = at);
        }
    }

    private static Entity OwnPlayer(World world)
    {
        using (world.Enter())
            return world.FindAllWithTag("Player").First(e => e.GetComponent<PlayerStats>() is not null && e.GetComponent<NetView>() is { IsMine: true });
    }

    public World Window => _worlds[0];

    /// <summary>Two fresh kill-feed lines (they stay up eight seconds), before a round's counting starts.</summary>
    public void AddFeedLines()
    {
        for (int n = 0; n < 2; n++, _lines++)
            Do(0, () => GameManager.instance!.AddKillFeedEntry($"P{1 + _lines % 3}", "Assault Rifle", $"P{1 + (_lines + 1) % 3}"));
    }

    /// <summary>Steps the headless peers and the room server: after the window world's own frame.</summary>
    public void StepOthers()
    {
        for (int i = 1; i < _worlds.Count; i++) _worlds[i].Step(Dt);
        _service.RunServer(Dt);
    }

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
        _service.Dispose();
    }

    private void Do(int peer, Action action)
    {
        using (_worlds[peer].Enter()) action();
    }

    private void Until(string what, Func<bool> done)
    {
        for (int i = 0; i < 3000 && !done(); i++)
        {
            _windowFrame(_worlds[0]);
            StepOthers();
        }
        if (!done()) throw new TimeoutException($"render bench live match set-up: {what}");
    }

    /// <summary>
    /// The window's player turns away from the wall beside its spawn point once, then stands still (the
    /// same view every round); the others walk in circles.
    /// </summary>
    private sealed class Walker(int peer) : IPlayerCommandSource
    {
        private int _frames;

        public void Fill(ref PlayerCommand command)
        {
            _frames++;
            command.InputY = peer == 0 ? 0 : 1;
            command.MouseX = peer == 0 ? (_frames <= TurnFrames ? TurnPerFrame : 0f) : (peer % 2 == 0 ? 0.6f : -0.6f);
        }
    }

    private const int TurnFrames = 60;
    private const float TurnPerFrame = 1f;
}
