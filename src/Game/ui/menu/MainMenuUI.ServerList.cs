using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.UI;

public sealed partial class MainMenuUI
{
    private NetClient? Client => Networking.ClientOf(World);

    /// <summary>Creates the room with the chosen settings and loads its map for everyone who joins.</summary>
    public void CreateServer()
    {
        var game = GameManager.instance;
        var client = Client;
        if (game?.CurrentMap is null || game.CurrentGameType is null || client is null)
        {
            Log.Warning("MainMenuUI: cannot create a server without the match manager, a chosen map and game type, and a network client.");
            return;
        }
        if (!game.CurrentGameType.Playable)
        {
            Log.Warning($"MainMenuUI: {game.CurrentGameType.GameTypeLoadName} has no rules in this build; no room created.");
            game.DisplayErrorMessage("Error: " + game.CurrentGameType.GameTypeFullName + GameManager.UnavailableSuffix);
            return;
        }
        game.GameName = GameNameInputField?.Text ?? "";
        game.Ingame = true;
        var options = new RoomOptions
        {
            MaxPlayers = game.MaxPlayers,
            IsVisible = true,
            IsOpen = true,
            Properties = new PropertyTable
            {
                ["map"] = game.CurrentMap.MapName,
                ["gm"] = game.CurrentGameType.GameTypeLoadName,
                ["tl"] = game.GameTimeLimit,
                ["sl"] = game.GameScoreLimit,
                ["maxveh"] = game.MaxVehicles,
            },
            LobbyKeys = ["map", "gm"],
        };
        if (!client.CreateRoom(game.GameName, options))
        {
            // The request never left (not connected, or already in a room): stay in the menu.
            game.Ingame = false;
            game.DisplayErrorMessage("Error: The server could not be created!");
            return;
        }
        game.ToggleLoadScreen(true, game.CurrentMap);
        client.LoadRoomScene(game.CurrentMap.MapName);
    }

    /// <summary>Rebuilds the rows from the lobby's current room list.</summary>
    public void DisplayServerList()
    {
        if (JustLoadedServerList) return;
        ClearServerList();
        var client = Client;
        if (client is null || ServerListPanel is null) return;
        foreach (var listing in client.RoomList)
        {
            var row = World.Templates.Create(ServerListEntryTemplate, default, System.Numerics.Quaternion.Identity, ServerListPanel.Entity);
            if (row is null) return;
            ServerListEntries.Add(row);
            row.GetComponent<ServerListItem>()?.Setup(listing, JoinServer);
        }
        Log.Info(ServerListLine(client.RoomList));
    }

    /// <summary>The shown list as one log line: "Server list (2): Room:1 | Dockyard | 1/20 | DM; ...".</summary>
    private static string ServerListLine(IReadOnlyList<RoomListing> rooms)
    {
        var line = new System.Text.StringBuilder($"Server list ({rooms.Count})");
        for (int i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i];
            line.Append(i == 0 ? ": " : "; ").Append(room.Name).Append(" | ")
                .Append(room.Properties.GetString("map") ?? "").Append(" | ")
                .Append(ServerListItem.PlayersText(room.PlayerCount, room.MaxPlayers)).Append(" | ")
                .Append(room.Properties.GetString("gm") ?? "");
        }
        return line.ToString();
    }

    private void ClearServerList()
    {
        foreach (var row in ServerListEntries) row.Destroy();
        ServerListEntries.Clear();
    }

    /// <summary>The rows shown now, for tests and the autoplay log.</summary>
    internal IReadOnlyList<Entity> ShownRows => ServerListEntries;

    public void JoinServer(RoomListing roomtojoin)
    {
        // A request refused on the spot (not connected yet, already in a room) would leave the
        // loading screen up with nothing coming to lift it.
        if (Client?.JoinRoom(roomtojoin.Name) != true)
        {
            RequestRefused();
            return;
        }
        GameManager.instance?.ToggleLoadScreen(true);
    }

    public void JoinRandomServer()
    {
        if (Client?.JoinRandomRoom() != true)
        {
            RequestRefused();
            return;
        }
        GameManager.instance?.ToggleLoadScreen(true);
    }

    private void RequestRefused() =>
        GameManager.instance?.DisplayErrorMessage("Error: Not connected to the server yet, try again in a moment!");
}
