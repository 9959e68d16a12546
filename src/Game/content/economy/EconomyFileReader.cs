/*
 * Turns the JSON text of the skin and case catalogue into an EconomyFile, or into a list of
 * reasons why not. Read parses the text and hands the result to Validate, which replaces null
 * lists with empty ones and adds a message for each fault it meets. A single message is enough for
 * Read to return null, so a caller gets a catalogue that passed every check or nothing. Drops
 * point into the skin list, so their range depends on how many skins the same file holds.
 */
using System.Text.Json;
using Shooter.Game.Content.Maps;

namespace Shooter.Game.Content.Economy;

// Reads and checks the catalogues. A bad file never throws: null and the problems found.
public static class EconomyFileReader
{
    public const int MaxSkins = 1024;
    public const int MaxCases = 256;
    public const int MaxDrops = 64;

    /// <summary>
    /// The deepest value, a field of a drop, sits five levels down (file, case list, case, drop
    /// list, drop). A depth of 8 leaves room for that, and deeper nesting ends as a JsonException
    /// that Read reports.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 8,
    };

    public static EconomyFile? Read(string json, int weaponCount, out List<string> problems)
    {
        problems = [];
        EconomyFile? file;
        try
        {
            file = JsonSerializer.Deserialize<EconomyFile>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            problems.Add($"not a valid catalogue: {e.Message}");
            return null;
        }
        // The JSON text "null" parses without an exception and gives no object.
        if (file is null)
        {
            problems.Add("empty catalogue file");
            return null;
        }
        Validate(file, weaponCount, problems);
        return problems.Count == 0 ? file : null;
    }

    private static void Validate(EconomyFile file, int weaponCount, List<string> problems)
    {
        file.Skins ??= [];
        file.Cases ??= [];
        if (file.Skins.Count is 0 or > MaxSkins) problems.Add($"the catalogue needs 1 to {MaxSkins} skins, not {file.Skins.Count}");
        if (file.Cases.Count is 0 or > MaxCases) problems.Add($"the catalogue needs 1 to {MaxCases} cases, not {file.Cases.Count}");
        // Only the two counts have been checked so far; stopping here keeps the loops below from
        // running over an oversized list.
        if (problems.Count > 0) return;
        for (int i = 0; i < file.Skins.Count; i++)
        {
            var s = file.Skins[i];
            if (s is null) { problems.Add($"skin {i} is null"); continue; }
            string what = $"skin {i} '{s.Name}'";
            if (string.IsNullOrWhiteSpace(s.Name)) problems.Add($"skin {i} has no name");
            if (s.Weapon < 0 || s.Weapon >= weaponCount) problems.Add($"{what} names weapon {s.Weapon}, outside 0..{weaponCount - 1}");
            if (Array.IndexOf(SkinPainter.Patterns, s.Pattern) < 0) problems.Add($"{what} has unknown pattern '{s.Pattern}'");
            s.Colors ??= [];
            if (s.Colors.Count is < 2 or > 4) problems.Add($"{what} needs 2 to 4 colours");
            foreach (var c in s.Colors)
                if (!MapFileReader.TryParseColor(c, out _)) problems.Add($"{what} colour '{c}' is not #RRGGBB");
        }
        for (int i = 0; i < file.Cases.Count; i++)
        {
            var c = file.Cases[i];
            if (c is null) { problems.Add($"case {i} is null"); continue; }
            string what = $"case {i} '{c.Name}'";
            if (string.IsNullOrWhiteSpace(c.Name)) problems.Add($"case {i} has no name");
            if (c.Price <= 0) problems.Add($"{what} needs a positive price");
            if (!MapFileReader.TryParseColor(c.Color, out _)) problems.Add($"{what} colour '{c.Color}' is not #RRGGBB");
            c.Drops ??= [];
            if (c.Drops.Count is 0 or > MaxDrops) { problems.Add($"{what} needs 1 to {MaxDrops} drops"); continue; }
            // Starts below every allowed chance so that a first threshold of 0 passes. After that
            // 60, 90, 99 is accepted, while 60, 60, 99 is refused at the second entry.
            float previous = float.NegativeInfinity;
            foreach (var d in c.Drops)
            {
                if (d is null) { problems.Add($"{what} has a null drop"); continue; }
                if (d.Skin < 0 || d.Skin >= file.Skins.Count) problems.Add($"{what} drops skin {d.Skin}, not in the catalogue");
                // The negated range also refuses NaN, which a drop without a chance keeps from its
                // default; testing for < 0 or > 100 would let it through.
                if (!(d.Chance >= 0 && d.Chance <= 100)) problems.Add($"{what} drop chance {d.Chance} is not between 0 and 100");
                else if (d.Chance <= previous) problems.Add($"{what} drop chances must rise down the table");
                else previous = d.Chance;
            }
            // Every draw from 0 to 99 must meet a threshold, or the table's first entry would
            // silently take the leftover share.
            if (previous < 99) problems.Add($"{what} last drop chance must be 99 or more");
        }
    }
}
