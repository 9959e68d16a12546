using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The main menu screen: title, connection line, and (once the lobby is joined) the name field,
/// the menu buttons and one of three pages: server list, create server, settings.
/// </summary>
internal static class MainMenuScreen
{
    public const string ServerListEntry = "ServerListEntry";

    private static readonly Vector2 PageOrigin = new(400, 120);
    private static readonly Vector2 PageSize = new(820, 540);

    public static MainMenuUI Build(World world)
    {
        MenuTemplates.Register(world);
        var root = UiKit.Canvas("MainMenu", sortOrder: 0);
        var menu = root.AddComponent<MainMenuUI>();
        menu.ServerListEntryTemplate = ServerListEntry;

        var backdrop = UiKit.FillPanel(root, "Backdrop", Engine.Rendering.Color.White);
        backdrop.Sprite = UiTextures.Gradient(UiTheme.PanelLight, UiTheme.Backdrop);
        backdrop.PointerHit = false;
        UiKit.Panel(root, "AccentBar", Anchors.TopLeft, new Vector2(60, 104), new Vector2(120, 5), UiTheme.Accent).PointerHit = false;
        UiKit.Label(root, "Title", "SHOOTER", UiTheme.Title, UiTheme.Text, Anchors.TopLeft, new Vector2(56, 36), new Vector2(500, 64));
        UiKit.Label(root, "Subtitle", "online arena", UiTheme.Body, UiTheme.TextDim, Anchors.TopLeft, new Vector2(196, 92), new Vector2(300, 30));
        menu.ConnectionStatusText = UiKit.Label(root, "ConnectionStatus", "Disconnected", UiTheme.Small, UiTheme.TextDim,
            Anchors.BottomLeft, new Vector2(24, -14), new Vector2(500, 26));

        var panel = UiKit.Fill(root, "MainMenuPanel");
        menu.MainMenuPanel = panel;

        var pages = new MenuPages();
        var economy = EconomyScreenBuilder.Build(world);
        RouletteBuilder.Build(world);
        AdPanelBuilder.Build(world);
        BuildSideColumn(panel, menu, pages, economy);
        pages.ServerList = MenuPagesBuilder.ServerListPage(panel, menu, PageOrigin, PageSize);
        pages.CreateServer = MenuPagesBuilder.CreateServerPage(panel, menu, PageOrigin, PageSize, pages);
        pages.Settings = MenuPagesBuilder.SettingsPage(panel, menu, PageOrigin, PageSize);
        pages.Show(pages.ServerList);

        panel.SetActive(false);
        return menu;
    }

    private static void BuildSideColumn(Entity panel, MainMenuUI menu, MenuPages pages, Entity economy)
    {
        UiKit.Label(panel, "NameCaption", "PLAYER NAME", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(60, 140), new Vector2(300, 24));
        var name = UiKit.Field(panel, "PlayerName", "Your name", Anchors.TopLeft, new Vector2(60, 166), new Vector2(300, 46));
        name.CharacterLimit = 24;
        // Only the player's own typing renames; the start-up text the menu writes is not stored.
        name.OnValueChanged += text =>
        {
            if (name.IsFocused) menu.SetPlayername(text);
        };
        name.OnSubmit += text => menu.SetPlayername(text);
        menu.PlayerNameInputfield = name;

        var size = new Vector2(300, 54);
        float y = 250;
        UiKit.Button(panel, "CreateServer", "CREATE SERVER", Anchors.TopLeft, new Vector2(60, y), size, () => pages.Show(pages.CreateServer), UiTheme.Accent);
        UiKit.Button(panel, "ServerList", "SERVER LIST", Anchors.TopLeft, new Vector2(60, y += 66), size, () =>
        {
            menu.CloseCreateServerMenu();
            pages.Show(pages.ServerList);
            menu.DisplayServerList();
        });
        UiKit.Button(panel, "QuickJoin", "QUICK JOIN", Anchors.TopLeft, new Vector2(60, y += 66), size, menu.JoinRandomServer);
        UiKit.Button(panel, "Settings", "SETTINGS", Anchors.TopLeft, new Vector2(60, y += 66), size, () =>
        {
            menu.CloseCreateServerMenu();
            pages.Show(pages.Settings);
        });
        UiKit.Button(panel, "Shop", "SHOP", Anchors.TopLeft, new Vector2(60, y += 66), size, () => economy.SetActive(true));
        UiKit.Button(panel, "Quit", "QUIT", Anchors.TopLeft, new Vector2(60, y += 66), size, menu.QuitGame, UiTheme.Button);
    }
}

/// <summary>Which page of the menu's right side is showing.</summary>
internal sealed class MenuPages
{
    public Entity? ServerList;
    public Entity? CreateServer;
    public Entity? Settings;

    public void Show(Entity? page)
    {
        ServerList?.SetActive(page == ServerList);
        CreateServer?.SetActive(page == CreateServer);
        Settings?.SetActive(page == Settings);
    }
}
