/*
 * Builds the settings page as two overlapping tabs and wires its widgets to three owners.
 * Resolution, quality and display changes go straight to MainMenuUI; the other general widgets,
 * apart from sensitivity, are stored in SettingsPageUI fields; the key buttons go to a
 * KeyBindingsPanel on the controls tab. Fill is the entry point: it adds SettingsPageUI first,
 * because BuildGeneral writes into it.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The settings page of the main menu, in two tabs: general (display, look, field of view,
/// volumes, invert look, the frame-time overlay) and controls (a key for every desktop key control).
/// </summary>
internal static class SettingsPageBuilder
{
    /// <summary>
    /// Two columns of widgets: the left spans 24 to 384 and the right 436 to 796, which leaves a
    /// gap of 52.
    /// </summary>
    private const float Left = 24;
    private const float Right = 436;
    private const float Column = 360;

    public static void Fill(Entity page, MainMenuUI menu, Vector2 size)
    {
        var ui = page.AddComponent<SettingsPageUI>();
        // Both tab buttons get no click action here; they are reached through these fields.
        ui.GeneralTabButton = UiKit.Button(page, "GeneralTab", "GENERAL", Anchors.TopRight, new Vector2(-214, 16), new Vector2(180, 40), null, fontSize: UiTheme.Small);
        ui.ControlsTabButton = UiKit.Button(page, "ControlsTab", "CONTROLS", Anchors.TopRight, new Vector2(-24, 16), new Vector2(180, 40), null, fontSize: UiTheme.Small);

        // Both tabs cover the same rectangle and neither is hidden here, so showing one at a time
        // depends on the GeneralTab and ControlsTab fields.
        var general = UiKit.Node(page, "General", Anchors.TopLeft, Vector2.Zero, size);
        ui.GeneralTab = general;
        BuildGeneral(general, menu, ui);

        var controls = UiKit.Node(page, "Controls", Anchors.TopLeft, Vector2.Zero, size);
        ui.ControlsTab = controls;
        BuildControls(controls, size);
    }

    private static void BuildGeneral(Entity tab, MainMenuUI menu, SettingsPageUI ui)
    {
        Caption(tab, "RESOLUTION", Left, 72);
        // The list has no options at this point; the menu receives the dropdown itself through
        // ResolutionDropDown.
        var resolution = Dropdown(tab, "Resolution", Left, 96);
        resolution.OnValueChanged += menu.SetResolution;
        menu.ResolutionDropDown = resolution;

        Caption(tab, "QUALITY", Left, 152);
        var quality = Dropdown(tab, "Quality", Left, 176);
        quality.AddOptions(tab.World.Host.QualityNames);
        // Options are added first so the current level has an entry to select. Setting it
        // silently, before the handler is attached, keeps building the page from applying the
        // quality again.
        quality.SetValueWithoutNotify(tab.World.Host.QualityLevel);
        quality.OnValueChanged += menu.SetQuality;

        Caption(tab, "DISPLAY", Left, 232);
        // Declared before the button is made because the click action captures this variable to
        // change the caption; by the time of a click it holds the button.
        UiButton? fullScreen = null;
        fullScreen = UiKit.Button(tab, "FullScreen", "WINDOWED", Anchors.TopLeft, new Vector2(Left, 256), new Vector2(Column, 44), () =>
        {
            // The new state comes from the host at the moment of the click, not from the caption,
            // so a mode changed elsewhere still toggles correctly.
            bool next = !tab.World.Host.FullScreen;
            menu.SetFullScreen(next);
            fullScreen!.Label!.Text = next ? "FULL SCREEN" : "WINDOWED";
        });

        Caption(tab, "LOOK SENSITIVITY", Left, 318);
        // The slider helper takes 72 off this width for the value text, so the track itself is 288
        // wide.
        var sensitivity = SettingsWidgets.SensitivitySlider(tab, Anchors.TopLeft, new Vector2(Left, 344), new Vector2(Column, 28));
        SettingsWidgets.BindSensitivity(tab, sensitivity);

        Caption(tab, "FIELD OF VIEW", Left, 390);
        ui.FieldOfViewSlider = SettingsWidgets.Slider(tab, "FieldOfViewSlider", PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView,
            PlayerSettings.DefaultFieldOfView, Anchors.TopLeft, new Vector2(Left, 416), new Vector2(Column, 28), SettingsPageUI.Degrees);

        Caption(tab, "MASTER VOLUME", Right, 72);
        // Volumes run from 0 to 1 and start at full; Percent only formats the number shown beside
        // the track.
        ui.MasterSlider = SettingsWidgets.Slider(tab, "MasterVolumeSlider", 0, 1, 1, Anchors.TopLeft, new Vector2(Right, 98), new Vector2(Column, 28), SettingsPageUI.Percent);
        Caption(tab, "EFFECTS VOLUME", Right, 144);
        ui.EffectsSlider = SettingsWidgets.Slider(tab, "EffectsVolumeSlider", 0, 1, 1, Anchors.TopLeft, new Vector2(Right, 170), new Vector2(Column, 28), SettingsPageUI.Percent);
        Caption(tab, "AMBIENT VOLUME", Right, 216);
        ui.AmbientSlider = SettingsWidgets.Slider(tab, "AmbientVolumeSlider", 0, 1, 1, Anchors.TopLeft, new Vector2(Right, 242), new Vector2(Column, 28), SettingsPageUI.Percent);

        Caption(tab, "LOOK", Right, 300);
        ui.InvertButton = UiKit.Button(tab, "InvertLook", "INVERT LOOK: OFF", Anchors.TopLeft, new Vector2(Right, 324), new Vector2(Column, 44), null, fontSize: UiTheme.Small);
        Caption(tab, "OVERLAY", Right, 384);
        ui.FrameStatsButton = UiKit.Button(tab, "FrameStats", "FRAME TIME / PING: OFF", Anchors.TopLeft, new Vector2(Right, 408), new Vector2(Column, 44), null, fontSize: UiTheme.Small);
        UiKit.Label(tab, "Note", "Changes apply at once, also in a match, and are kept for this profile.", UiTheme.Small, UiTheme.TextDim,
            Anchors.BottomLeft, new Vector2(Left, -16), new Vector2(760, 26));
    }

    private static void BuildControls(Entity tab, Vector2 size)
    {
        var panel = tab.AddComponent<KeyBindingsPanel>(p =>
        {
            p.Normal = UiTheme.Text;
            p.Clash = UiTheme.Bad;
        });
        var buttons = new UiButton[GameControls.All.Length];
        // Rounds up, so an odd count puts the extra control on the left: 13 controls give 7 on the
        // left and 6 on the right.
        int perColumn = (GameControls.All.Length + 1) / 2;
        for (int i = 0; i < GameControls.All.Length; i++)
        {
            var info = GameControls.All[i];
            float x = i < perColumn ? Left : Right;
            // The row restarts at the top of the second column. With 7 per column, index 6 lands
            // at 294 on the left and index 7 at 66 on the right.
            float y = 66 + (i % perColumn) * 38;
            UiKit.Label(tab, "Caption" + info.Control, info.Label, UiTheme.Small, UiTheme.Text, Anchors.TopLeft, new Vector2(x, y), new Vector2(200, 36), TextAlign.MiddleLeft);
            // Caption 200, gap 10 and button 150 add up to the column width of 360. The default
            // key is only the first caption.
            buttons[i] = UiKit.Button(tab, "Key" + info.Control, GameControls.KeyLabel(info.DefaultKey), Anchors.TopLeft, new Vector2(x + 210, y), new Vector2(150, 36), null, fontSize: UiTheme.Small);
        }
        // Entry i belongs to GameControls.All[i], so this array must keep that order and length.
        panel.KeyButtons = buttons;
        panel.StatusText = UiKit.Label(tab, "Status", "", UiTheme.Small, UiTheme.TextDim, Anchors.BottomLeft, new Vector2(Left, -96), new Vector2(size.X - 48, 26));
        UiKit.Label(tab, "Fixed", "Fire and aim stay on the mouse, reload and pause on their on-screen buttons, Escape on its key.",
            UiTheme.Small, UiTheme.TextDim, Anchors.BottomLeft, new Vector2(Left, -66), new Vector2(size.X - 48, 26));
        UiKit.Button(tab, "ResetKeys", "RESET KEYS", Anchors.BottomRight, new Vector2(-24, -14), new Vector2(200, 40), panel.ResetAll, fontSize: UiTheme.Small);
    }

    /// <summary>
    /// The text also serves as the entity's name.
    /// </summary>
    private static void Caption(Entity tab, string text, float x, float y) =>
        UiKit.Label(tab, text, text, UiTheme.Small, UiTheme.TextDim, Anchors.TopLeft, new Vector2(x, y), new Vector2(Column, 24));

    private static UiDropdown Dropdown(Entity tab, string name, float x, float y)
    {
        var dropdown = Ui.Dropdown(tab, [], UiTheme.Body, name);
        // The dropdown is created without a position, so its rectangle is placed afterwards to
        // line up with the column.
        dropdown.Entity.GetComponent<UiRect>()!.Place(Anchors.TopLeft, new Vector2(x, y), new Vector2(Column, 44));
        return dropdown;
    }
}
