using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Match;

// Score and team of a peer, in its player properties. Missing values read as 0 and none.
public static class PlayerScoreExtensions
{
    public static void SetPlayerScore(this NetPlayer player, int score) =>
        player.SetProperty(MatchProps.PlayerScoreProp, score);

    public static void AddPlayerScore(this NetPlayer player, int amount) =>
        player.SetPlayerScore(player.GetPlayerScore() + amount);

    public static int GetPlayerScore(this NetPlayer player) => player.Properties.GetInt(MatchProps.PlayerScoreProp);

    // Writes only while connected and ready, and never re-sends the value already stored.
    public static void SetPlayerTeam(this NetPlayer player, Team team)
    {
        if (!MatchNet.IsConnectedAndReady)
        {
            World.Current.Log.Warning($"SetPlayerTeam({team}) for {player} ignored: not connected and ready (state {MatchNet.ConnectionState}).");
            return;
        }
        if (player.Properties.ContainsKey(MatchProps.PlayerTeamProp) && player.GetPlayerTeam() == team) return;
        player.SetProperty(MatchProps.PlayerTeamProp, (byte)team);
    }

    // Read every frame (name tags): the byte forms are read without the boxing a general enum read costs.
    public static Team GetPlayerTeam(this NetPlayer player) =>
        player.Properties[MatchProps.PlayerTeamProp] is Team team ? team : (Team)player.Properties.GetByte(MatchProps.PlayerTeamProp);
}
