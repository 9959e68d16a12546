/*
 * Registers three named templates, each backed by a method that creates a fresh entity with an
 * ItemVisualize and assigns the widgets it made to that component's fields. The shop list, the
 * inventory grid and the roulette can then fill an item through ItemVisualize without knowing its
 * layout. The sets of assigned fields differ: the shop row has a price, the inventory cell a
 * detail line and the roulette cell a rarity band, while icon and name are common to the three.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Economy;

namespace Shooter.Game.Content.UI;

// The shop and inventory row and the roulette cell, each an ItemVisualize with its labels.
internal static class EconomyTemplates
{
    /// <summary>
    /// Each constant is both the key in the world's templates and the name given to the created
    /// entity.
    /// </summary>
    public const string Row = "EconomyRow";
    public const string Cell = "RouletteCell";
    public const string InventoryCell = "InventoryCell";
    public static readonly Vector2 CellSize = new(150, 176);

    public static void Register(World world)
    {
        // Each name is checked by itself, so a repeated call, or one where some of the names exist
        // already, adds just what is absent.
        if (!world.Templates.Contains(Row)) world.Templates.Register(Row, BuildRow);
        if (!world.Templates.Contains(Cell)) world.Templates.Register(Cell, BuildCell);
        if (!world.Templates.Contains(InventoryCell)) world.Templates.Register(InventoryCell, BuildInventoryCell);
    }

    private static Entity BuildRow()
    {
        var e = Entity.Create(Row);
        // As wide as the ShopList that EconomyScreenBuilder makes for these rows.
        e.AddComponent<UiRect>().Size = new Vector2(500, 68);
        e.AddComponent<UiImage>().Color = UiTheme.Row;
        e.AddComponent<UiButton>().HoverHighlight = UiTheme.CellHover;
        var item = e.AddComponent<ItemVisualize>();
        // The 60 frame leaves 4 above and below in the 68 high row, and the 56 icon centred in it
        // leaves a border of 2.
        var frame = UiKit.Panel(e, "IconFrame", Anchors.Left, new Vector2(8, 0), new Vector2(60, 60), UiTheme.Shadow);
        // The button is on the row's root, so the frame, icon and labels give up pointer hits;
        // otherwise they would take the click meant for the row.
        frame.PointerHit = false;
        var icon = UiKit.Panel(frame.Entity, "Icon", Anchors.Center, Vector2.Zero, new Vector2(56, 56), Color.White);
        icon.PointerHit = false;
        // Weapon art need not be square: it is fitted into the box instead of being stretched to
        // it.
        icon.PreserveAspect = true;
        item.sprite = icon;
        item.nameItem = UiKit.Label(e, "Name", "", UiTheme.Body, UiTheme.Text, Anchors.Left, new Vector2(82, 0), new Vector2(300, 40));
        item.nameItem.PointerHit = false;
        item.priceText = UiKit.Label(e, "Price", "", UiTheme.Body, UiTheme.Accent, Anchors.Right, new Vector2(-18, 0), new Vector2(160, 40), TextAlign.MiddleRight);
        item.priceText.PointerHit = false;
        return e;
    }

    // One owned case or skin in the inventory grid; its background is what the highlight colours.
    private static Entity BuildInventoryCell()
    {
        var e = Entity.Create(InventoryCell);
        e.AddComponent<UiRect>().Size = new Vector2(120, 124);
        e.AddComponent<UiImage>().Color = UiTheme.Row;
        e.AddComponent<UiButton>().HoverHighlight = UiTheme.CellHover;
        var item = e.AddComponent<ItemVisualize>();
        var icon = UiKit.Panel(e, "Icon", Anchors.Top, new Vector2(0, 4), new Vector2(76, 76), Color.White);
        icon.PointerHit = false;
        icon.PreserveAspect = true;
        item.sprite = icon;
        // The two captions stack from the bottom edge: the weapon line spans 4 to 22 and the name
        // starts at 22, so a taller weapon line means raising the name.
        item.nameItem = UiKit.Label(e, "Name", "", UiTheme.Small, UiTheme.Text, Anchors.Bottom, new Vector2(0, -22), new Vector2(124, 24), TextAlign.MiddleCenter);
        item.nameItem.PointerHit = false;
        item.detailText = UiKit.Label(e, "Weapon", "", 14, UiTheme.TextDim, Anchors.Bottom, new Vector2(0, -4), new Vector2(124, 18), TextAlign.MiddleCenter);
        item.detailText.PointerHit = false;
        return e;
    }

    // No gap between cells: the whole pitch is the cell's, so the cursor always stops on a prize.
    private static Entity BuildCell()
    {
        // Unlike the other two templates this one has no UiButton: a roulette cell is only looked
        // at.
        var e = Entity.Create(Cell);
        e.AddComponent<UiRect>().Size = CellSize;
        var item = e.AddComponent<ItemVisualize>();
        // The margin draws the visible gap inside the cell: neighbouring cards appear 8 apart
        // although their cells touch.
        var card = UiKit.FillPanel(e, "Card", UiTheme.PanelLight, margin: 4);
        card.PointerHit = false;
        // The band spans the card exactly: 150 of cell width less the margin of 4 on both sides is
        // 142.
        item.rarityBand = UiKit.Panel(card.Entity, "Band", Anchors.Bottom, Vector2.Zero, new Vector2(142, 8), UiTheme.Accent);
        item.rarityBand.PointerHit = false;
        var icon = UiKit.Panel(card.Entity, "Icon", Anchors.Top, new Vector2(0, 10), new Vector2(116, 116), Color.White);
        icon.PointerHit = false;
        icon.PreserveAspect = true;
        item.sprite = icon;
        // Raised by 12 to stay clear of the 8 high band at the card's bottom.
        item.nameItem = UiKit.Label(card.Entity, "Name", "", UiTheme.Small, UiTheme.Text, Anchors.Bottom, new Vector2(0, -12), new Vector2(136, 30), TextAlign.MiddleCenter);
        item.nameItem.PointerHit = false;
        return e;
    }
}
