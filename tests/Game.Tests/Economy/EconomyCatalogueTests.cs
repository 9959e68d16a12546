/*
 * Holds the shipped economy catalogue to its rules and checks that EconomyFileReader refuses a
 * broken one with a fitting reason. The shipped data is read from static catalogues, so no world
 * is built. A skin's id doubles as its index and as the key for SkinTextures, and the first test
 * ties the three together.
 */
using Shooter.Game.Content.Weapons;
using Shooter.Game.Content;
using Shooter.Game.Content.Economy;
using Shooter.Game.Economy;

namespace Shooter.Game.Tests.Economy;

public sealed class EconomyCatalogueTests
{
    [Fact]
    public void TheShippedCatalogueHasTwoSkinsForSixWeaponsAndThreeCases()
    {
        var skins = EconomyCatalogue.Skins;
        Assert.True(skins.GroupBy(s => s.weapoID).Count(g => g.Count() >= 2) >= 6);
        Assert.True(EconomyCatalogue.Cases.Length >= 3);
        for (int i = 0; i < skins.Length; i++)
        {
            // The id must equal the position in the array, since SkinTextures.Get is asked with
            // the same number; reordering skins without renumbering them fails here.
            Assert.Equal(i, skins[i].id);
            Assert.InRange(skins[i].weapoID, 0, WeaponCatalogue.All.Count - 1);
            Assert.NotNull(skins[i].skinTexture);
            Assert.NotNull(skins[i].icon);
            Assert.Same(skins[i].skinTexture, SkinTextures.Get(i));
        }
        Assert.All(EconomyCatalogue.Cases, c => Assert.True(c.price > 0 && c.skins.Length > 0 && c.icon is not null));
        // Ids just outside either end give null instead of throwing.
        Assert.Null(SkinTextures.Get(-1));
        Assert.Null(SkinTextures.Get(skins.Length));
    }

    [Fact]
    public void EverySkinLooksDifferentFromEveryOther()
    {
        var skins = EconomyCatalogue.Skins;
        var looks = skins.Select(s => Fingerprint(s.skinTexture!)).ToArray();
        for (int a = 0; a < looks.Length; a++)
            for (int b = a + 1; b < looks.Length; b++)
                Assert.True(looks[a] != looks[b], $"{skins[a]} and {skins[b]} paint the same pixels");
    }

    /// <summary>
    /// Samples 16 pixels, x going from 0 to 60 in steps of 4 while y climbs by 7 and wraps at the
    /// height: in a texture 64 high, i = 10 reads (40, 6). Skins that differ only between the
    /// samples would count as equal.
    /// </summary>
    private static string Fingerprint(Engine.Rendering.Texture t) =>
        string.Join(",", Enumerable.Range(0, 16).Select(i => t.GetPixel(i * 4, (i * 7) % t.Height).ToString()));

    /// <summary>
    /// Chances are rising thresholds, not shares: 60 then 40 is refused although it adds up to 100,
    /// and a last value of 80 is refused because it must reach at least 99. Weapon 99 works as a
    /// bad id only while the weapon catalogue is shorter than that.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not a valid catalogue")]
    [InlineData("{\"skins\":[],\"cases\":[]}", "needs 1 to")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":99,\"pattern\":\"camo\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":1,\"drops\":[{\"skin\":0,\"chance\":100}]}]}", "names weapon 99")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":0,\"pattern\":\"plaid\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":1,\"drops\":[{\"skin\":0,\"chance\":100}]}]}", "unknown pattern")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":0,\"pattern\":\"camo\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":1,\"drops\":[{\"skin\":3,\"chance\":100}]}]}", "drops skin 3")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":0,\"pattern\":\"camo\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":1,\"drops\":[{\"skin\":0,\"chance\":60},{\"skin\":0,\"chance\":40}]}]}", "must rise")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":0,\"pattern\":\"camo\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":1,\"drops\":[{\"skin\":0,\"chance\":80}]}]}", "99 or more")]
    [InlineData("{\"skins\":[{\"name\":\"A\",\"weapon\":0,\"pattern\":\"camo\",\"colors\":[\"#000000\",\"#FFFFFF\"]}],\"cases\":[{\"name\":\"C\",\"price\":0,\"drops\":[{\"skin\":0,\"chance\":100}]}]}", "positive price")]
    public void ABrokenCatalogueIsRefusedWithItsReason(string json, string reason)
    {
        Assert.Null(EconomyFileReader.Read(json, WeaponCatalogue.All.Count, out var problems));
        // Only one of the problems has to contain the reason, so the reader may report others
        // beside it.
        Assert.Contains(problems, p => p.Contains(reason));
    }
}
