using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.UI;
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

    // Creates a room through the main menu with the settings picked by index (the menu writes
    // its choices straight into the match manager) and loads its map for everyone.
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
            var menu = Menu;
            menu.GameNameInputField!.Text = roomName;
            menu.CreateServer();
        });
    }

    // Joins through the server list once the room shows up in it.
    public void JoinRoom(string roomName)
    {
        WaitForLobby();
        Harness.RunUntil(() => Client.RoomList.Any(r => r.Name == roomName), $"{roomName} listed for {Test}");
        Do(() => Menu.JoinServer(Client.RoomList.First(r => r.Name == roomName)));
    }

    public void JoinRandomRoom()
    {
        WaitForLobby();
        Do(() => Menu.JoinRandomServer());
    }

    public MainMenuUI Menu => Do(() => MainMenuUI.instance) ?? throw new InvalidOperationException($"{Test} is not in the main menu.");

    // In a room, on its map, with the game type started.
    public bool InMatch => Client.InRoom && !Client.IsLoadingScene && Do(() => GameManager.instance?.CanSpawn ?? false);

    public override string ToString() => Test.ToString();
}
