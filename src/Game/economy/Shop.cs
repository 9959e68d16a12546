/*
 * Builds the shop rows once at start from the inventory's case catalogue, and each row's click
 * handler passes its catalogue index to Buy, which leaves the purchase itself to the inventory.
 */
using Shooter.Engine;
using Shooter.Engine.UI;

namespace Shooter.Game.Economy;

// The shop list: one row per catalogue case with its price; a click buys it.
public sealed class Shop : Component
{
    public string templateCaseShop = "";
    public Engine.Audio.SoundSource? audioSource;
    public Engine.Audio.SoundClip? purchaseClip;

    protected override void OnStart() => VizualizeShopMenu();

    public void VizualizeShopMenu()
    {
        var inventory = Inventory.instance;
        if (inventory is null)
        {
            Log.Warning("Shop: there is no inventory; the shop stays empty.");
            return;
        }
        for (int i = 0; i < inventory.cases.Length; i++)
        {
            var row = World.Templates.Get(templateCaseShop)?.Create(Entity);
            // Every row uses the same template, so one failed creation ends the whole build.
            if (row is null) return;
            var item = row.GetComponent<ItemVisualize>();
            var c = inventory.cases[i];
            if (item?.nameItem is not null) item.nameItem.Text = c.name;
            if (item?.sprite is not null) item.sprite.Sprite = c.icon;
            if (item?.priceText is not null) item.priceText.Text = VisualizeMoney.Dollar(c.price);
            // A for loop's variable is shared by all its lambdas; without this copy, every click
            // would pass the final i, cases.Length, which is past the last case.
            int id = i;
            if (row.GetComponent<UiButton>() is { } button) button.OnClick += () => Buy(id);
            row.Name = "ShopCase" + i;
        }
    }

    private void Buy(int id)
    {
        var inventory = Inventory.instance;
        if (inventory is null) return;
        // The owned-case count tells whether BuyCase added anything; if it is unchanged, neither
        // the log line nor the sound follows.
        int before = inventory.casesInInventory.Count;
        inventory.BuyCase(id);
        if (inventory.casesInInventory.Count == before) return;
        Log.Info($"Bought {inventory.cases[id].name} (case {id}) for {inventory.cases[id].price}; money left {inventory.money}.");
        if (audioSource is not null && purchaseClip is not null) audioSource.PlayOneShot(purchaseClip);
    }
}
