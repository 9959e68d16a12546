using Shooter.Engine;
using Shooter.Game.Economy;

namespace Shooter.Game.Content.Economy;

// The persistent entity that carries the inventory from the menu into every match and back.
public static class InventorySetup
{
    public const string EntityName = "Inventory";

    // Builds it once per world; later calls (every main-menu load) do nothing.
    public static Inventory? BuildPersistent(World world)
    {
        using (world.Enter())
            if (Inventory.instance is not null) return null;
        if (world.FindComponent<Inventory>(includeInactive: true) is not null) return null;
        var root = world.CreateEntity(EntityName);
        root.SurviveSceneLoads();
        return root.AddComponent<Inventory>(inv =>
        {
            inv.skins = EconomyCatalogue.Skins;
            inv.cases = EconomyCatalogue.Cases;
        });
    }
}
