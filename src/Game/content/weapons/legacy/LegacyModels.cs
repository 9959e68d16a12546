/*
 * Builds the meshes of two weapons out of boxes and tubes. Build picks a recipe by its kind
 * string; the recipe creates a "Model" entity under the caller's parent, hangs its primitives on
 * that entity and passes it to Parts with four anchor points. The anchors are typed in by hand,
 * not read from the primitives, so moving a barrel or a grip means editing the matching anchor as
 * well.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using static Shooter.Game.Content.Weapons.ModelKit;

namespace Shooter.Game.Content.Weapons;

// Models of the legacy weapons, from primitives like the others (metres; origin on the sight line,
// +Z down the barrel): a heavy machine gun with a belt box and a perforated jacket, and a long
// marksman rifle with a box magazine and a scope whose red band marks its explosive rounds.
public static class LegacyModels
{
    /// <summary>
    /// Has answers from this list but Build from its own switch, so a new kind goes into both: one
    /// listed only here would pass Has and then throw in Build.
    /// </summary>
    public static readonly string[] Kinds = ["hmg", "marksman"];

    /// <summary>
    /// Gunmetal and Dark are used by both recipes, so changing either colour changes both weapons.
    /// </summary>
    private static readonly Material Gunmetal = new(new Color(0.2f, 0.21f, 0.2f));
    private static readonly Material Dark = new(new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Khaki = new(new Color(0.46f, 0.42f, 0.28f));
    private static readonly Material Brass = new(new Color(0.82f, 0.64f, 0.24f));
    private static readonly Material Walnut = new(new Color(0.36f, 0.2f, 0.1f));
    private static readonly Material Warning = new(new Color(0.85f, 0.15f, 0.1f));
    /// <summary>
    /// Unlit, so the aiming dot keeps its red in a dark scene.
    /// </summary>
    private static readonly Material Dot = new(new Color(1f, 0.2f, 0.15f)) { Unlit = true };

    /// <summary>
    /// The match is exact and case-sensitive: "HMG" is not found.
    /// </summary>
    public static bool Has(string kind) => Array.IndexOf(Kinds, kind) >= 0;

    public static WeaponModelParts Build(string kind, Entity parent) => kind switch
    {
        "hmg" => HeavyMachineGun(parent),
        "marksman" => Marksman(parent),
        _ => throw new ArgumentException($"No legacy weapon model recipe '{kind}'.", nameof(kind)),
    };

    private static WeaponModelParts HeavyMachineGun(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.07f, -0.02f), new Vector3(0.1f, 0.11f, 0.5f), Gunmetal).Skin();
        Box(m, "FeedCover", new Vector3(0, -0.008f, 0.0f), new Vector3(0.095f, 0.022f, 0.24f), Dark);
        Tube(m, "Jacket", new Vector3(0, -0.06f, 0.5f), 0.036f, 0.5f, Dark);
        // Centres run from z 0.32 to 0.68 in steps of 0.09, which keeps the vents within the
        // jacket. Their y of -0.022 lies at the jacket's top (-0.06 + 0.036 = -0.024), so they
        // show on its surface.
        for (int i = 0; i < 5; i++)
            Box(m, $"Vent{i}", new Vector3(0, -0.022f, 0.32f + i * 0.09f), new Vector3(0.03f, 0.006f, 0.035f), Gunmetal);
        // Jacket, barrel and flash tube overlap by a centimetre or two along z, which leaves no
        // gap at the joints.
        Tube(m, "Barrel", new Vector3(0, -0.06f, 0.82f), 0.016f, 0.16f, Dark);
        Tube(m, "Flash", new Vector3(0, -0.06f, 0.91f), 0.028f, 0.06f, Dark);
        Box(m, "BeltBox", new Vector3(-0.1f, -0.15f, 0.05f), new Vector3(0.1f, 0.14f, 0.18f), Khaki).Skin();
        // The rounds climb from the top of the belt box towards the receiver: x goes from -0.05 to
        // -0.014 while y rises from -0.075 to -0.045.
        for (int i = 0; i < 4; i++)
            Box(m, $"Round{i}", new Vector3(-0.05f + i * 0.012f, -0.075f + i * 0.01f, 0.05f), new Vector3(0.01f, 0.012f, 0.05f), Brass);
        Box(m, "Grip", new Vector3(0, -0.17f, -0.14f), new Vector3(0.04f, 0.12f, 0.055f), Dark, new Vector3(18, 0, 0));
        Box(m, "CarryHandle", new Vector3(0, 0.02f, 0.18f), new Vector3(0.02f, 0.02f, 0.14f), Dark);
        Box(m, "Stock", new Vector3(0, -0.09f, -0.4f), new Vector3(0.065f, 0.12f, 0.28f), Khaki).Skin();
        Box(m, "ButtPlate", new Vector3(0, -0.09f, -0.545f), new Vector3(0.07f, 0.14f, 0.02f), Dark);
        Box(m, "RearSight", new Vector3(0, -0.005f, -0.16f), new Vector3(0.03f, 0.02f, 0.012f), Dark);
        // Half its height of 0.04 above y -0.02 puts the tip at y 0, exactly on the sight line.
        Box(m, "FrontSight", new Vector3(0, -0.02f, 0.78f), new Vector3(0.006f, 0.04f, 0.008f), Dark);
        // The first anchor lies on the barrel's axis, 1 cm beyond the flash tube's end at z 0.94;
        // the third repeats the centre of the Grip box.
        return Parts(m, new Vector3(0, -0.06f, 0.95f), new Vector3(0.055f, -0.07f, 0.02f), new Vector3(0, -0.17f, -0.14f), new Vector3(0, -0.1f, 0.36f));
    }

    private static WeaponModelParts Marksman(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.09f, -0.02f), new Vector3(0.058f, 0.072f, 0.38f), Gunmetal).Skin();
        Box(m, "Stock", new Vector3(0, -0.11f, -0.4f), new Vector3(0.055f, 0.12f, 0.34f), Walnut).Skin();
        Box(m, "Forend", new Vector3(0, -0.1f, 0.3f), new Vector3(0.06f, 0.06f, 0.32f), Walnut).Skin();
        Tube(m, "Barrel", new Vector3(0, -0.08f, 0.66f), 0.013f, 0.46f, Dark);
        Tube(m, "Brake", new Vector3(0, -0.08f, 0.9f), 0.022f, 0.07f, Dark);
        Box(m, "Magazine", new Vector3(0, -0.18f, 0.06f), new Vector3(0.04f, 0.12f, 0.09f), Dark);
        // The band is 2 mm wider and deeper than the magazine, so its faces stand clear of the
        // magazine's instead of coinciding and flickering.
        Box(m, "MagazineBand", new Vector3(0, -0.2f, 0.06f), new Vector3(0.042f, 0.02f, 0.092f), Warning);
        Box(m, "Grip", new Vector3(0, -0.17f, -0.13f), new Vector3(0.036f, 0.11f, 0.05f), Walnut, new Vector3(18, 0, 0));
        // The scope: an open tube on the line of sight (aiming looks through it), a red band round its
        // front and a dot reticle whose red says the rounds explode.
        OpenTube(m, "Scope", 0f, 0.022f, 0.005f, 0.26f, Dark);
        OpenTube(m, "ScopeBand", 0.11f, 0.026f, 0.004f, 0.03f, Warning);
        Box(m, "ReticleH", new Vector3(0, 0, 0.125f), new Vector3(0.04f, 0.0005f, 0.0005f), Dark);
        Box(m, "ReticleV", new Vector3(0, 0, 0.125f), new Vector3(0.0005f, 0.04f, 0.0005f), Dark);
        // Set 1 mm nearer the eye than the cross hairs, so the dot is drawn over their crossing.
        Box(m, "ReticleDot", new Vector3(0, 0, 0.124f), new Vector3(0.0018f, 0.0018f, 0.0005f), Dot);
        // Each mount spans y -0.055 to -0.021, bridging the receiver's top at -0.054 and the
        // underside of the scope at -0.022.
        Box(m, "ScopeMountF", new Vector3(0, -0.038f, 0.07f), new Vector3(0.02f, 0.034f, 0.02f), Dark);
        Box(m, "ScopeMountR", new Vector3(0, -0.038f, -0.07f), new Vector3(0.02f, 0.034f, 0.02f), Dark);
        return Parts(m, new Vector3(0, -0.08f, 0.94f), new Vector3(0.04f, -0.09f, 0.03f), new Vector3(0, -0.17f, -0.13f), new Vector3(0, -0.12f, 0.3f));
    }
}
