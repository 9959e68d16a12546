using Shooter.Game.Content.Weapons;
using Shooter.Game.Economy;
using Shooter.Game.Content.Maps;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.Economy;

// The skin and case catalogues shipped inside the game assembly, read, checked and painted once
// and shared by every world: each installation holds the same ids, textures and prices.
public static class EconomyCatalogue
{
    public const string ResourceName = "economy/Economy.json";

    private static (Skin[] Skins, Case[] Cases)? s_loaded;
    private static readonly object Gate = new();

    public static Skin[] Skins => Load().Skins;

    // Any world can look a skin id up, with or without an inventory (avatars in a showcase, tests);
    // the economy code cannot name this catalogue, so it is offered when the game assembly loads.
    // Only a delegate is stored there: the file is read and painted at the first look-up.
#pragma warning disable CA2255 // a game assembly wiring its own layers, not a library
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void OfferToSkinLookups() => SkinTextures.RegisterSource(() => Skins);
#pragma warning restore CA2255

    public static Case[] Cases => Load().Cases;

    private static (Skin[] Skins, Case[] Cases) Load()
    {
        lock (Gate)
        {
            if (s_loaded is { } done) return done;
            using var stream = typeof(EconomyCatalogue).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new InvalidOperationException($"The catalogue resource '{ResourceName}' is missing from the game assembly.");
            using var reader = new StreamReader(stream);
            var file = EconomyFileReader.Read(reader.ReadToEnd(), WeaponCatalogue.All.Count, out var problems)
                ?? throw new InvalidOperationException("The shipped skin and case catalogue is broken: " + string.Join("; ", problems));
            var built = (Build(file.Skins), Build(file.Cases));
            SkinTextures.Register(built.Item1);
            s_loaded = built;
            return built;
        }
    }

    private static Skin[] Build(List<SkinEntry> entries)
    {
        var skins = new Skin[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var colors = e.Colors.Select(c =>
            {
                MapFileReader.TryParseColor(c, out var v);
                return new Color(v.X, v.Y, v.Z, v.W);
            }).ToArray();
            var texture = SkinPainter.Paint(e.Pattern, colors, seed: 7919 * (i + 1), e.Name);
            var silhouette = WeaponIcons.For(WeaponCatalogue.All[e.Weapon].Class).Texture;
            skins[i] = new Skin
            {
                id = i,
                name = e.Name,
                weapoID = e.Weapon,
                skinTexture = texture,
                icon = EconomyIcons.ForSkin(texture, silhouette, e.Name),
            };
        }
        return skins;
    }

    private static Case[] Build(List<CaseEntry> entries)
    {
        var cases = new Case[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            cases[i] = new Case
            {
                id = i,
                name = e.Name,
                price = e.Price,
                icon = EconomyIcons.ForCase(e.Color, e.Name),
                skins = [.. e.Drops.Select(d => new ChanceCaseItem { skinID = d.Skin, chance = d.Chance })],
            };
        }
        return cases;
    }
}
