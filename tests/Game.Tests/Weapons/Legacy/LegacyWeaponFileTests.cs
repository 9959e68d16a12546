/*
 * Edits one weapon's legacy block in a copy of the embedded weapon file and passes the text to the
 * reader. Broken blocks must give a null result and a problem naming the weapon and the reason;
 * the edge cases must load.
 */
using System.Text.Json.Nodes;
using Shooter.Game.Content.Weapons;

namespace Shooter.Game.Tests.Weapons.Legacy;

// The "legacy" block of a weapon entry is checked like the rest of the file: a bad one refuses the
// file with its reason, never throws.
public sealed class LegacyWeaponFileTests
{
    /// <summary>
    /// Parses a new tree on each call, so one case's edits can't reach another. Comments are
    /// skipped because the JSON parser rejects them by default.
    /// </summary>
    private static JsonNode Shipped()
    {
        using var stream = typeof(WeaponCatalogue).Assembly.GetManifestResourceStream(WeaponCatalogue.ResourceName)!;
        return JsonNode.Parse(new StreamReader(stream).ReadToEnd(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
    }

    /// <summary>
    /// Field, new value (null removes the field), expected reason. The row with 10 relies on the
    /// file's minDamage being 14. Type "1" must fail although .NET enum parsing accepts numeric
    /// strings.
    /// </summary>
    public static TheoryData<string, object?, string> BrokenLegacyBlocks => new()
    {
        { "minDamage", null, "missing \"minDamage\"" },
        { "maxDamage", 10, "maxDamage 10 is below minDamage 14" },
        { "maxDamage", -1, "maxDamage -1 is outside 0 to 10000" },
        { "fireType", "Laser", "unknown fireType 'Laser'" },
        { "fireType", "1", "unknown fireType '1'" },
        { "bulletType", "Nuke", "unknown bulletType 'Nuke'" },
        { "explosionRadius", 1000, "explosionRadius 1000 is outside 0 to 100" },
        { "loopedFire", null, "missing \"loopedFire\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenLegacyBlocks))]
    public void ABrokenLegacyBlockRefusesTheFileWithItsReason(string field, object? value, string reason)
    {
        var root = Shipped();
        // Index 12 must stay the Heavy Machine Gun, since the expected message names it.
        var legacy = root["weapons"]!.AsArray()[12]!["legacy"]!.AsObject();
        if (value is null) legacy.Remove(field);
        else legacy[field] = JsonValue.Create(value);
        Assert.Null(WeaponFileReader.Read(root.ToJsonString(), out var problems));
        Assert.Contains(problems, p => p.Contains("'Heavy Machine Gun' legacy: " + reason, StringComparison.Ordinal));
    }

    [Fact]
    public void EqualBoundsAndAnAbsentRadiusAreAccepted()
    {
        var root = Shipped();
        var legacy = root["weapons"]!.AsArray()[12]!["legacy"]!.AsObject();
        // Equals the file's minDamage, so the range is 14 to 14.
        legacy["maxDamage"] = 14;
        legacy.Remove("explosionRadius");
        var all = WeaponFileReader.Read(root.ToJsonString(), out var problems);
        Assert.True(all is not null, string.Join("; ", problems));
        // The 5 is what the reader supplies for the removed radius.
        Assert.Equal((14, 14, 5), (all![12].Legacy!.MinDamage, all[12].Legacy!.MaxDamage, all[12].Legacy!.ExplosionRadius));
    }
}
