/*
 * Builds the loadout panel and fills InGameUI with references to its widgets, which start out
 * blank or transparent for other code to fill. Build makes two columns, gives each its
 * chosen-weapon header and preview box, then walks the game's weapon list once and puts a button
 * in the column that fits the weapon's class. A weapon is identified throughout by its index in
 * that list. RowPitch and the layout constants keep the buttons between header and preview, and
 * the DONE button and Escape share one way out.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Match;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

/// <summary>
/// The loadout menu: a primary and a secondary column, each with the chosen weapon, the weapon
/// buttons of its classes and a preview of the weapon under the pointer.
/// </summary>
internal static class LoadoutBuilder
{
    /// <summary>
    /// Two columns of 470 and the outer margins of 20 leave a gap of 20 in the 1000 wide panel.
    /// </summary>
    private const float ColumnWidth = 470;

    public static void Build(Entity root, InGameUI ui)
    {
        // Created before the panel so that it lies behind it. It is a sibling, not a child, so
        // DimBehind is given the reference that ties it to the panel.
        var cover = ScoreboardBuilder.Cover(root, "WeaponLoadoutDim");
        var panel = UiKit.Panel(root, "WeaponLoadout", Anchors.Center, new Vector2(0, 30), new Vector2(1000, 610), UiTheme.Board).Entity;
        panel.AddComponent<DimBehind>(d => d.Cover = cover);
        UiKit.Label(panel, "Title", "LOADOUT", UiTheme.Heading, UiTheme.Text, Anchors.Top, new Vector2(0, 14), new Vector2(900, 44), TextAlign.MiddleCenter);

        // With no GameManager or no weapon list the menu is still built, but without weapon
        // buttons. They are made only here, so the list has to be ready before this call.
        var weapons = GameManager.instance?.AllGameWeapons ?? [];
        var primary = Column(panel, "Primary", "PRIMARY", Anchors.TopLeft, new Vector2(20, 64));
        var secondary = Column(panel, "Secondary", "SECONDARY", Anchors.TopRight, new Vector2(-20, 64));
        (ui.WeaponPrimaryPreview, ui.WeaponPrimaryName) = Chosen(primary);
        (ui.WeaponSecondaryPreview, ui.WeaponSecondaryName) = Chosen(secondary);
        (ui.PrimarySelectPreview, ui.PrimarySelectNameText, ui.PrimarySelectDescText) = Preview(primary);
        (ui.SecondarySelectPreview, ui.SecondarySelectNameText, ui.SecondarySelectDescText) = Preview(secondary);

        // Each column counts its own buttons, so both fill without holes however the classes are
        // mixed in the weapon list.
        int primaryRow = 0, secondaryRow = 0;
        // The buttons of a column sit two abreast between the rule and the preview box; a longer list
        // packs its rows closer so the last never runs under the preview.
        float primaryPitch = RowPitch(weapons.Count(w => w.WeaponType is not (WeaponClass.Special or WeaponClass.Pistol)));
        // The two counts must sort weapons as the loop below does, or a column's pitch is worked
        // out for the wrong number of buttons.
        float secondaryPitch = RowPitch(weapons.Count(w => w.WeaponType == WeaponClass.Pistol));
        for (int id = 0; id < weapons.Length; id++)
        {
            var weapon = weapons[id];
            // Skipped weapons still use up their id, which keeps the ids of later weapons equal to
            // their place in AllGameWeapons.
            if (weapon.WeaponType == WeaponClass.Special) continue;
            bool isPrimary = weapon.WeaponType != WeaponClass.Pistol;
            var column = isPrimary ? primary : secondary;
            int row = isPrimary ? primaryRow++ : secondaryRow++;
            float pitch = isPrimary ? primaryPitch : secondaryPitch;
            // Here row is the button's running number in its column, two to a line. Number 3 at a
            // pitch of 46 gets X 20 + 220 = 240 and Y 100 + 46 = 146.
            var position = new Vector2(20 + (row % 2) * 220, ButtonsTop + (row / 2) * pitch);
            // A for loop has one id variable shared by every lambda made in it; the copy pins this
            // weapon's index.
            int weaponId = id;
            // Built without a click handler, because the chooser that handles it needs the button
            // to exist first; it is attached below. The 6 taken off the pitch is the gap between
            // lines.
            var button = UiKit.Button(column, weapon.WeaponName, weapon.WeaponName, Anchors.TopLeft, position, new Vector2(210, pitch - 6), null, fontSize: UiTheme.Small);
            var chooser = button.Entity.AddComponent<LoadoutWeaponButton>(b =>
            {
                b.WeaponID = weaponId;
                b.Primary = isPrimary;
                b.NormalColor = button.Image?.Color ?? UiTheme.Button;
                b.ChosenColor = UiTheme.AccentDark;
            });
            button.OnClick += chooser.Choose;
            // Special weapons are absent from this list, so a position in it is not a weapon id;
            // LoadoutWeaponButton.WeaponID holds that.
            ui.LoadoutSelectionButtons.Add(button);
        }

        // The panel is hidden before InGameUI is told, so OnLoadOutMenuExit runs with the loadout
        // already closed.
        void Done()
        {
            panel.SetActive(false);
            ui.OnLoadOutMenuExit();
        }
        UiKit.Button(panel, "Done", "DONE", Anchors.Bottom, new Vector2(0, -18), new Vector2(260, 50), Done, UiTheme.Accent);
        // Escape is DONE too: back to the menu the loadout was opened from.
        panel.AddComponent<Shooter.Game.UI.ModalPopup>(p =>
        {
            p.OnCancel = Done;
            p.OnConfirm = () => { };
        });

        panel.SetActive(false);
        ui.WeaponLoadoutPanel = panel;
    }

    private const float ButtonsTop = 100;
    /// <summary>
    /// From its top at 64 a column ends at 524, above the DONE button, which starts at 542 in the
    /// 610 high panel.
    /// </summary>
    private const float ColumnHeight = 460;
    private const float PreviewHeight = 110;
    private const float PreviewMargin = 16;

    // Distance between button rows: 46 while the rows fit, less once they would reach the preview.
    private static float RowPitch(int buttons)
    {
        // Rounds up, so an odd last button gets a line of its own: 5 buttons make 3 rows.
        int rows = (buttons + 1) / 2;
        float room = ColumnHeight - PreviewMargin - PreviewHeight - ButtonsTop - 6;
        // The room is 460 - 16 - 110 - 100 - 6 = 228. Up to four rows (8 buttons) keep the full
        // 46; five would get 45.6, floored to 45. An empty column gets 46, which nothing uses.
        return rows == 0 ? 46 : MathF.Min(46, MathF.Floor(room / rows));
    }

    private static Entity Column(Entity panel, string name, string title, Vector2 anchor, Vector2 position)
    {
        var column = UiKit.Panel(panel, name, anchor, position, new Vector2(ColumnWidth, ColumnHeight), UiTheme.PanelLight).Entity;
        UiKit.Label(column, "Title", title, UiTheme.Body, UiTheme.Accent, Anchors.TopLeft, new Vector2(20, 10), new Vector2(200, 30));
        return column;
    }

    /// <summary>
    /// Adds the column's header: icon, name and the rule beneath. The icon starts at alpha 0, so no
    /// white square shows before a weapon is set. The name's offset of 114 is the icon's 20 margin
    /// and 84 width plus a gap of 10.
    /// </summary>
    private static (UiImage, UiText) Chosen(Entity column)
    {
        var icon = UiKit.Panel(column, "ChosenIcon", Anchors.TopRight, new Vector2(-20, 10), new Vector2(84, 42), Engine.Rendering.Color.White.WithAlpha(0));
        icon.PointerHit = false;
        var name = UiKit.Label(column, "ChosenName", "", UiTheme.Body, UiTheme.Text, Anchors.TopRight, new Vector2(-114, 10), new Vector2(220, 42), TextAlign.MiddleRight);
        UiKit.Panel(column, "Rule", Anchors.TopLeft, new Vector2(20, 60), new Vector2(ColumnWidth - 40, 2), UiTheme.TextDim.WithAlpha(0.3f)).PointerHit = false;
        return (icon, name);
    }

    private static (UiImage, UiText, UiText) Preview(Entity column)
    {
        // Sized by the constants RowPitch subtracts, so changing the box's height or margin there
        // also moves the limit for the buttons.
        var box = UiKit.Panel(column, "Preview", Anchors.BottomLeft, new Vector2(20, -PreviewMargin), new Vector2(ColumnWidth - 40, PreviewHeight), UiTheme.Panel).Entity;
        var icon = UiKit.Panel(box, "Icon", Anchors.Left, new Vector2(12, 0), new Vector2(150, 75), Engine.Rendering.Color.White.WithAlpha(0));
        icon.PointerHit = false;
        var name = UiKit.Label(box, "Name", "", UiTheme.Body, UiTheme.Text, Anchors.TopLeft, new Vector2(176, 10), new Vector2(240, 30));
        // This prompt stands until other code replaces the text through the returned label.
        var desc = UiKit.Label(box, "Description", "Point at a weapon to see what it does.", UiTheme.Small - 2, UiTheme.TextDim, Anchors.TopLeft, new Vector2(176, 42), new Vector2(240, 60), TextAlign.UpperLeft);
        desc.Wrap = true;
        return (icon, name, desc);
    }
}
