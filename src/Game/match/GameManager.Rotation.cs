using Shooter.Game.Network;
using Shooter.Engine;
using Shooter.Game.UI;

namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    public const string MainMenuScene = "MainMenu";
    public const string IconWorkshopScene = "Icon_Workshop";

    // Remote call "EndGame" (all peers, buffered).
    [RemoteCall]
    public void EndGame(string Reason)
    {
        EndGameReason = Reason;
        Log.Info("Match ended: " + Reason);
        EventManager.TriggerEvent("GameTypeEndGame");
    }

    // Remote call "LoadNextMap" (all peers); the argument is not used.
    [RemoteCall]
    public void LoadNextMap(string MapToLoad)
    {
        _ = MapToLoad;
        MapChanged = true;
        ClearAmbience();
        ResetPlayerStats();
        Team.red.SetTeamScore(0);
        Team.blue.SetTeamScore(0);
        EventManager.TriggerEvent("DisableGameType");
        if (!MatchNet.IsHost) return;
        if (ServerRotation.Length == 0)
        {
            Log.Warning("LoadNextMap: the server rotation is empty; staying on this map.");
            return;
        }
        string next = GetNextMapFromRotation();
        // The room names its map for the server list, the server information and late joiners:
        // written before the load so every peer's next match reads the new name, not the last one.
        MatchNet.Room?.SetProperty(MatchProps.Map, next);
        MatchNet.LoadSynchronisedScene(next);
    }

    private string GetNextMapFromRotation()
    {
        if (ServerRotation.Length < 2) ServerRotationIndex = 0;
        else ServerRotationIndex = ServerRotationIndex >= ServerRotation.Length - 1 ? 0 : ServerRotationIndex + 1;
        return ServerRotation[ServerRotationIndex];
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == MainMenuScene)
        {
            // Connect under the stored name: the hello carries it, so the server and every room
            // know it even before the menu sets it again.
            string stored = World.Preferences.GetString(MainMenuUI.PlayerNameKey, "");
            if (stored.Length > 0 && MatchNet.Client is { } client) client.Nickname = stored;
            MatchNet.Connect(NetworkManager.instance?.GameVersion ?? "");
            SetGameType(0);
            SetMap(0);
            SetTimeLimit(0);
            SetScoreLimit(0);
            return;
        }
        if (scene.Name == IconWorkshopScene) return;

        SceneCamera = World.Find("SceneCamera");
        DeathMatchSpawns = World.FindAllWithTag("DeathMatchSpawn");
        RedTeamSpawns = World.FindAllWithTag("RedTeamSpawn");
        BlueTeamSpawns = World.FindAllWithTag("BlueTeamSpawn");
        var ui = InGameUI.instance;
        if (ui is not null)
        {
            ui.SelectPrimaryWeapon(PlayerPrimaryWeapon);
            ui.SelectSecondaryWeapon(PlayerSecondaryWeapon);
        }
        RestartAfterMapChange();
    }

    private void RestartAfterMapChange()
    {
        if (!MapChanged || MatchNet.Room is null) return;
        InitGameType();
        MapChanged = false;
    }

    // A map change whose scene equals the one loaded here reloads nothing on this peer; the
    // host's new start time is then the sign that the next match is on.
    internal void RestartAfterMapChangeWithoutLoad()
    {
        if (MatchNet.IsHost || MatchNet.Client?.IsLoadingScene == true) return;
        RestartAfterMapChange();
    }
}
