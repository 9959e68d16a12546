/*
 * Builds the in-match panels under one root and stores them, with their texts, on the InGameUI
 * that later shows and fills them. The two spawn menus and the pause menu come from BuildMenu,
 * which sizes a panel by its row count and lets a callback add buttons or sliders at numbered
 * rows. The end screen is built last, as a cover with a central band. The panels start inactive.
 * Build returns the sensitivity slider, which is created inside the pause menu's callback.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>Spawn menus, server information, the pause menu and the end screen.</summary>
internal static class MatchMenusBuilder
{
    /// <summary>
    /// The size of one menu row, for sliders as well as buttons. BuildMenu, Add and both slider
    /// rows derive their spacing from its height: 54 plus a gap of 12 makes a step of 66.
    /// </summary>
    private static readonly Vector2 MenuButton = new(320, 54);

    /// <summary>Builds the menus; returns the pause menu's sensitivity slider.</summary>
    public static UiSlider Build(Entity root, InGameUI ui)
    {
        // Server information sits above the spawn and pause menus.
        var info = UiKit.Panel(root, "ServerInfo", Anchors.Center, new Vector2(0, -205), new Vector2(440, 96), UiTheme.Panel).Entity;
        UiKit.Panel(info, "Accent", Anchors.TopLeft, Vector2.Zero, new Vector2(6, 96), UiTheme.Accent).PointerHit = false;
        ui.ServerNameText = UiKit.Label(info, "ServerName", "", UiTheme.Heading, UiTheme.Text, Anchors.TopLeft, new Vector2(22, 10), new Vector2(400, 40));
        ui.ServerGameTypeText = UiKit.Label(info, "GameType", "", UiTheme.Body, UiTheme.Accent, Anchors.BottomLeft, new Vector2(22, -10), new Vector2(220, 32));
        ui.CurrentMapText = UiKit.Label(info, "Map", "", UiTheme.Body, UiTheme.TextDim, Anchors.BottomRight, new Vector2(-18, -10), new Vector2(200, 32), TextAlign.MiddleRight);
        info.SetActive(false);
        ui.ServerInfoPanel = info;

        // The rows argument must be one more than the highest row index used in the callback, or
        // the last buttons fall outside the panel.
        ui.DMSpawnMenu = BuildMenu(root, "DMSpawnMenu", "READY TO FIGHT", menu =>
        {
            Add(menu, 0, "SPAWN", ui.SpawnButton, UiTheme.Accent);
            Add(menu, 1, "LOADOUT", () => OpenLoadout(ui, "DM"));
            Add(menu, 2, "LEAVE GAME", ui.LeaveGame, UiTheme.Bad);
        }, rows: 3);

        ui.TDMSpawnMenu = BuildMenu(root, "TDMSpawnMenu", "CHOOSE YOUR TEAM", menu =>
        {
            Add(menu, 0, "JOIN RED", ui.JoinRedTeam, UiTheme.RedTeam);
            Add(menu, 1, "JOIN BLUE", ui.JoinBlueTeam, UiTheme.BlueTeam);
            Add(menu, 2, "AUTO ASSIGN", ui.AutoAssign);
            Add(menu, 3, "LOADOUT", () => OpenLoadout(ui, "TDM"));
            Add(menu, 4, "LEAVE GAME", ui.LeaveGame, UiTheme.Bad);
        }, rows: 5);

        // Filled by the callback below. BuildMenu runs that callback before it returns, so the
        // slider is set by the time Build returns it.
        UiSlider? slider = null;
        ui.PauseMenuPanel = BuildMenu(root, "PauseMenu", "PAUSED", menu =>
        {
            Add(menu, 0, "RESUME", ui.ResumeGame, UiTheme.Accent);
            Add(menu, 1, "LOADOUT", () => OpenLoadout(ui, "Pause"));
            slider = SensitivityRow(menu, 2);
            // The rest of the settings live in the main menu; these two matter mid-match.
            var settings = menu.AddComponent<SettingsPageUI>();
            settings.FieldOfViewSlider = SliderRow(menu, 3, "FIELD OF VIEW", "FieldOfViewSlider", PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView,
                PlayerSettings.DefaultFieldOfView, SettingsPageUI.Degrees);
            // The volume runs from 0 to 1 and starts at 1; the formatter turns the value into the
            // text shown.
            settings.MasterSlider = SliderRow(menu, 4, "VOLUME", "MasterVolumeSlider", 0, 1, 1, SettingsPageUI.Percent);
            Add(menu, 5, "LEAVE GAME", ui.LeaveGame, UiTheme.Bad);
        }, rows: 6);

        BuildEndPanel(root, ui);
        return slider!;
    }

    /// <summary>
    /// Makes the two loadout calls in a fixed order, first with the tag of the menu the player came
    /// from: "DM", "TDM" or "Pause".
    /// </summary>
    private static void OpenLoadout(InGameUI ui, string from)
    {
        ui.OpenLoadoutMenu(from);
        ui.OnLoadoutMenu();
    }

    /// <summary>
    /// Creates a titled panel, lets the callback fill it, then hides it. The callback therefore
    /// works on an active panel, and the caller receives it finished.
    /// </summary>
    private static Entity BuildMenu(Entity root, string name, string title, Action<Entity> fill, int rows)
    {
        // 84 for the title area, 66 for each row and 16 at the bottom: 3 rows give 298, 5 give 430
        // and 6 give 496.
        float height = 84 + rows * (MenuButton.Y + 12) + 16;
        var panel = UiKit.Panel(root, name, Anchors.Center, new Vector2(0, height / 2 - 150), new Vector2(400, height), UiTheme.Panel).Entity;
        // With the pivot on the top edge, the panel's top stays 150 above the centre and extra
        // rows grow downwards. The server information ends 157 above the centre, so it clears a
        // menu of any length by 7.
        panel.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        panel.GetComponent<UiRect>()!.Position = new Vector2(0, -150);
        UiKit.Label(panel, "Title", title, UiTheme.Heading, UiTheme.Text, Anchors.Top, new Vector2(0, 18), new Vector2(360, 44), TextAlign.MiddleCenter);
        fill(panel);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The caption is also the entity's name, so changing the text on a button renames its entity.
    /// Row 2, for example, starts at 84 + 2 * 66 = 216.
    /// </summary>
    private static UiButton Add(Entity menu, int row, string caption, Action onClick, Engine.Rendering.Color? color = null) =>
        UiKit.Button(menu, caption, caption, Anchors.Top, new Vector2(0, 84 + row * (MenuButton.Y + 12)), MenuButton, onClick, color);

    /// <summary>
    /// Fits a 22-high caption and a 26-high slider into one 54-high row, leaving 6 between them.
    /// The slider takes the given name and its holder takes that name plus "Row", which keeps the
    /// two apart.
    /// </summary>
    private static UiSlider SliderRow(Entity menu, int row, string caption, string name, float min, float max, float value, Func<float, string> format)
    {
        var line = UiKit.Node(menu, name + "Row", Anchors.Top, new Vector2(0, 84 + row * (MenuButton.Y + 12)), MenuButton);
        UiKit.Label(line, "Caption", caption, UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, Vector2.Zero, new Vector2(200, 22));
        return SettingsWidgets.Slider(line, name, min, max, value, Anchors.BottomLeft, Vector2.Zero, new Vector2(320, 26), format);
    }

    /// <summary>
    /// Same layout as SliderRow, but the slider comes from SensitivitySlider, so no range, start
    /// value or format is passed here.
    /// </summary>
    private static UiSlider SensitivityRow(Entity menu, int row)
    {
        var line = UiKit.Node(menu, "Sensitivity", Anchors.Top, new Vector2(0, 84 + row * (MenuButton.Y + 12)), MenuButton);
        UiKit.Label(line, "Caption", "SENSITIVITY", UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, Vector2.Zero, new Vector2(200, 22));
        return SettingsWidgets.SensitivitySlider(line, Anchors.BottomLeft, new Vector2(0, 0), new Vector2(320, 26));
    }

    /// <summary>
    /// The end screen: a dim cover over the whole view with the result band across the middle. It lets
    /// pointers through, so the menus under it stay usable while the next map is prepared.
    /// </summary>
    private static void BuildEndPanel(Entity root, InGameUI ui)
    {
        var cover = UiKit.FillPanel(root, "EndGame", new Engine.Rendering.Color(0, 0, 0, 0.6f));
        cover.PointerHit = false;
        var panel = cover.Entity;
        var band = UiKit.Panel(panel, "Band", Anchors.Center, new Vector2(0, -20), new Vector2(0, 300), UiTheme.Panel);
        band.PointerHit = false;
        var rect = band.Entity.GetComponent<UiRect>()!;
        // Anchoring to the left and right edges stretches the band across the view. Its width of 0
        // then means nothing is added to that span, while the height stays 300.
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(1, 0.5f);
        UiKit.Panel(band.Entity, "Accent", Anchors.Top, Vector2.Zero, new Vector2(1280, 4), UiTheme.Accent).PointerHit = false;
        UiKit.Label(band.Entity, "Title", "MATCH OVER", UiTheme.Title, UiTheme.Accent, Anchors.Top, new Vector2(0, 22), new Vector2(900, 70), TextAlign.MiddleCenter);
        ui.EndGameReasonText = UiKit.Label(band.Entity, "Reason", "", UiTheme.Heading, UiTheme.Text, Anchors.Top, new Vector2(0, 100), new Vector2(900, 44), TextAlign.MiddleCenter);
        var standings = UiKit.Label(band.Entity, "Standings", "", UiTheme.Body, UiTheme.Text, Anchors.Top, new Vector2(0, 150), new Vector2(900, 96), TextAlign.MiddleCenter);
        standings.Wrap = true;
        // Team standings carry their colours as tags; player names are plain text.
        standings.RichText = true;
        ui.EndGameStandingsText = standings;
        // The countdown component sits on the label's own entity, and the label starts empty. Its
        // row ends at 286, inside the 300-high band.
        UiKit.Label(band.Entity, "Next", "", UiTheme.Small, UiTheme.TextDim, Anchors.Top, new Vector2(0, 256), new Vector2(900, 30), TextAlign.MiddleCenter)
            .Entity.AddComponent<EndPanelCountdown>();
        panel.SetActive(false);
        ui.EndGamePanel = panel;
    }
}
