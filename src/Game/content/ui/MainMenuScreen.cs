/*
 * Builds the main menu's widget tree on one canvas and wires it to a MainMenuUI component, which
 * Build returns. The order matters: the row template is registered first, the side column is built
 * while the MenuPages holder is still empty, the pages then fill that holder, and the offline card
 * comes last because it takes finished pages and the lobby buttons. Side buttons read the holder
 * when clicked, so they find pages built after them. From then on MenuPages.Show switches the
 * right-hand area, and Escape leads back to the server list.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The main menu screen: title, connection line, the name field, the menu buttons and one of
/// three pages: server list, create server, settings. Without a lobby an offline card with the
/// reason and Retry takes the lobby pages' place; the name, settings and quit stay usable.
/// </summary>
internal static class MainMenuScreen
{
    /// <summary>
    /// The key shared by MenuTemplates, which registers the row under it, and the menu, which
    /// receives it as ServerListEntryTemplate; the two must stay equal.
    /// </summary>
    public const string ServerListEntry = "ServerListEntry";

    /// <summary>
    /// Pages start 40 units right of the side column, which spans x 60 to 360. With PageSize they
    /// end at x 1220 and y 660.
    /// </summary>
    private static readonly Vector2 PageOrigin = new(400, 120);
    private static readonly Vector2 PageSize = new(820, 540);

    public static MainMenuUI Build(World world)
    {
        MenuTemplates.Register(world);
        var root = UiKit.Canvas("MainMenu", sortOrder: 0, fitWhole: true);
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
        // Built before the side column because the SHOP button's handler captures this entity.
        var economy = EconomyScreenBuilder.Build(world);
        RouletteBuilder.Build(world);
        AdPanelBuilder.Build(world);
        var lobbyButtons = BuildSideColumn(panel, menu, pages, economy);
        pages.ServerList = MenuPagesBuilder.ServerListPage(panel, menu, PageOrigin, PageSize);
        pages.CreateServer = MenuPagesBuilder.CreateServerPage(panel, menu, PageOrigin, PageSize, pages);
        pages.Settings = MenuPagesBuilder.SettingsPage(panel, menu, PageOrigin, PageSize);
        // Runs after the three fields are set, since Show skips a null field and that page would
        // then stay visible over the list.
        pages.Show(pages.ServerList);
        EscapeGoesBack(pages.CreateServer, menu, pages);
        EscapeGoesBack(pages.Settings, menu, pages);
        BuildOfflineCard(panel, pages, lobbyButtons);
        return menu;
    }

    // On the create and settings pages Escape steps back (ends the typing, closes the game-type
    // settings, then shows the server list) instead of quitting the game from under the player.
    private static void EscapeGoesBack(Entity? page, MainMenuUI menu, MenuPages pages)
    {
        if (page is null) return;
        page.AddComponent<ModalPopup>(p =>
        {
            p.Underneath = true;
            // The empty handler makes Enter do nothing on these pages, while Escape has its own
            // steps below.
            p.OnConfirm = () => { };
            p.OnCancel = () =>
            {
                // One press takes one step. With a field focused and the game-type settings open,
                // the first Escape ends the typing, the second closes the settings and the third
                // returns to the server list.
                if (UiSystem.Of(page.World).Focused is { } typing) typing.Deactivate();
                else if (menu.GameTypeSettingsPanel is { ActiveSelf: true }) menu.CloseGameTypeSettingMenu();
                else
                {
                    pages.Show(pages.ServerList);
                    menu.DisplayServerList();
                }
            };
        });
    }

    /// <summary>
    /// Must run after the pages are built: the page references are copied into ConnectionRecovery
    /// here, not looked up later as the side buttons do. The card uses the pages' origin and width,
    /// so it fills the same place.
    /// </summary>
    private static void BuildOfflineCard(Entity panel, MenuPages pages, UiButton[] lobbyButtons)
    {
        var card = UiKit.Panel(panel, "OfflinePanel", Anchors.TopLeft, PageOrigin, new Vector2(PageSize.X, 280), UiTheme.Panel).Entity;
        UiKit.Panel(card, "Band", Anchors.TopLeft, Vector2.Zero, new Vector2(PageSize.X, 5), UiTheme.Bad).PointerHit = false;
        UiKit.Label(card, "Title", "NOT CONNECTED", UiTheme.Heading, UiTheme.Text, Anchors.TopLeft, new Vector2(24, 18), new Vector2(600, 40));
        var reason = UiKit.Label(card, "Reason", "", UiTheme.Body, UiTheme.Text, Anchors.TopLeft, new Vector2(24, 70), new Vector2(PageSize.X - 48, 64));
        reason.Wrap = true;
        var retryIn = UiKit.Label(card, "RetryIn", "", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(24, 140), new Vector2(600, 26));
        UiKit.Label(card, "Hint", "Your name and the settings work meanwhile.", UiTheme.Small, UiTheme.TextDim,
            Anchors.TopLeft, new Vector2(24, 168), new Vector2(600, 26));
        // On the always-shown menu panel: the card hides under the settings page while this keeps watching.
        var recovery = panel.AddComponent<ConnectionRecovery>(r =>
        {
            r.OfflinePanel = card;
            r.ReasonText = reason;
            r.RetryText = retryIn;
            r.LobbyPages = [pages.ServerList!, pages.CreateServer!];
            r.SettingsPage = pages.Settings;
            r.FirstPage = pages.ServerList;
            r.LobbyButtons = lobbyButtons;
        });
        // Added outside the setup lambda because the button's handler is a method of the component
        // that AddComponent returns.
        recovery.RetryButton = UiKit.Button(card, "Retry", "RETRY", Anchors.BottomLeft, new Vector2(24, -20), new Vector2(220, 54), recovery.RetryNow, UiTheme.Accent);
        card.SetActive(false);
    }

    /// <summary>Builds the name field and the menu buttons; returns the buttons that need the lobby.</summary>
    private static UiButton[] BuildSideColumn(Entity panel, MainMenuUI menu, MenuPages pages, Entity economy)
    {
        UiKit.Label(panel, "NameCaption", "PLAYER NAME", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(60, 140), new Vector2(300, 24));
        var name = UiKit.Field(panel, "PlayerName", "Your name", Anchors.TopLeft, new Vector2(60, 166), new Vector2(300, 46));
        name.CharacterLimit = 24;
        // Only the player's own typing renames; the start-up text the menu writes is not stored.
        name.OnValueChanged += text =>
        {
            if (name.IsFocused) menu.SetPlayername(text);
        };
        // Submitting has no focus check, so the final text is stored even if the field has already
        // lost focus when the event arrives.
        name.OnSubmit += text => menu.SetPlayername(text);
        name.OnFocused += menu.OnPlayerNameFocused;
        name.OnEndEdit += menu.OnPlayerNameEndEdit;
        menu.PlayerNameInputfield = name;

        var size = new Vector2(300, 54);
        // Top of the first button. Each later one adds 66, the 54 height plus a 12 gap, inside its
        // own argument list, giving 250, 316, 382, 448, 514 and 580; moving a button in the code
        // moves it on screen.
        float y = 250;
        var create = UiKit.Button(panel, "CreateServer", "CREATE SERVER", Anchors.TopLeft, new Vector2(60, y), size, () => pages.Show(pages.CreateServer), UiTheme.Accent);
        UiKit.Button(panel, "ServerList", "SERVER LIST", Anchors.TopLeft, new Vector2(60, y += 66), size, () =>
        {
            menu.CloseCreateServerMenu();
            pages.Show(pages.ServerList);
            menu.DisplayServerList();
        });
        var quickJoin = UiKit.Button(panel, "QuickJoin", "QUICK JOIN", Anchors.TopLeft, new Vector2(60, y += 66), size, menu.JoinRandomServer);
        UiKit.Button(panel, "Settings", "SETTINGS", Anchors.TopLeft, new Vector2(60, y += 66), size, () =>
        {
            menu.CloseCreateServerMenu();
            pages.Show(pages.Settings);
        });
        // Opens the shop without touching the pages, so the same page is still selected when it
        // closes.
        UiKit.Button(panel, "Shop", "SHOP", Anchors.TopLeft, new Vector2(60, y += 66), size, () => economy.SetActive(true));
        UiKit.Button(panel, "Quit", "QUIT", Anchors.TopLeft, new Vector2(60, y += 66), size, menu.QuitGame, UiTheme.Button);
        // ConnectionRecovery receives these two as its LobbyButtons; a new button that needs the
        // lobby belongs in this array as well.
        return [create, quickJoin];
    }
}

/// <summary>Which page of the menu's right side is showing.</summary>
internal sealed class MenuPages
{
    public Entity? ServerList;
    public Entity? CreateServer;
    public Entity? Settings;

    /// <summary>
    /// Activates the page that matches the argument and deactivates the other two. Pages not built
    /// yet are skipped, and a null argument hides those that exist.
    /// </summary>
    public void Show(Entity? page)
    {
        ServerList?.SetActive(page == ServerList);
        CreateServer?.SetActive(page == CreateServer);
        Settings?.SetActive(page == Settings);
    }
}
