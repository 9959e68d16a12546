using Shooter.Engine.Rendering;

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

    public static void AddTeamScore(this Team team, int teamScoreToAdd)
    {
        if (ScoreKey(team) is null) return;
        team.SetTeamScore(team.GetTeamScore() + teamScoreToAdd);
    }

    public static int GetTeamScore(this Team team)
    {
        string? key = ScoreKey(team);
        return key is null ? 0 : MatchNet.Room?.Properties.GetInt(key) ?? 0;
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
