using Shooter.Engine.Rendering;
using Shooter.Net;

namespace Shooter.Game.Match;

// Team scores in the room properties, and the colour of each team.
public static class TeamsExtensions
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    public static void SetTeamScore(this Team team, int newTeamScore)
    {
        string? key = ScoreKey(team);
        if (key is null) return;
        MatchNet.RoomOrWarn($"SetTeamScore({team})")?.SetProperty(key, newTeamScore);
    }

    // Adds in the room service's order, so two victims' peers crediting the same team at the same
    // moment both count. The local copy changes when the service confirms, one round trip later;
    // `confirmed` then gets the value the service holds. A stored value that is not a usable score
    // counts as the last good reading.
    public static void AddTeamScore(this Team team, int teamScoreToAdd) => team.AddTeamScore(teamScoreToAdd, null);

    public static void AddTeamScore(this Team team, int teamScoreToAdd, Action<PropertyAddResult>? confirmed)
    {
        string? key = ScoreKey(team);
        if (key is null) return;
        if (MatchNet.RoomOrWarn($"AddTeamScore({team})") is not { } room) return;
        int lastGood = TeamScoreReadings.Current.Read(team, key, room);
        room.AddToProperty(key, teamScoreToAdd, confirmed, lastGood, 0, TeamScoreReadings.MaxTeamScore);
    }

    public static int GetTeamScore(this Team team)
    {
        string? key = ScoreKey(team);
        return key is null ? 0 : TeamScoreReadings.Current.Read(team, key, MatchNet.Room);
    }

    // Red, green, blue, alpha; the team-less colour is red, like the red team.
    public static Color GetTeamColor(this Team team) => team == Team.blue ? Blue : Red;

    private static string? ScoreKey(Team team) => team switch
    {
        Team.red => TeamProps.TeamRedScoreProp,
        Team.blue => TeamProps.TeamBlueScoreProp,
        _ => null,
    };
}
