/*
 * Builds the shop screen once as a single canvas and returns it switched off, so showing it is a
 * matter of activating the root. Build registers the item templates before anything else, because
 * the shop and the inventory receive template names rather than entities. It then draws the covers
 * and header, and hands the root to BuildShop, BuildInventory and BuildAdButtons, the first two of
 * which lay their content on a panel made by Page. Closing only deactivates the root, so the same
 * entities serve the next opening.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.UI;
using Shooter.Game.Economy;
using Shooter.Game.UI;

namespace Shooter.Game.Content.UI;

// The shop screen of the main menu: the money label, the case shop on the left, the inventory
// on the right, and the roulette above them. Opened by the menu's SHOP button; BACK closes it.
internal static class EconomyScreenBuilder
{
    public const string ScreenName = "EconomyScreen";

    public static Entity Build(World world)
    {
        // Must come before the pages are used: Shop and VizualizeInventory are given only the
        // names of these templates. Register skips names the world already holds, so building the
        // screen again in the same world is fine.
        EconomyTemplates.Register(world);
        var root = UiKit.Canvas(ScreenName, sortOrder: 20, fitWhole: true);
        // Opaque, and taking every pointer: the menu below must neither show through nor be clicked.
        UiKit.FillPanel(root, "Cover", UiTheme.Backdrop);
        var backdrop = UiKit.FillPanel(root, "Backdrop", Engine.Rendering.Color.White);
        backdrop.Sprite = UiTextures.Gradient(UiTheme.PanelLight, UiTheme.Backdrop);

        UiKit.Panel(root, "AccentBar", Anchors.TopLeft, new Vector2(60, 104), new Vector2(120, 5), UiTheme.Accent).PointerHit = false;
        UiKit.Label(root, "Title", "ARMORY", UiTheme.Title, UiTheme.Text, Anchors.TopLeft, new Vector2(56, 36), new Vector2(500, 64));
        UiKit.Label(root, "Subtitle", "cases and weapon skins", UiTheme.Body, UiTheme.TextDim, Anchors.TopLeft, new Vector2(196, 92), new Vector2(400, 30));

        // Elements anchored to the right take a negative X to move inwards, and those anchored to
        // the bottom a negative Y to move up.
        var moneyBox = UiKit.Panel(root, "MoneyBox", Anchors.TopRight, new Vector2(-60, 40), new Vector2(300, 64), UiTheme.Panel).Entity;
        UiKit.Label(moneyBox, "MoneyCaption", "MONEY", UiTheme.Small, UiTheme.TextDim, Anchors.Left, new Vector2(18, 0), new Vector2(100, 30));
        UiKit.Label(moneyBox, "Money", "0", UiTheme.Heading, UiTheme.Accent, Anchors.Right, new Vector2(-18, 0), new Vector2(180, 44), TextAlign.MiddleRight)
            .Entity.AddComponent<VisualizeMoney>();

        BuildShop(root);
        BuildInventory(root);
        UiKit.Button(root, "EconomyBack", "BACK", Anchors.BottomLeft, new Vector2(60, -24), new Vector2(200, 50), () => root.SetActive(false));
        BuildAdButtons(root);
        // Escape goes back to the menu (not out of the game), except while a case is opening.
        // Underneath: an ad or the roulette over it takes that Escape first.
        root.AddComponent<ModalPopup>(p =>
        {
            p.Underneath = true;
            // Confirming does nothing on this screen; only cancelling closes it.
            p.OnConfirm = () => { };
            p.OnCancel = () =>
            {
                // The pattern also covers a missing roulette: with a null instance, or one that is
                // not busy, the screen closes; only IsBusy being true keeps it open.
                if (OpenCase.instance is not { IsBusy: true }) root.SetActive(false);
            };
        });
        root.SetActive(false);
        return root;
    }

    // Each opening of the screen loads one ad per placement; the buttons show them.
    private static void BuildAdButtons(Entity root)
    {
        // Both components sit on the root, the entity that BACK and Escape switch off, so they
        // share the screen's active state.
        var rewarded = root.AddComponent<Ads.RewAd>();
        var interstitial = root.AddComponent<Ads.InterAd>();
        UiKit.Button(root, "WatchAd", "WATCH AD: +150 COINS", Anchors.BottomRight, new Vector2(-60, -24), new Vector2(320, 50), rewarded.ShowAd, UiTheme.AccentDark);
        // The X of -400 clears the button to its right: 60 of margin, 320 of width and a gap of
        // 20.
        UiKit.Button(root, "ShortAd", "SPONSOR BREAK", Anchors.BottomRight, new Vector2(-400, -24), new Vector2(240, 50), interstitial.ShowAd);
    }

    private static void BuildShop(Entity root)
    {
        var page = Page(root, "ShopPage", "SHOP", new Vector2(60, 130), new Vector2(540, 500));
        // The width of 500 equals that of the row built by EconomyTemplates.BuildRow and leaves 20
        // on each side of the 540 page; change the three together.
        var list = UiKit.List(page, "ShopList", Anchors.TopLeft, new Vector2(20, 70), new Vector2(500, 300), 8);
        var audio = page.AddComponent<Engine.Audio.SoundSource>(a => a.SpatialBlend = 0f);
        list.AddComponent<Shop>(s =>
        {
            s.templateCaseShop = EconomyTemplates.Row;
            s.audioSource = audio;
            s.purchaseClip = Audio.EconomyClips.Purchase;
        });
        UiKit.Label(page, "ShopHint", "Click a case to buy it. Money comes from hitting other players.", UiTheme.Small, UiTheme.TextDim,
            Anchors.BottomLeft, new Vector2(20, -16), new Vector2(500, 48));
    }

    private static void BuildInventory(Entity root)
    {
        var page = Page(root, "InventoryPage", "INVENTORY", new Vector2(640, 130), new Vector2(580, 500));
        // This node is the fixed window of 540 by 392; the list inside it is what scrolls, which
        // is why the list is created with no height of its own.
        var view = UiKit.Node(page, "InventoryScroll", Anchors.TopLeft, new Vector2(20, 66), new Vector2(540, 392));
        var scroll = view.AddComponent<UiScrollView>();
        var list = UiKit.List(view, "InventoryList", Anchors.TopLeft, Vector2.Zero, new Vector2(540, 0), 8);
        // Four cells of 120 take 480 of the 540 width and leave 60 for the gaps, so a wider
        // InventoryCell needs this count checked again.
        list.GetComponent<UiList>()!.Columns = 4;
        scroll.Content = list.GetComponent<UiRect>();
        // The hint is a child of the window, not of the list, so it never counts as an item of the
        // list it watches.
        UiKit.Label(view, "InventoryEmpty", "Nothing here yet. Buy a case in the shop!", UiTheme.Body, UiTheme.TextDim,
            Anchors.Top, new Vector2(0, 20), new Vector2(540, 40), TextAlign.MiddleCenter).Entity.AddComponent<EmptyListHint>(h => h.list = list.Transform);
        // Items go under the same transform that EmptyListHint watches; pointing one of them
        // elsewhere would leave the hint out of step with the inventory.
        page.AddComponent<VizualizeInventory>(v =>
        {
            v.parentForItems = list.Transform;
            v.templateItem = EconomyTemplates.InventoryCell;
            v.selectColor = UiTheme.Applied;
            v.selectTextColor = UiTheme.AppliedText;
        });
        UiKit.Label(page, "InventoryHint", "Click a case to open it, a skin to apply it to its weapon (applied skins glow).", UiTheme.Small, UiTheme.TextDim,
            Anchors.BottomLeft, new Vector2(20, -8), new Vector2(540, 36));
    }

    /// <summary>
    /// Makes the titled panel both pages share and returns it as the parent for their content. The
    /// title covers Y 18 to 58, so callers start their lists below that, at 66 and 70.
    /// </summary>
    private static Entity Page(Entity root, string name, string title, Vector2 origin, Vector2 size)
    {
        var page = UiKit.Panel(root, name, Anchors.TopLeft, origin, size, UiTheme.Panel).Entity;
        UiKit.Panel(page, "Band", Anchors.TopLeft, Vector2.Zero, new Vector2(size.X, 5), UiTheme.Accent).PointerHit = false;
        UiKit.Label(page, "Title", title, UiTheme.Heading, UiTheme.Text, Anchors.TopLeft, new Vector2(20, 18), new Vector2(400, 40));
        return page;
    }
}
