using System.Collections;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.Match;

// The per-peer room connection: turns the networking service's notifications into match-manager
// actions (time limit, unique nickname, game-type start, match clock start, join and leave lines).
public sealed class NetworkManager : Component, INetListener
{
    public const string NoRandomGameError = "Error: No random game could be found!";
    public const string CreateFailedError = "Error: The server could not be created!";
    public const string JoinFailedError = "Error: The server could not be joined!";
    public const string ConnectionLostError = "Error: The connection to the server was lost!";

    private static readonly WorldSlot<NetworkManager> s_instance = new();

    public static NetworkManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public string GameVersion = "";

    private bool _isInstance;
    private NetClient? _listeningTo;
    private RoutineHandle? _gameTypeWait;

    protected override void OnCreate()
    {
        var existing = instance;
        if (existing is not null && existing != this)
        {
            Entity.Destroy();
            return;
        }
        instance = this;
        _isInstance = true;
        Entity.SurviveSceneLoads();
        Networking.Listen(ref _listeningTo, MatchNet.Client, this);
    }

    protected override void OnDestroy()
    {
        if (!_isInstance) return;
        Networking.Listen(ref _listeningTo, null, this);
        s_instance.Set(World, null);
    }

    // The client can be replaced (a reconnect builds a new one); follow the current one.
    protected override void OnUpdate()
    {
        if (_isInstance) Networking.Listen(ref _listeningTo, MatchNet.Client, this);
    }

    void INetListener.OnLobbyEntered()
    {
        MainMenuUI.instance?.MainMenuPanel?.SetActive(true);
        MatchNet.RequireClient("OnLobbyEntered").SyncScene = true;
    }

    void INetListener.OnRoomEntered()
    {
        var client = MatchNet.RequireClient("OnRoomEntered");
        var room = client.Room!;
        var gm = GameManager.instance;
        if (gm is not null) gm.GameTimeLimit = room.Properties.GetFloat(MatchProps.TimeLimit);
        MakeNicknameUnique(client);
        if (_gameTypeWait is { IsDone: false }) StopRoutine(_gameTypeWait);
        _gameTypeWait = StartRoutine(WaitTillGameTypeDeclared());
    }

    private void MakeNicknameUnique(NetClient client)
    {
        var players = client.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var other = players[i];
            if (other.IsLocal) continue;
            if (other.Nickname == client.Nickname)
                client.Nickname = other.Nickname + Random.Range(0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator WaitTillGameTypeDeclared()
    {
        while (true)
        {
            var room = MatchNet.Room;
            // Left the room before its game type was known: nothing to start any more.
            if (room is null) yield break;
            if (room.Properties.ContainsKey(MatchProps.GameMode))
            {
                GameManager.instance?.GetCurrentGameType();
                yield break;
            }
            yield return new WaitSeconds(0.1f);
        }
    }

    void INetListener.OnJoinRandomFailed(RoomError error, string message) =>
        BackToMenuWithError($"Random join failed: {error} {message}", NoRandomGameError);

    // Creating or joining by name can fail too (name taken, room full or closed); without this the
    // player would wait on the loading screen for good.
    void INetListener.OnCreateRoomFailed(RoomError error, string message)
    {
        var gm = GameManager.instance;
        if (gm is not null) gm.Ingame = false;
        BackToMenuWithError($"Create room failed: {error} {message}", CreateFailedError);
    }

    void INetListener.OnJoinRoomFailed(RoomError error, string message) =>
        BackToMenuWithError($"Join room failed: {error} {message}", JoinFailedError);

    private void BackToMenuWithError(string diagnostic, string shown)
    {
        Log.Info(diagnostic);
        MatchNet.Client?.Disconnect();
        World.Scenes.Load(GameManager.MainMenuScene);
        var gm = GameManager.instance;
        gm?.ToggleLoadScreen(false);
        gm?.DisplayErrorMessage(shown);
    }

    // Diagnostics: what the lobby offers, one line per room.
    void INetListener.OnRoomListChanged(IReadOnlyList<RoomListing> rooms)
    {
        foreach (var room in rooms)
            Log.Info($"Room list: {room.Name} {room.PlayerCount}/{room.MaxPlayers} {room.Properties.GetString(MatchProps.GameMode)} {room.Properties.GetString(MatchProps.Map)}");
    }

    void INetListener.OnRoomPropertiesChanged(PropertyTable changed)
    {
        if (!changed.TryGetValue(MatchProps.StartTime, out var value) || value is not int start) return;
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.MatchActive = true;
        gm.StartTime = start;
        // The host's new match began on the scene this peer already shows (the rotation came back
        // to the same map), so no scene load ran to restart the game type: restart it here.
        gm.RestartAfterMapChangeWithoutLoad();
    }

    void INetListener.OnRoomLeft() => GameManager.instance?.ResetPlayerStats();

    void INetListener.OnPeerJoined(NetPlayer player) =>
        GameManager.instance?.AddGameMessage("<color=green>" + GameManager.PlainName(player.Nickname) + "</color> joined the game!");

    void INetListener.OnPeerLeft(NetPlayer player) =>
        GameManager.instance?.AddGameMessage("<color=red>" + GameManager.PlainName(player.Nickname) + "</color> left the game!");

    // A connection that drops during a match is a game error: clear the match, back to the menu
    // (whose load connects again) with the reason shown, instead of a match that no longer syncs.
    void INetListener.OnDisconnected(DisconnectCause cause)
    {
        if (cause == DisconnectCause.ClientRequest || World.Scenes.Active.Name == GameManager.MainMenuScene) return;
        OnGameError($"Connection lost: {cause}");
        World.Scenes.Load(GameManager.MainMenuScene);
        var gm = GameManager.instance;
        gm?.ToggleLoadScreen(false);
        gm?.DisplayErrorMessage(ConnectionLostError);
    }

    // The fatal-error exit from a match: leave the vehicle seat, clear the match and disconnect.
    public void OnGameError(string reason)
    {
        var gm = GameManager.instance;
        if (gm is not null && gm.InVehicle && gm.CurrentVehicle.Exists())
            VehicleSeatExit.Send(gm.CurrentVehicle!);
        Log.Error(reason);
        if (gm is not null)
        {
            gm.Ingame = false;
            gm.ClearMatchSettings();
        }
        MatchNet.Client?.Disconnect();
    }
}
