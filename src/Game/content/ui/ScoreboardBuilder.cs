/*
 * Builds two boards under the given root, a single list and a pair of red and blue columns, and
 * stores the parts that change later in InGameUI. Each board is paired with its own dimming cover
 * through DimBehind, and boards and covers all start inactive. Only headers and empty row lists
 * are made here, no score rows.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The scoreboard without teams and the two-column team scoreboard.</summary>
internal static class ScoreboardBuilder
{
    public static void Build(Entity root, InGameUI ui)
    {
        // The extra 40 leaves a 20 unit margin on each side of a row.
        float width = InGameTemplates.RowWidth + 40;
        var dmCover = Cover(root, "DeathMatchScoreBoardDim");
        var dm = UiKit.Panel(root, "DeathMatchScoreBoard", Anchors.Center, new Vector2(0, -10), new Vector2(width, 520), UiTheme.Board).Entity;
        ui.GameTypeNameText = UiKit.Label(dm, "GameType", "", UiTheme.Heading, UiTheme.Accent, Anchors.Top, new Vector2(0, 14), new Vector2(width - 40, 44), TextAlign.MiddleCenter);
        InGameTemplates.Header(dm, new Vector2(0, 64));
        ui.DeatMatchScoreBoardEntryAnchor = UiKit.List(dm, "Rows", Anchors.Top, new Vector2(0, 94), new Vector2(InGameTemplates.RowWidth, 410), 3).Transform;
        dm.AddComponent<DimBehind>(d => d.Cover = dmCover);
        dm.SetActive(false);
        ui.DeathMatchScoreBoardPanel = dm;

        var teamCover = Cover(root, "TeamScoreBoardDim");
        // Two columns of the same width sit at opposite edges, so the added 20 becomes the gap
        // between them.
        var team = UiKit.Node(root, "TeamScoreBoard", Anchors.Center, new Vector2(0, -10), new Vector2(2 * width + 20, 520));
        // Despite the field's name, this is the transform of the column's row list, not of its
        // panel.
        ui.RedTeamScoreBoardPanel = TeamColumn(team, "Red", "RED TEAM", Anchors.Left, UiTheme.RedTeam, width);
        ui.BlueTeamScoreBoardPanel = TeamColumn(team, "Blue", "BLUE TEAM", Anchors.Right, UiTheme.BlueTeam, width);
        team.AddComponent<DimBehind>(d => d.Cover = teamCover);
        team.SetActive(false);
        ui.TeamScoreBoardPanel = team;
    }

    /// <summary>A full-screen dimming cover; the board it belongs to shows it (<see cref="DimBehind"/>).</summary>
    internal static Entity Cover(Entity root, string name)
    {
        var cover = UiKit.FillPanel(root, name, UiTheme.Dim);
        cover.Entity.SetActive(false);
        return cover.Entity;
    }

    private static Transform TeamColumn(Entity board, string name, string title, Vector2 anchor, Engine.Rendering.Color color, float width)
    {
        var column = UiKit.Panel(board, name, anchor, Vector2.Zero, new Vector2(width, 520), UiTheme.Board).Entity;
        UiKit.Panel(column, "Band", Anchors.Top, Vector2.Zero, new Vector2(width, 6), color).PointerHit = false;
        UiKit.Label(column, "Title", title, UiTheme.Heading, color, Anchors.Top, new Vector2(0, 14), new Vector2(width - 40, 44), TextAlign.MiddleCenter);
        InGameTemplates.Header(column, new Vector2(0, 64));
        // The list starts at 94, below the header, and ends at 504, inside the 520 high column.
        return UiKit.List(column, "Rows", Anchors.Top, new Vector2(0, 94), new Vector2(InGameTemplates.RowWidth, 410), 3).Transform;
    }
}
