using Shooter.Game.Player;

namespace Shooter.Game.Match;

public sealed partial class GameManager
{
    public void SetGameType(int index) => CurrentGameType = At(GameTypeList, index, nameof(GameTypeList));

    public void SetMap(int index) => CurrentMap = At(MapList, index, nameof(MapList));

    public void SetTimeLimit(int index) => GameTimeLimit = At(TimeLimits, index, nameof(TimeLimits));

    public void SetScoreLimit(int index) => GameScoreLimit = At(ScoreLimits, index, nameof(ScoreLimits));

    // Called once the room's "gm" is known. Every matching entry wins in turn (the last one stays);
    // without a match the previous game type is started again.
    public void GetCurrentGameType()
    {
        string? gm = MatchNet.Room?.Properties[MatchProps.GameMode]?.ToString();
        foreach (var type in GameTypeList)
            if (type.GameTypeLoadName == gm) CurrentGameType = type;
        if (CurrentGameType is null) return;
        InitGameType();
        LoadingPanel?.SetActive(false);
    }

    // Enables the rules of the current game type: the entry of GameTypeList with its load name.
    private void InitGameType()
    {
        string? loadName = CurrentGameType?.GameTypeLoadName;
        int entry = Array.FindIndex(GameTypeList, t => t.GameTypeLoadName == loadName);
        if (entry < 0) return;
        var type = GameTypeList[entry];
        if (type.GameTypeBehaviour is not { } behaviour)
        {
            LeaveUnplayableMatch(type);
            return;
        }
        behaviour.Enabled = true;
    }

    public const string UnavailableSuffix = " is not available in this version.";

    // The room plays a game type this build has no rules for: staying would leave the player on a
    // map with nothing to do, so back to the menu with the reason.
    private void LeaveUnplayableMatch(GameType type)
    {
        Log.Warning($"Game type {type.GameTypeLoadName} has no rules component in this build; leaving the room.");
        Ingame = false;
        ClearMatchSettings();
        MatchNet.Client?.Disconnect();
        World.Scenes.Load(MainMenuScene);
        ToggleLoadScreen(false);
        DisplayErrorMessage("Error: " + type.GameTypeFullName + UnavailableSuffix);
    }

    // Leaves the match state behind: used when leaving a match and when the connection fails.
    public void ClearMatchSettings()
    {
        EventManager.TriggerEvent("DisableGameType");
        InVehicle = false;
        AllowLoadout = true;
        CanSpawnVehicles = true;
        Teambased = false;
        ResetPlayerStats();
        ClearAmbience();
        GameName = "";
        GameTimeLimit = 0;
        CanSpawn = false;
        CurrentGameType = GameTypeList.Length > 0 ? GameTypeList[0] : null;
        CurrentTeam = Team.none;
        var input = PlayerInputManager.instance;
        if (input is not null) input.FreezePlayerControls = false;
        SceneCamera?.SetActive(true);
        SetCursorLock(false);
    }

    public void ResetPlayerStats()
    {
        var local = MatchNet.LocalPlayer;
        if (local is null) return;
        local.SetKills(0);
        local.SetDeaths(0);
        local.SetPlayerScore(0);
    }

    public void ResetTeamScores()
    {
        Team.red.SetTeamScore(0);
        Team.blue.SetTeamScore(0);
    }

    private static T At<T>(T[] list, int index, string name) =>
        (uint)index < (uint)list.Length
            ? list[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"{name} has {list.Length} entries.");
}
