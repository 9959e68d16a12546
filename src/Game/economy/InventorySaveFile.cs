using Shooter.Engine;

namespace Shooter.Game.Economy;

// The save file "Invent" in the profile's data folder: one compact JSON object,
// {"cases":[..],"skins":[..],"allowedSkins":[..],"money":N}. Reading is bounded and never throws:
// a file that cannot be used is moved aside (so it is never silently replaced) and reported.
public static class InventorySaveFile
{
    public const string FileName = "Invent";

    // A real file holds a few hundred ids; these bounds only keep a hostile file from costing
    // memory and time at start.
    public const long MaxBytes = 256 * 1024;
    public const int MaxEntries = 10_000;

    public static string Write(SaveDataInventory data) => Json.Write(data);

    // The stored data, or null when there is no usable file (missing, or moved aside with a log line).
    public static SaveDataInventory? Read(DataFolder folder, DebugLog log)
    {
        string? text;
        bool tooLarge;
        try
        {
            text = folder.ReadAllText(FileName, MaxBytes, out tooLarge);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside(folder, log, $"could not be read ({ex.Message})");
            return null;
        }
        if (tooLarge)
        {
            KeepAside(folder, log, $"is larger than {MaxBytes} bytes");
            return null;
        }
        if (text is null) return null;
        if (!Json.TryRead<SaveDataInventory>(text, out var data, out var error))
        {
            KeepAside(folder, log, $"is not a readable inventory ({Shorten(error)})");
            return null;
        }
        if (Longest(data) > MaxEntries)
        {
            KeepAside(folder, log, $"lists more than {MaxEntries} ids");
            return null;
        }
        if (data.money < 0)
        {
            log.Warning($"The inventory save file holds negative money ({data.money}); reading it as 0.");
            data.money = 0;
        }
        return data;
    }

    private static int Longest(SaveDataInventory d) =>
        Math.Max(d.cases?.Length ?? 0, Math.Max(d.skins?.Length ?? 0, d.allowedSkins?.Length ?? 0));

    private static void KeepAside(DataFolder folder, DebugLog log, string reason)
    {
        try
        {
            var aside = folder.KeepAside(FileName);
            log.Warning($"The inventory save file {reason}; kept as {aside}, starting with an empty inventory.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The inventory save file {reason} and could not be moved aside ({ex.Message}); starting with an empty inventory.");
        }
    }

    // Parser messages quote the offending text; a binary file would fill the log with it.
    private static string Shorten(string error)
    {
        var clean = new string([.. error.Take(160).Select(c => char.IsControl(c) ? '?' : c)]);
        return clean.Length < error.Length ? clean + "..." : clean;
    }
}
