/*
 * Plays the armory screen through its buttons and compares the rows shown with the inventory
 * behind them. RouletteFixture.Build supplies the world, inventory, roulette and screen, starting
 * from an optional save text; Open then activates the screen and runs a frame. Rows and Row search
 * the list afresh on each call, because a click can rebuild it and leave an entity found earlier
 * out of date.
 */
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

public sealed class EconomyViewTests
{
    /// <summary>
    /// Gives the active rows in list order as "entity name:label", such as "InventoryCase0:Cheap".
    /// Inactive children are left out, so the result holds only what the player can see.
    /// </summary>
    private static string[] Rows(Entity screen)
    {
        var list = screen.World.Find("InventoryList")!.Transform;
        return [.. Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).Entity).Where(e => e.ActiveSelf).Select(e => e.Name + ":" + e.GetComponent<ItemVisualize>()!.nameItem!.Text)];
    }

    private static Entity Row(Entity screen, string name)
    {
        var list = screen.World.Find("InventoryList")!.Transform;
        // Single throws unless exactly one active row has the name, so a missing or doubled row
        // fails the test here.
        return Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).Entity).Single(e => e.ActiveSelf && e.Name == name);
    }

    private static void Open(TestWorld peer, Entity screen)
    {
        peer.Do(() => screen.SetActive(true));
        peer.Step();
    }

    [Fact]
    public void ANewPlayerSeesAnEmptyInventoryAndTheShopListsEveryCaseWithItsPrice()
    {
        using var h = new WorldHarness();
        var (peer, inv, _, screen) = RouletteFixture.Build(h);
        Open(peer, screen);
        Assert.Empty(Rows(screen));
        var shop = peer.World.Find("ShopList")!.Transform;
        var prices = Enumerable.Range(0, shop.ChildCount).Select(i => shop.GetChild(i).Entity.GetComponent<ItemVisualize>()!)
            .Select(item => item.nameItem!.Text + " " + item.priceText!.Text);
        // Compares order as well as content: the shop rows must follow the catalogue, each reading
        // like "Cheap 100".
        Assert.Equal(inv.cases.Select(c => c.name + " " + c.price), prices);
    }

    [Fact]
    public void BuyingWhileTheViewIsShownAddsTheCaseAfterTheOtherCasesAtOnce()
    {
        using var h = new WorldHarness();
        var (peer, inv, _, screen) = RouletteFixture.Build(h, "{\"cases\":[0],\"skins\":[4],\"allowedSkins\":[],\"money\":300}");
        Open(peer, screen);
        Assert.Equal(["InventoryCase0:Cheap", "InventorySkin0:Skin4"], Rows(screen));
        peer.Do(() => peer.World.Find("ShopCase1")!.GetComponent<UiButton>()!.Click());
        // No frame is stepped after the click, so the list has to be rebuilt within the click
        // itself. The purchase leaves 300 - 250 = 50.
        Assert.Equal(["InventoryCase0:Cheap", "InventoryCase1:Mid", "InventorySkin0:Skin4"], Rows(screen));
        Assert.Equal(50, inv.money);
        // Not enough left: nothing happens.
        peer.Do(() => peer.World.Find("ShopCase0")!.GetComponent<UiButton>()!.Click());
        // The case in this row costs 100, more than the 50 left, so both rows and money must stay
        // as they were.
        Assert.Equal(3, Rows(screen).Length);
        Assert.Equal(50, inv.money);
    }

    [Fact]
    public void ApplyingSkin9AfterSkin7MovesTheHighlight()
    {
        using var h = new WorldHarness();
        var (peer, _, _, screen) = RouletteFixture.Build(h, "{\"cases\":[],\"skins\":[7,9],\"allowedSkins\":[7],\"money\":0}");
        Open(peer, screen);
        var view = peer.Do(() => VizualizeInventory.instance!);
        Color Background(string row) => Row(screen, row).GetComponent<UiImage>()!.Color;
        Assert.Equal(view.selectColor, Background("InventorySkin0"));
        Assert.NotEqual(view.selectColor, Background("InventorySkin1"));
        // Row numbers are positions in the inventory, not ids: row 0 holds skin 7 and row 1 skin
        // 9. Both belong to weapon 3, which can have one applied skin, so applying 9 takes 7 off.
        peer.Do(() => Row(screen, "InventorySkin1").GetComponent<UiButton>()!.Click());
        Assert.NotEqual(view.selectColor, Background("InventorySkin0"));
        Assert.Equal(view.selectColor, Background("InventorySkin1"));
        // Applying it again rebuilds with the same highlight.
        peer.Do(() => Row(screen, "InventorySkin1").GetComponent<UiButton>()!.Click());
        Assert.Equal(view.selectColor, Background("InventorySkin1"));
    }

    [Fact]
    public void TwoCopiesOfACaseAreTwoRowsAndTheSecondRowOpensTheSecondCopy()
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, screen) = RouletteFixture.Build(h, "{\"cases\":[2,2],\"skins\":[],\"allowedSkins\":[],\"money\":0}");
        Open(peer, screen);
        // Kept before the click because both copies share an id and a name; only the reference can
        // tell which one was removed.
        var first = inv.casesInInventory[0];
        Assert.Equal(["InventoryCase0:Dear", "InventoryCase1:Dear"], Rows(screen));
        peer.Do(() => Row(screen, "InventoryCase1").GetComponent<UiButton>()!.Click());
        // The case leaves the inventory as soon as it starts to open, while SlotBeingOpened still
        // gives the row it came from.
        Assert.Same(first, Assert.Single(inv.casesInInventory));
        Assert.True(roulette.isOpening);
        Assert.Equal(1, roulette.SlotBeingOpened);
    }

    [Fact]
    public void TheMoneyLabelFollowsTheMoneyInTheNextFrame()
    {
        using var h = new WorldHarness();
        var (peer, inv, _, screen) = RouletteFixture.Build(h);
        Open(peer, screen);
        var label = peer.World.Find("Money")!.GetComponent<UiText>()!;
        Assert.Equal("0", label.Text);
        peer.Do(() => inv.AddMoney(35));
        // The label is refreshed by the frame, not by AddMoney, so it is read only after a step.
        peer.Step();
        Assert.Equal("35", label.Text);
        Assert.Equal("-12", VisualizeMoney.Dollar(-12));
        Assert.Equal("1500", VisualizeMoney.Dollar(1500));
    }

    [Fact]
    public void EscapeLeavesTheArmoryForTheMenuButNotWhileACaseOpensAndNeverQuits()
    {
        using var h = new WorldHarness();
        var (peer, inv, roulette, screen) = RouletteFixture.Build(h, "{\"cases\":[2],\"skins\":[],\"allowedSkins\":[],\"money\":0}");
        // Puts the component that could quit on Escape into the world, so that the QuitRequested
        // check at the end means something.
        peer.Do(() => peer.World.CreateEntity("QuitOnBack").AddComponent<Shooter.Game.UI.QuitOnBack>());
        Open(peer, screen);
        peer.Do(() => Row(screen, "InventoryCase0").GetComponent<UiButton>()!.Click());
        // Pressed while the case is opening, when the screen must stay up.
        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        h.Step(3);
        Assert.True(screen.ActiveSelf);
        Assert.True(roulette.isOpening);
        peer.SpinToStop(roulette);
        // Waits out the settling time after the spin stops, so that the next Escape is free to
        // close the screen.
        h.RunFor(OpenCase.SettleSeconds + 0.1f);
        peer.Input.Tap(Shooter.Engine.Input.Key.Escape);
        h.Step(3);
        Assert.False(screen.ActiveSelf);
        Assert.False(peer.World.Host.QuitRequested);
        // Case 2 drops only skin 7, with chance 100, so one skin is won whatever the roll.
        Assert.Single(inv.skinsInInventory);
    }
}
