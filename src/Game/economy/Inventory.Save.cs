using Shooter.Engine;
using Shooter.Game.Match;

namespace Shooter.Game.Economy;

// Loading and saving the inventory's file. It is read once before the first frame and written
// when the app pauses or quits, and also when a match ends or is left, so a crash late in an
// evening does not lose the money earned in it.
public sealed partial class Inventory
{
    private bool _loaded, _loading;

    private string path => World.Data.FullPath(InventorySaveFile.FileName);

    public void LoadInventory()
    {
        if (_loaded) return;
        _loaded = true;
        var data = InventorySaveFile.Read(World.Data, Log);
        if (data is null) return;
        _loading = true;
        int skipped = 0;
        foreach (int id in data.cases ?? [])
        {
            if (IsCase(id)) AddCase(id);
            else skipped++;
        }
        foreach (int id in data.skins ?? [])
        {
            if (IsSkin(id)) AddSkin(id);
            else skipped++;
        }
        foreach (int id in data.allowedSkins ?? [])
        {
            if (IsSkin(id)) ApplySkin(id);
            else skipped++;
        }
        if (skipped > 0) Log.Warning($"The inventory save file names {skipped} ids that are not in the catalogues; they were skipped.");
        money = data.money;
        _loading = false;
        Log.Info($"Inventory loaded: {casesInInventory.Count} cases, {skinsInInventory.Count} skins, {allowedSkins.Count} applied, money {money}.");
    }

    public SaveDataInventory GetSaveDataInventory()
    {
        var caseIds = new List<int>(casesInInventory.Count + 1);
        foreach (var c in casesInInventory) caseIds.Add(c.id);
        // A case being opened is spent but its prize not yet granted; a save in that moment keeps
        // the case, so a paused app that is never resumed loses nothing.
        if (OpenCase.In(World) is { } roulette && roulette.CaseInFlight is int pending) caseIds.Add(pending);
        var applied = new int[allowedSkins.Count];
        int i = 0;
        foreach (var skin in allowedSkins.Values) applied[i++] = skin.id;
        return new SaveDataInventory
        {
            cases = [.. caseIds],
            skins = [.. skinsInInventory.Keys],
            allowedSkins = applied,
            money = money,
        };
    }

    public void SaveInventory()
    {
        var text = InventorySaveFile.Write(GetSaveDataInventory());
        try
        {
            World.Data.WriteAllText(InventorySaveFile.FileName, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The inventory could not be saved to {path}: {ex.Message}");
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveInventory();
    }

    protected override void OnAppQuit()
    {
        // A spin cut short by quitting ends at once and pays its prize before the file is written.
        OpenCase.In(World)?.FinishNow();
        SaveInventory();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Each match scene has its own event bus; the menu has none.
        if (World.FindComponent<EventManager>() is null) return;
        EventManager.StartListening("GameTypeEndGame", SaveInventory);
        EventManager.StartListening("DisableGameType", SaveInventory);
    }
}
