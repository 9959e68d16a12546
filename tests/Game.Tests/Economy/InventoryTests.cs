/*
 * Exercises a peer's inventory inside a harness world: spending money on cases, owning and
 * applying skins, and keeping one live inventory per world. Each test builds its own WorldHarness,
 * so no money or skins carry over between tests. Results are read from the live component, and in
 * places from its save data, because the two have to agree.
 */
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

public sealed class InventoryTests
{
    [Fact]
    public void BuyingWithExactlyThePriceLeavesNothingAndASecondPurchaseDoesNothing()
    {
        using var h = new WorldHarness();
        var inv = EconomyFixture.Peer(h).Inv();
        inv.AddMoney(100);
        inv.BuyCase(0);
        Assert.Equal(0, inv.money);
        Assert.Equal([0], inv.casesInInventory.Select(c => c.id));
        // The balance is 0, so this call must leave both the money and the case list as they were.
        inv.BuyCase(0);
        Assert.Equal(0, inv.money);
        Assert.Single(inv.casesInInventory);

        // 200 pays for two more cases at 100 each. Duplicates stay separate entries, so id 0 is
        // listed three times.
        inv.AddMoney(200);
        inv.BuyCase(0);
        inv.BuyCase(0);
        Assert.Equal([0, 0, 0], inv.casesInInventory.Select(c => c.id));
        Assert.Equal("{\"cases\":[0,0,0],\"skins\":[],\"allowedSkins\":[],\"money\":0}", InventorySaveFile.Write(inv.GetSaveDataInventory()));
    }

    [Fact]
    public void ApplyingASecondSkinOfOneWeaponReplacesTheFirst()
    {
        using var h = new WorldHarness();
        var inv = EconomyFixture.Peer(h).Inv();
        var none = inv.GetSkin(3, out bool have);
        Assert.False(have);
        // With nothing applied the lookup returns catalogue entry 0 itself, not null, so callers
        // have to read the flag.
        Assert.Same(inv.skins[0], none);

        inv.ApplySkin(7);
        inv.GetSkin(3, out have);
        Assert.False(have); // not owned yet

        inv.AddSkin(7);
        // 7 and 9 are both skins of weapon 3, so they compete for one slot.
        inv.AddSkin(9);
        inv.ApplySkin(7);
        Assert.Equal(7, inv.GetSkin(3, out have).id);
        Assert.True(have);
        inv.ApplySkin(9);
        var applied = inv.GetSkin(3, out have);
        Assert.True(have);
        Assert.Equal(9, applied.id);
        Assert.Equal([9], inv.GetSaveDataInventory().allowedSkins!);
        // Another weapon is untouched.
        inv.GetSkin(1, out have);
        Assert.False(have);
    }

    [Fact]
    public void AnOwnedSkinIsNotAddedTwice()
    {
        using var h = new WorldHarness();
        var inv = EconomyFixture.Peer(h).Inv();
        inv.AddSkin(4);
        var first = inv.skinsInInventory[4];
        inv.AddSkin(4);
        Assert.Single(inv.skinsInInventory);
        Assert.Same(first, inv.skinsInInventory[4]);
        // The owned skin is its own object, so changing it leaves the catalogue entry alone.
        Assert.NotSame(inv.skins[4], first);
    }

    [Fact]
    public void MoneyNeverWrapsIntoADebt()
    {
        using var h = new WorldHarness();
        var inv = EconomyFixture.Peer(h).Inv();
        inv.AddMoney(int.MaxValue);
        // Plain int addition would turn int.MaxValue + 25 negative; the balance has to stop at the
        // maximum.
        inv.AddMoney(25);
        Assert.Equal(int.MaxValue, inv.money);
    }

    [Fact]
    public void ASecondInventoryGivesWayToTheFirst()
    {
        using var h = new WorldHarness();
        var peer = EconomyFixture.Peer(h);
        var first = peer.Inv();
        peer.Do(() => EconomyFixture.AddInventory(peer.World));
        peer.Step();
        Assert.Same(first, peer.Inv());
        Assert.Single(peer.World.FindComponents<Inventory>());
    }
}
