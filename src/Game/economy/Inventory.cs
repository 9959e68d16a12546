/*
 * Holds what the player owns and can spend, and changes it only through checked methods. OnCreate
 * claims the world's single slot, then OnStart loads the save, which drops ids outside the
 * catalogues, so skins and cases must be filled before that. Changes to cases and skins end in
 * RefreshView, which redraws an open inventory panel.
 */
using Shooter.Engine;

namespace Shooter.Game.Economy;

// The player's local economy: money, owned cases and skins, the skin applied to each weapon, and
// the two catalogues every installation shares. One per world, on an entity kept across scene loads.
public sealed partial class Inventory : Component
{
    private static readonly WorldSlot<Inventory> s_instance = new();

    public static Inventory? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    public float moneyDemage = 1f;
    // The catalogues: index = id.
    public Skin[] skins = [];
    public Case[] cases = [];

    // Weapon id -> the applied skin's catalogue record.
    public readonly Dictionary<int, Skin> allowedSkins = [];
    // Skin id -> a copy of the catalogue record.
    public readonly Dictionary<int, Skin> skinsInInventory = [];
    public readonly List<Case> casesInInventory = [];

    /// <summary>
    /// Stays at 0 or above as long as catalogue prices are not negative.
    /// </summary>
    public int money { get; private set; }

    /// <summary>
    /// Set only on the component that claimed the slot, so a rejected duplicate's OnDestroy does
    /// not clear the real one's slot.
    /// </summary>
    private bool _isInstance;

    protected override void OnCreate()
    {
        var existing = instance;
        if (existing is not null && existing != this)
        {
            Entity.Destroy();
            return;
        }
        instance = this;
        _isInstance = true;
        Entity.SurviveSceneLoads();
        World.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnStart() => LoadInventory();

    protected override void OnDestroy()
    {
        if (!_isInstance) return;
        World.Scenes.Loaded -= OnSceneLoaded;
        s_instance.Set(World, null);
    }

    // Hits pay in one call each; the sum saturates rather than wrapping to a debt.
    public void AddMoney(int plus)
    {
        // Added as long: 2,147,483,000 + 1,000 would wrap negative as int, but here stops at
        // 2,147,483,647. A negative amount takes money away, down to 0 at most.
        long sum = (long)money + plus;
        money = (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    public void BuyCase(int id)
    {
        if (!IsCase(id)) throw new ArgumentOutOfRangeException(nameof(id), id, $"BuyCase: the catalogue has {cases.Length} cases.");
        // Too little money returns silently with nothing changed; a price equal to the money is
        // accepted.
        if (money < cases[id].price) return;
        money -= cases[id].price;
        AddCase(id);
    }

    public void AddCase(int id)
    {
        if (!IsCase(id)) throw new ArgumentOutOfRangeException(nameof(id), id, $"AddCase: the catalogue has {cases.Length} cases.");
        // The clone's id starts at 0, and saving and opening both read it, so it must be set here.
        // The same case may be owned several times.
        var copy = cases[id].CloneObject();
        copy.id = id;
        casesInInventory.Add(copy);
        RefreshView();
    }

    /// <summary>
    /// Takes a position in casesInInventory, not a catalogue id. Later cases move down one, so
    /// slots remembered from before the call go stale.
    /// </summary>
    public void RemoveCase(int idSlot)
    {
        if (idSlot < 0 || idSlot >= casesInInventory.Count)
            throw new ArgumentOutOfRangeException(nameof(idSlot), idSlot, $"RemoveCase: {casesInInventory.Count} cases are owned.");
        casesInInventory.RemoveAt(idSlot);
        RefreshView();
    }

    public void AddSkin(int id)
    {
        if (!IsSkin(id)) throw new ArgumentOutOfRangeException(nameof(id), id, $"AddSkin: the catalogue has {skins.Length} skins.");
        // A skin already owned is ignored, without an error or compensation.
        if (skinsInInventory.ContainsKey(id)) return;
        var copy = skins[id].CloneObject();
        copy.id = id;
        skinsInInventory[id] = copy;
        RefreshView();
    }

    public void ApplySkin(int skinID)
    {
        // Only owned skins can be applied, which is why loading adds the skins before applying
        // them.
        if (skinsInInventory.ContainsKey(skinID) && IsSkin(skinID))
        {
            var skin = skins[skinID];
            skin.id = skinID;
            // Keyed by weapon, so a new skin replaces the one applied before.
            allowedSkins[skin.weapoID] = skin;
            if (!_loading) Log.Info($"Skin applied: {skin.name} (skin {skinID}) on weapon {skin.weapoID}.");
        }
        RefreshView();
    }

    public Skin GetSkin(int WeaponID, out bool haveSkin)
    {
        if (allowedSkins.TryGetValue(WeaponID, out var applied))
        {
            haveSkin = true;
            return applied;
        }
        // The first catalogue skin is only a filler here; callers tell it from an applied one by
        // haveSkin.
        haveSkin = false;
        if (skins.Length == 0) throw new InvalidOperationException("GetSkin: the skin catalogue is empty.");
        return skins[0];
    }

    public bool IsSkin(int id) => id >= 0 && id < skins.Length;

    public bool IsCase(int id) => id >= 0 && id < cases.Length;

    private void RefreshView()
    {
        // Does nothing while the panel is missing or hidden.
        var view = VizualizeInventory.In(World);
        if (view?.parentForItems is { } items && items.Entity.ActiveInHierarchy) view.UpdateVisualize();
    }
}
