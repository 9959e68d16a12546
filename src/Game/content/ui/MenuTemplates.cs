/*
 * Registers the template for one server list row and defines the columns that rows and header
 * share. Column turns an entry of Columns into a text, so a change there moves both together. The
 * row binds its four texts to a ServerListItem and joins that server when clicked.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The server list's row template.</summary>
internal static class MenuTemplates
{
    public const float RowWidth = 780;

    public static void Register(World world)
    {
        // The menu can be built more than once in a world, so an existing registration is kept.
        if (world.Templates.Contains(MainMenuScreen.ServerListEntry)) return;
        world.Templates.Register(MainMenuScreen.ServerListEntry, ServerRow);
    }

    /// <summary>Column layout shared by the rows and the list's header.</summary>
    internal static readonly (string Name, float X, float Width, TextAlign Align)[] Columns =
    [
        ("Name", 18, 300, TextAlign.MiddleLeft),
        ("Map", 330, 190, TextAlign.MiddleLeft),
        ("Players", 530, 100, TextAlign.MiddleCenter),
        ("Mode", 640, 80, TextAlign.MiddleCenter),
    ];

    private static Entity ServerRow()
    {
        var e = Entity.Create(MainMenuScreen.ServerListEntry);
        e.AddComponent<UiRect>().Size = new Vector2(RowWidth, 48);
        e.AddComponent<UiImage>().Color = UiTheme.Row;
        var item = e.AddComponent<ServerListItem>();
        var name = Column(e, 0, UiTheme.Text);
        var map = Column(e, 1, UiTheme.TextDim);
        var players = Column(e, 2, UiTheme.Text);
        var mode = Column(e, 3, UiTheme.Accent);
        // The texts go in by position, in the order of Columns.
        item.BindTexts(name, map, players, mode);
        UiKit.Label(e, "Join", "JOIN >", UiTheme.Small, UiTheme.Accent, Anchors.Right, new Vector2(-14, 0), new Vector2(60, 40), TextAlign.MiddleRight);
        // The button is on the row entity itself, so the whole row is clickable and "JOIN >" is
        // just a label.
        e.AddComponent<UiButton>().OnClick += item.JoinServer;
        return e;
    }

    internal static UiText Column(Entity row, int column, Color color)
    {
        var (name, x, width, align) = Columns[column];
        var e = Entity.Create(name, row);
        var rect = e.AddComponent<UiRect>();
        // Anchored to the parent's top and bottom with a height of 0, so the text fills the
        // 28-high header and the 48-high row alike.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.Position = new Vector2(x, 0);
        rect.Size = new Vector2(width, 0);
        var text = e.AddComponent<UiText>();
        text.FontSize = UiTheme.Body;
        text.Color = color;
        text.Align = align;
        return text;
    }
}
