using Shooter.Engine;
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

// A small catalogue whose ids match the cases the tests speak of: ten skins (7 and 9 both belong
// to weapon 3), cases priced 100, 250 and 1000, and a mixed case holding every skin.
internal static class EconomyFixture
{
    public static Skin[] Skins() => [.. Enumerable.Range(0, 10).Select(i => new Skin
    {
        id = i,
        name = "Skin" + i,
        weapoID = i is 7 or 9 ? 3 : i % 3,
        skinTexture = new Engine.Rendering.Texture(2, 2) { Name = "tex" + i },
    })];

    public static Case[] Cases() =>
    [
        new Case { id = 0, name = "Cheap", price = 100, skins = [new ChanceCaseItem { skinID = 1, chance = 50 }, new ChanceCaseItem { skinID = 2, chance = 100 }] },
        new Case { id = 1, name = "Mid", price = 250, skins = [new ChanceCaseItem { skinID = 4, chance = 100 }] },
        new Case { id = 2, name = "Dear", price = 1000, skins = [new ChanceCaseItem { skinID = 7, chance = 100 }] },
        // Every skin, a tenth each: a strip of mixed cells.
        new Case { id = 3, name = "Mixed", price = 10, skins = [.. Enumerable.Range(0, 10).Select(i => new ChanceCaseItem { skinID = i, chance = i * 10 + 9 })] },
    ];

    // A peer whose inventory has read its file (written first when given) and is ready.
    public static TestWorld Peer(WorldHarness h, string? saveFile = null, string? dataPath = null, Action<TestWorld>? beforeLoad = null)
    {
        var peer = dataPath is null ? h.AddWorld() : h.AddWorld(new WorldOptions { Name = "disk", DataFolderPath = dataPath });
        if (saveFile is not null) peer.World.Data.WriteAllText(InventorySaveFile.FileName, saveFile);
        beforeLoad?.Invoke(peer);
        peer.Do(() => AddInventory(peer.World));
        peer.Step();
        return peer;
    }

    public static Inventory AddInventory(World world)
    {
        var e = world.CreateEntity("Inventory");
        return e.AddComponent<Inventory>(inv =>
        {
            inv.skins = Skins();
            inv.cases = Cases();
        });
    }

    public static Inventory Inv(this TestWorld peer) => peer.Do(() => Inventory.instance!);

    public static string? SavedText(this TestWorld peer) => peer.World.Data.ReadAllText(InventorySaveFile.FileName);
}
