using System.Globalization;
using System.Text;
using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// The final standings the end panel shows under the reason: both team scores, or the best players.
public static class EndStandings
{
    public const int TopPlayerCount = 3;

    // The teams' colours in rich text, here and wherever a name or score shows its team's side.
    public const string RedTextColor = "#E5484D";
    public const string BlueTextColor = "#4C7DFF";

    // "RED 10  :  7 BLUE", each side in its team's colour (rich text).
    public static string Teams() => string.Format(CultureInfo.InvariantCulture,
        "<color=" + RedTextColor + ">RED {0}</color>  :  <color=" + BlueTextColor + ">{1} BLUE</color>",
        Team.red.GetTeamScore(), Team.blue.GetTeamScore());

    // One line per player, most kills first (fewer deaths break a tie, then room order):
    // "1. Ann  5 kills  2 deaths".
    public static string TopPlayers(IReadOnlyList<NetPlayer>? players)
    {
        if (players is null || players.Count == 0) return "";
        var ranked = players
            .Select((p, order) => (Player: p, Kills: p.GetKills(), Deaths: p.GetDeaths(), Order: order))
            .OrderByDescending(p => p.Kills).ThenBy(p => p.Deaths).ThenBy(p => p.Order)
            .Take(TopPlayerCount);
        var text = new StringBuilder();
        int place = 0;
        foreach (var p in ranked)
        {
            if (place++ > 0) text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"{place}. {GameManager.PlainName(p.Player.Nickname)}  {p.Kills} {Plural(p.Kills, "kill")}  {p.Deaths} {Plural(p.Deaths, "death")}");
        }
        return text.ToString();
    }

    private static string Plural(int n, string word) => n == 1 ? word : word + "s";
}
