using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Game.Economy;

// The inventory list: the owned cases (a click opens one on the roulette), then the owned skins
// (a click applies one); the applied skins are highlighted. Rebuilt whole on every change.
public sealed class VizualizeInventory : Component
{
    private static readonly WorldSlot<VizualizeInventory> s_instance = new();

    public static VizualizeInventory? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    // The view of a given world, for callers that may run outside a stepping world.
    internal static VizualizeInventory? In(World world) => s_instance.Get(world);

    public Transform? parentForItems;
    public Color selectColor = new(1f, 0.62f, 0.12f, 1f);
    // The weapon line on an applied skin's cell: the usual dim grey does not read on the highlight.
    public Color? selectTextColor;
    public string templateItem = "";

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (s_instance.Get(World) == this) s_instance.Set(World, null);
    }

    protected override void OnEnable() => UpdateVisualize();

    public void UpdateVisualize()
    {
        var inventory = Inventory.instance;
        if (parentForItems is null || inventory is null) return;
        for (int i = parentForItems.ChildCount - 1; i >= 0; i--)
        {
            // Hidden at once so the list lays out only the new rows; gone at the end of the frame.
            var child = parentForItems.GetChild(i).Entity;
            child.SetActive(false);
            child.Destroy();
        }
        int n = 0;
        foreach (var owned in inventory.casesInInventory)
        {
            var row = NewRow(owned.name, owned.icon, "InventoryCase" + n++);
            if (row is null) return;
            var theCase = owned;
            row.GetComponent<UiButton>()?.OnClick += () => OpenOwnedCase(theCase);
        }
        n = 0;
        foreach (var skin in inventory.skinsInInventory.Values)
        {
            var row = NewRow(skin.name, skin.icon, "InventorySkin" + n++);
            if (row is null) return;
            if (row.GetComponent<ItemVisualize>()?.detailText is { } detail) detail.Text = WeaponName(skin.weapoID);
            int id = skin.id;
            row.GetComponent<UiButton>()?.OnClick += () => Inventory.instance?.ApplySkin(id);
            var applied = inventory.GetSkin(skin.weapoID, out bool haveSkin);
            if (haveSkin && applied.id == skin.id) SelectSkinItem(row);
        }
    }

    public void SelectSkinItem(Entity itemSkin)
    {
        var image = FirstImage(itemSkin);
        if (image is not null) image.Color = selectColor;
        if (selectTextColor is { } text && itemSkin.GetComponent<ItemVisualize>()?.detailText is { } detail) detail.Color = text;
    }

    private static UiImage? FirstImage(Entity e)
    {
        if (e.GetComponent<UiImage>() is { } own) return own;
        for (int i = 0; i < e.Transform.ChildCount; i++)
            if (FirstImage(e.Transform.GetChild(i).Entity) is { } found) return found;
        return null;
    }

    private Entity? NewRow(string name, Sprite? icon, string entityName)
    {
        var row = World.Templates.Get(templateItem)?.Create(parentForItems!.Entity);
        if (row is null) return null;
        row.Name = entityName;
        var item = row.GetComponent<ItemVisualize>();
        if (item?.nameItem is not null) item.nameItem.Text = name;
        if (item?.sprite is not null) item.sprite.Sprite = icon;
        if (item?.priceText is not null) item.priceText.Text = "";
        if (item?.detailText is not null) item.detailText.Text = "";
        return row;
    }

    private static string WeaponName(int weaponId)
    {
        var weapons = Match.GameManager.instance?.AllGameWeapons;
        return weapons is not null && weaponId >= 0 && weaponId < weapons.Length ? weapons[weaponId].WeaponName : "";
    }

    // The row's case is found again by identity: earlier rows may have been opened since.
    private static void OpenOwnedCase(Case owned)
    {
        var inventory = Inventory.instance;
        var roulette = OpenCase.instance;
        if (inventory is null || roulette is null) return;
        int slot = inventory.casesInInventory.IndexOf(owned);
        if (slot >= 0) roulette.StartOpen(slot);
    }
}
