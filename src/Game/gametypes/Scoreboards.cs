/*
 * Turns the player lists of TeamRoster into scoreboard rows under the InGameUI panels, as one list
 * or as two team columns. Both show methods open their panel first, then hand each player to
 * AddRow, which creates a row from a template and tags it. Hide finds the rows again by that tag,
 * so no list of them is kept here. Showing does not clear earlier rows: without a Hide in between,
 * players appear twice.
 */
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.UI;
using Shooter.Net;

namespace Shooter.Game.GameTypes;

// Builds and clears the scoreboard rows. Rows are built once when the board opens and are not
// refreshed while it stays open.
public static class Scoreboards
{
    public const string RowTag = "ScoreBoardEntry";

    /// <summary>
    /// Lists only players filed under Team.none, in roster order, not sorted by score. With no
    /// roster or no such players the panel still opens, without rows.
    /// </summary>
    public static void ShowDeathMatch(World world)
    {
        var ui = InGameUI.instance;
        var gm = GameManager.instance;
        if (ui is null) return;
        ui.DeathMatchScoreBoardPanel?.SetActive(true);
        if (ui.GameTypeNameText is { } name) name.Text = gm?.CurrentGameType?.GameTypeFullName ?? "";
        var players = TeamRoster.instance?.PlayersByTeam.GetValueOrDefault(Team.none);
        if (players is null || players.Count == 0) return;
        foreach (var player in players.ToArray())
            AddRow(world, ui.DeathMatchScoreBoardEntry, ui.DeatMatchScoreBoardEntryAnchor, player);
    }

    // Red rows under the red column, then blue rows under the blue column; the type's name is not written.
    public static void ShowTeams(World world)
    {
        var ui = InGameUI.instance;
        if (ui is null) return;
        ui.TeamScoreBoardPanel?.SetActive(true);
        var lists = TeamRoster.instance?.PlayersByTeam;
        if (lists is null) return;
        // A team without a list counts as empty, so the other column is still filled.
        foreach (var player in lists.GetValueOrDefault(Team.red)?.ToArray() ?? [])
            AddRow(world, ui.RedTeamScoreBoardEntry, ui.RedTeamScoreBoardPanel, player);
        foreach (var player in lists.GetValueOrDefault(Team.blue)?.ToArray() ?? [])
            AddRow(world, ui.BlueTeamScoreBoardEntry, ui.BlueTeamScoreBoardPanel, player);
    }

    public static void AddRow(World world, string template, Transform? parent, NetPlayer player)
    {
        var row = world.Templates.Create(template, default, System.Numerics.Quaternion.Identity, parent?.Entity);
        if (row is null) return;
        // Tagged before the entry lookup, so that even a row lacking a ScoreBoardEntry is removed
        // by Hide.
        row.Tag = RowTag;
        var entry = row.GetComponent<ScoreBoardEntry>();
        if (entry is null) return;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (entry.PlayerNameText is { } n) n.Text = player.Nickname;
        if (entry.PlayerScoreText is { } s) s.Text = player.GetPlayerScore().ToString(culture);
        if (entry.PlayerKillsText is { } k) k.Text = player.GetKills().ToString(culture);
        if (entry.PlayerDeathsText is { } d) d.Text = player.GetDeaths().ToString(culture);
        entry.ShowPlayer(player); // own row highlighted, ping column
        world.Log.Info($"Scoreboard row: {player.Nickname} score {player.GetPlayerScore()} kills {player.GetKills()} deaths {player.GetDeaths()}");
    }

    /// <summary>
    /// Removes the tagged rows of both boards, whichever panel is passed; a null panel still clears
    /// them.
    /// </summary>
    public static void Hide(World world, Entity? panel)
    {
        foreach (var row in world.FindAllWithTag(RowTag)) row.Destroy();
        panel?.SetActive(false);
    }
}
