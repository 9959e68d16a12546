/*
 * Checks the weapon list embedded in the game assembly and the reader that turns its JSON into
 * definitions. The shipped text is read as it stands to pin ids, names and mode coverage, then
 * edited in memory, one fault per case, to prove that the reader returns null and names the
 * reason. Text that is not a weapon list goes through the same reader and must be refused without
 * an exception. The catalogue is checked separately, as the cached form of the same list that
 * looks weapons up by id.
 */
using System.Text.Json.Nodes;
using Shooter.Game.Content;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Match;
using Shooter.Game.Weapons;

namespace Shooter.Game.Tests.Weapons;

public sealed class WeaponFileTests
{
    private static string Shipped()
    {
        // The resource is looked up in the assembly that declares WeaponCatalogue, not in the test
        // assembly. A wrong name gives a null stream, and the reader's constructor then throws.
        using var stream = typeof(WeaponCatalogue).Assembly.GetManifestResourceStream(WeaponCatalogue.ResourceName)!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TheShippedListHoldsTwelveWeaponsCoveringEveryModeWithTheKnifeAtTenAndTheLegacyWeaponsAfterThem()
    {
        var all = WeaponFileReader.Read(Shipped(), out var problems);
        Assert.True(all is not null, string.Join("; ", problems));
        Assert.Equal(14, all!.Count);
        // Ids must equal list positions, 0 to 13 in order. The index lookups below, such as
        // all[12] and all[KnifeWeaponId], rely on this.
        Assert.Equal(Enumerable.Range(0, 14), all.Select(w => w.Id));
        // Ids 0 to 11 keep their weapons (saved skins and loadouts refer to them); the legacy weapons follow.
        string[] names = ["Assault Rifle", "Burst Rifle", "Sniper Rifle", "Pump Shotgun", "Pistol", "Revolver", "Submachine Gun",
            "Light Machine Gun", "Rocket Launcher", "Auto Shotgun", "Knife", "Machine Pistol", "Heavy Machine Gun", "Blast Marksman"];
        Assert.Equal(names, all.Select(w => w.Name));
        Assert.All(all.Take(12), w => Assert.Null(w.Legacy));
        Assert.Equal((true, BulletType.Bullet), (all[12].Legacy!.LoopedFire, all[12].Legacy!.BulletType));
        Assert.Equal((false, BulletType.ExplosiveBullet), (all[13].Legacy!.LoopedFire, all[13].Legacy!.BulletType));

        var knife = all[MatchConfiguration.KnifeWeaponId];
        Assert.Equal(("Knife", WeaponClass.Special, PlayerWeapon.WeaponType.knife), (knife.Name, knife.Class, knife.FirstMode.Type));
        Assert.Equal((0, 0), (knife.ClipSize, knife.Clips));

        // The loop runs over the enum itself, so a newly added weapon type fails here until some
        // weapon in the file uses it.
        foreach (var type in Enum.GetValues<PlayerWeapon.WeaponType>().Where(t => t != PlayerWeapon.WeaponType.none))
            Assert.Contains(all, w => w.Uses(type));
        // A weapon with one mode has a null second mode, and OfType drops those nulls before the
        // patterns are checked.
        var modes = all.SelectMany(w => new[] { w.FirstMode, w.SecondMode }).OfType<WeaponModeDefinition>().ToList();
        Assert.Contains(modes, m => m is { Type: PlayerWeapon.WeaponType.bullet, Firing: PlayerWeapon.WeaponFiringType.auto });
        Assert.Contains(modes, m => m is { Type: PlayerWeapon.WeaponType.bullet, Firing: PlayerWeapon.WeaponFiringType.semi });
        Assert.Contains(all, w => w.Class == WeaponClass.Pistol);
        Assert.Contains(all, w => w.Class == WeaponClass.Sniper && w.AimFov < 30);
        Assert.All(all.Where(w => w.Uses(PlayerWeapon.WeaponType.launcher)), w => Assert.NotNull(w.Projectile));
    }

    [Fact]
    public void TheMatchWeaponListIsTheWeaponFile()
    {
        var all = WeaponCatalogue.All;
        Assert.Same(all, WeaponCatalogue.All);
        Assert.Equal("Knife", WeaponCatalogue.Find(10)!.Name);
        Assert.Null(WeaponCatalogue.Find(-1));
        // Ids start at 0 without gaps, so the count is the first id past the end: with 14 weapons,
        // Find(14) must give null.
        Assert.Null(WeaponCatalogue.Find(all.Count));
    }

    // Each case edits the shipped file in one way that must be refused with the reason named.
    public static TheoryData<string, string> BrokenEdits => new()
    {
        { "remove:damage", "missing \"damage\"" },
        { "remove:firstMode", "missing \"firstMode\"" },
        { "remove:clipSize", "missing \"clipSize\"" },
        { "remove:reloadTime", "missing \"reloadTime\"" },
        { "remove:switchTime", "needs \"switchTime\"" },
        { "duplicate-id", "id 3 is used twice" },
        { "gap", "without gaps" },
        { "class:Laser", "unknown class 'Laser'" },
        { "mode:lasers", "unknown type 'lasers'" },
        { "firerate:0", "\"fireRate\" must be more than 0" },
        { "damage:-5", "damage -5 is outside" },
        { "vector:short", "\"aimPosition\" must be three finite numbers" },
        { "launcher-without-projectile", "a launcher needs a \"projectile\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void ABrokenWeaponFileIsRefusedWithItsReason(string edit, string reason)
    {
        // The JSON parser rejects comments by default, so they are skipped here. ToJsonString
        // later writes the edited tree without them.
        var root = JsonNode.Parse(Shipped(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var list = root["weapons"]!.AsArray();
        var rifle = list[0]!.AsObject();
        // Splits at the first colon: "class:Laser" becomes ("class", "Laser"), while "gap" has no
        // colon and gets an empty argument.
        var (kind, arg) = edit.Contains(':') ? (edit[..edit.IndexOf(':')], edit[(edit.IndexOf(':') + 1)..]) : (edit, "");
        switch (kind)
        {
            case "remove": rifle.Remove(arg); break;
            // The weapon at index 3 already has id 3, so giving it to index 4 as well makes the
            // duplicate.
            case "duplicate-id": list[4]!["id"] = 3; break;
            // Taking out index 5 leaves the ids running 3, 4, 6, 7.
            case "gap": list.RemoveAt(5); break;
            case "class": rifle["class"] = arg; break;
            case "mode": rifle["firstMode"]!["type"] = arg; break;
            case "firerate": rifle["firstMode"]!["fireRate"] = 0; break;
            case "damage": rifle["damage"] = int.Parse(arg); break;
            case "vector": rifle["aimPosition"] = new JsonArray(1, 2); break;
            // Index 8 is the Rocket Launcher, whose launcher mode makes the projectile compulsory.
            case "launcher-without-projectile": list[8]!.AsObject().Remove("projectile"); break;
        }
        var read = WeaponFileReader.Read(root.ToJsonString(), out var problems);
        Assert.Null(read);
        // One edit may raise several problems, so the expected reason only has to appear in one of
        // them.
        Assert.Contains(problems, p => p.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"weapons\": []}")]
    [InlineData("{\"weapons\": [null]}")]
    [InlineData("{\"weapons\": [{\"id\": \"zero\"}]}")]
    public void GarbageNeverThrows(string json)
    {
        // An exception from the reader would fail the test by itself; the asserts add that a
        // refusal comes with at least one reason.
        Assert.Null(WeaponFileReader.Read(json, out var problems));
        Assert.NotEmpty(problems);
    }
}
