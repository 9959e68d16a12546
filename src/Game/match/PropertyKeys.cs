namespace Shooter.Game.Match;

// Key names of the player properties for kills and deaths.
public static class PlayerKillsDeaths
{
    public const string PlayerKillProp = "kills";
    public const string PlayerDeathProp = "deaths";
}

// Key names of the room properties for the team scores.
public static class TeamProps
{
    public const string TeamRedScoreProp = "teamredscore";
    public const string TeamBlueScoreProp = "teambluescore";
}

// The other keys the match reads and writes.
public static class MatchProps
{
    public const string PlayerScoreProp = "score";
    public const string PlayerTeamProp = "team";
    public const string GameMode = "gm";
    public const string Map = "map";
    public const string TimeLimit = "tl";
    public const string ScoreLimit = "sl";
    public const string MaxVehicles = "maxveh";
    public const string CurrentVehicles = "currentveh";
    public const string StartTime = "StartTime";
    // When the host showed the end of the match (server clock): a peer joining during the end
    // screen counts the rest of the wait from it.
    public const string EndTime = "EndTime";
}
