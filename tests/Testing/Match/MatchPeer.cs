using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Testing.Match;

// One peer of a MatchHarness: its world, client and match manager, and the room actions the
// main menu offers, done the way the menu does them.
public sealed class MatchPeer
{
    internal MatchPeer(MatchHarness harness, TestWorld test)
    {
        Harness = harness;
        Test = test;
        Client = Networking.ClientOf(test.World) ?? throw new InvalidOperationException($"{test} has no network client.");
    }

    public MatchHarness Harness { get; }
    public TestWorld Test { get; }
    public World World => Test.World;
    public NetClient Client { get; }
    public LogWatch Log => Test.Log;

    public GameManager GameManager => Do(() => GameManager.instance) ?? throw new InvalidOperationException($"{Test} has no GameManager.");

    public void Do(Action action) => Test.Do(action);
    public T Do<T>(Func<T> action) => Test.Do(action);

    public void WaitForLobby() => Harness.RunUntil(() => Client.InLobby, $"{Test} in the lobby");

    // Creates a room with the settings picked by index, as the create-server form does, and
    // loads its map through synchronised scene loading.
    public void CreateRoom(string roomName, int gameType = 1, int map = 0, int timeLimit = 0, int scoreLimit = 0)
    {
        WaitForLobby();
        Do(() =>
        {
            var gm = GameManager.instance!;
            gm.SetGameType(gameType);
            gm.SetMap(map);
            gm.SetTimeLimit(timeLimit);
            gm.SetScoreLimit(scoreLimit);
            gm.GameName = roomName;
            gm.Ingame = true;
            var options = new RoomOptions
            {
                MaxPlayers = gm.MaxPlayers,
                IsVisible = true,
                IsOpen = true,
                Properties = new PropertyTable
                {
                    [MatchProps.Map] = gm.CurrentMap!.MapName,
                    [MatchProps.GameMode] = gm.CurrentGameType!.GameTypeLoadName,
                    [MatchProps.TimeLimit] = gm.GameTimeLimit,
                    [MatchProps.ScoreLimit] = gm.GameScoreLimit,
                    [MatchProps.MaxVehicles] = gm.MaxVehicles,
                },
                LobbyKeys = [MatchProps.Map, MatchProps.GameMode],
            };
            Client.CreateRoom(gm.GameName, options);
            gm.ToggleLoadScreen(true, gm.CurrentMap);
            Client.LoadRoomScene(gm.CurrentMap.MapName);
        });
    }

    public void JoinRoom(string roomName)
    {
        WaitForLobby();
        Do(() =>
        {
            Client.JoinRoom(roomName);
            GameManager.instance!.ToggleLoadScreen(true);
        });
    }

    public void JoinRandomRoom()
    {
        WaitForLobby();
        Do(() =>
        {
            Client.JoinRandomRoom();
            GameManager.instance!.ToggleLoadScreen(true);
        });
    }

    // In a room, on its map, with the game type started.
    public bool InMatch => Client.InRoom && !Client.IsLoadingScene && Do(() => GameManager.instance?.CanSpawn ?? false);

    public override string ToString() => Test.ToString();
}
