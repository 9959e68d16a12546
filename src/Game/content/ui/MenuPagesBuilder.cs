/*
 * Builds the server list, create server and settings pages of the main menu from a shared frame,
 * Page. Each builder places its widgets, connects buttons to MainMenuUI methods and stores on the
 * menu the texts, fields and panels it has to update. The choices on the create page come from
 * Chooser, which returns just the text between two arrows; the arrow handlers belong to the menu.
 * The settings page gets its contents from SettingsPageBuilder. Pages are returned active, and the
 * caller decides which one shows.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>The three pages on the right of the main menu.</summary>
internal static class MenuPagesBuilder
{
    /// <summary>
    /// The size of one arrow button. Chooser works out the value box and the row width from it, so
    /// a wider arrow widens the whole row.
    /// </summary>
    private static readonly Vector2 Arrow = new(48, 44);

    public static Entity ServerListPage(Entity panel, MainMenuUI menu, Vector2 origin, Vector2 size)
    {
        var page = Page(panel, "ServerListPage", "SERVER LIST", origin, size);
        var header = UiKit.Node(page, "Header", Anchors.TopLeft, new Vector2(20, 70), new Vector2(MenuTemplates.RowWidth, 28));
        // In the order of MenuTemplates.Columns, because the index picks the column. A fifth
        // caption without a fifth column would throw.
        string[] captions = ["NAME", "MAP", "PLAYERS", "MODE"];
        for (int i = 0; i < captions.Length; i++)
        {
            var caption = MenuTemplates.Column(header, i, UiTheme.TextDim);
            caption.Text = captions[i];
            // Replaces the body size that Column sets for the rows.
            caption.FontSize = UiTheme.Small;
        }
        var list = UiKit.List(page, "Rows", Anchors.TopLeft, new Vector2(20, 102), new Vector2(MenuTemplates.RowWidth, 340), 6);
        // The menu gets the list's transform as the parent for its rows, and the empty-list hint
        // below watches the same transform.
        menu.ServerListPanel = list.Transform;
        UiKit.Label(page, "Empty", "No open servers yet. Create one!", UiTheme.Body, UiTheme.TextDim,
            Anchors.TopLeft, new Vector2(20, 110), new Vector2(MenuTemplates.RowWidth, 40), TextAlign.MiddleCenter)
            .Entity.AddComponent<EmptyListHint>(h => h.list = list.Transform);

        UiKit.Button(page, "Refresh", "REFRESH", Anchors.BottomLeft, new Vector2(20, -20), new Vector2(200, 50), menu.DisplayServerList);
        UiKit.Button(page, "JoinRandom", "JOIN RANDOM", Anchors.BottomRight, new Vector2(-20, -20), new Vector2(240, 50), menu.JoinRandomServer, UiTheme.Accent);
        // Placed on the page, not on the panel around it, so the refresh belongs to the page and
        // is switched off along with it.
        page.AddComponent<ServerListAutoRefresh>(r => r.menu = menu);
        return page;
    }

    /// <summary>
    /// Takes the page holder for the Back button, which reads pages.ServerList when clicked.
    /// </summary>
    public static Entity CreateServerPage(Entity panel, MainMenuUI menu, Vector2 origin, Vector2 size, MenuPages pages)
    {
        var page = Page(panel, "CreateServerPage", "CREATE SERVER", origin, size);
        UiKit.Label(page, "RoomCaption", "ROOM NAME", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(24, 70), new Vector2(200, 24));
        var roomName = UiKit.Field(page, "RoomName", "Room name", Anchors.TopLeft, new Vector2(24, 96), new Vector2(420, 46));
        roomName.CharacterLimit = 32;
        menu.GameNameInputField = roomName;

        // The three choosers are 70 high and start at 160, 230 and 300, so they follow without
        // gaps and end at 370, just above the settings button at 372. Game type and map start
        // blank, and their texts go to the menu to be filled.
        menu.SelectedGameTypeText = Chooser(page, "GameType", "GAME TYPE", 160, "", menu.PrevioustGameType, menu.NextGameType);
        menu.SelectedMapText = Chooser(page, "Map", "MAP", 230, "", menu.PrevioustMap, menu.NextMap);
        // The match manager keeps its player limit across matches; the form shows the limit a new room gets.
        string maxPlayers = (GameManager.instance?.MaxPlayers ?? 20).ToString(System.Globalization.CultureInfo.InvariantCulture);
        menu.SelectedMaxPlayersText = Chooser(page, "MaxPlayers", "MAX PLAYERS", 300, maxPlayers, menu.DecreaseMaxPlayers, menu.IncreaseMaxPlayers);

        // Spans x 476 to 796 on the 820-wide page, clear of the choosers, which end at 460. The
        // game-type settings open below it in the same column.
        var preview = UiKit.Panel(page, "MapPreview", Anchors.TopRight, new Vector2(-24, 96), new Vector2(320, 180), Engine.Rendering.Color.White);
        preview.PointerHit = false;
        menu.SelectedMapPreview = preview;

        UiKit.Button(page, "GameTypeSettings", "GAME TYPE SETTINGS", Anchors.TopLeft, new Vector2(24, 372), new Vector2(420, 48), menu.OpenGameTypeSettingMenu);
        BuildGameTypeSettings(page, menu);

        menu.CreateServerButton = UiKit.Button(page, "Create", "CREATE", Anchors.BottomRight, new Vector2(-24, -20), new Vector2(240, 54), menu.CreateServer, UiTheme.Accent);
        UiKit.Button(page, "Back", "BACK", Anchors.BottomLeft, new Vector2(24, -20), new Vector2(160, 54), () =>
        {
            menu.CloseCreateServerMenu();
            pages.Show(pages.ServerList);
        });
        return page;
    }

    /// <summary>The sub-menu with the time and score limits; it slides in and out with its two clips.</summary>
    private static void BuildGameTypeSettings(Entity page, MainMenuUI menu)
    {
        var settings = UiKit.Panel(page, "GameTypeSettingsPanel", Anchors.TopRight, new Vector2(-24, 290), new Vector2(320, 160), UiTheme.PanelLight).Entity;
        // Time and score limits each have their own holder, handed to the menu so that either can
        // be shown or hidden without the other.
        var time = UiKit.Node(settings, "TimeLimitPanel", Anchors.TopLeft, new Vector2(0, 8), new Vector2(320, 70));
        // The narrower value box makes the row 180 + 2 * 48 + 16 = 292 wide; from x 16 it ends at
        // 308, within the 320-wide panel.
        menu.SelectedTimeLimitText = Chooser(time, "TimeLimit", "TIME LIMIT (MIN)", 0, "Unlim", menu.PrevioustTimeLimit, menu.NextTimeLimit, 16, 180);
        menu.TimeLimitPanel = time;
        var score = UiKit.Node(settings, "ScoreLimitPanel", Anchors.TopLeft, new Vector2(0, 80), new Vector2(320, 70));
        menu.SelectedScoreLimitText = Chooser(score, "ScoreLimit", "SCORE LIMIT", 0, "Unlim", menu.PrevioustScoreLimit, menu.NextScoreLimit, 16, 180);
        menu.ScoreLimitPanel = score;
        // Attached to the page because the settings panel is inactive while closed; the slide gets
        // that panel's rectangle to move.
        menu.MenuAnimationComponent = MenuSlide.Attach(page, settings.GetComponent<UiRect>()!);
        settings.SetActive(false);
        menu.GameTypeSettingsPanel = settings;
    }

    public static Entity SettingsPage(Entity panel, MainMenuUI menu, Vector2 origin, Vector2 size)
    {
        var page = Page(panel, "SettingsPage", "SETTINGS", origin, size);
        SettingsPageBuilder.Fill(page, menu, size);
        return page;
    }

    /// <summary>
    /// The common frame: panel, accent band and title. The title ends at y 58, and the pages here
    /// start their contents at y 70.
    /// </summary>
    internal static Entity Page(Entity panel, string name, string title, Vector2 origin, Vector2 size)
    {
        var page = UiKit.Panel(panel, name, Anchors.TopLeft, origin, size, UiTheme.Panel).Entity;
        UiKit.Panel(page, "Band", Anchors.TopLeft, Vector2.Zero, new Vector2(size.X, 5), UiTheme.Accent).PointerHit = false;
        UiKit.Label(page, "Title", title, UiTheme.Heading, UiTheme.Text, Anchors.TopLeft, new Vector2(24, 18), new Vector2(500, 40));
        return page;
    }

    /// <summary>
    /// The text is used as the entity name too, so two equal captions on one page would share a
    /// name.
    /// </summary>
    internal static void Caption(Entity page, string text, float y) =>
        UiKit.Label(page, text, text, UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(24, y), new Vector2(360, 24));

    /// <summary>
    /// Starts with no options, which leaves the caller to fill them; y is the top edge on the page.
    /// </summary>
    internal static UiDropdown Dropdown(Entity page, string name, float y)
    {
        var dropdown = Ui.Dropdown(page, [], UiTheme.Body, name);
        dropdown.Entity.GetComponent<UiRect>()!.Place(Anchors.TopLeft, new Vector2(24, y), new Vector2(360, 46));
        return dropdown;
    }

    /// <summary>A caption with "previous" and "next" arrows around the shown choice; returns the choice's text.</summary>
    private static UiText Chooser(Entity parent, string name, string caption, float y, string initial, Action previous, Action next,
        float x = 24, float valueWidth = 324)
    {
        // Two arrows, the value box and two gaps of 8. With the default 324 the box runs from 56
        // to 380 and the next arrow from 388 to 436, which is the row's width.
        var row = UiKit.Node(parent, name, Anchors.TopLeft, new Vector2(x, y), new Vector2(valueWidth + 2 * Arrow.X + 16, 70));
        UiKit.Label(row, "Caption", caption, UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, Vector2.Zero, new Vector2(valueWidth, 22));
        // Unique names: input scripts click widgets by name.
        UiKit.Button(row, name + "Previous", "<", Anchors.TopLeft, new Vector2(0, 24), Arrow, previous);
        var box = UiKit.Panel(row, "Value", Anchors.TopLeft, new Vector2(Arrow.X + 8, 24), new Vector2(valueWidth, Arrow.Y), UiTheme.PanelLight).Entity;
        var text = UiKit.FillLabel(box, "Text", initial, UiTheme.Body, UiTheme.Text);
        UiKit.Button(row, name + "Next", ">", Anchors.TopLeft, new Vector2(Arrow.X + 16 + valueWidth, 24), Arrow, next);
        return text;
    }
}
