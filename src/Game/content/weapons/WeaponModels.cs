/*
 * Builds the weapon models that WeaponTemplates puts in the player's view and in the avatars'
 * hands, plus the model of the flying projectile. Build picks a recipe by kind; the recipe makes a
 * "Model" child under the given parent, fills it with boxes, tubes and balls at fixed places, and
 * ends in Parts, which turns plain positions into the points of a WeaponModelParts. The recipes
 * keep no state between calls apart from the shared materials. Sights, muzzle point and hand
 * points are separate numbers, so moving a part means moving the points that belong to it as well.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;
using static Shooter.Game.Content.Weapons.ModelKit;

namespace Shooter.Game.Content.Weapons;

// The points of a built weapon model that the weapon code uses.
// Grip is where the right hand holds the weapon, LeftHand where the other hand supports it (none for a knife).
public sealed record WeaponModelParts(Entity Root, Entity Muzzle, Entity ShellPort, Entity Grip, Entity? LeftHand);

// Weapon models from primitives and generated meshes, one recipe per model kind of the weapon file,
// in real sizes (metres). The model's origin lies on the line of sight over the sights and +Z runs
// down the barrel, so a holder placed on the camera axis aims along the sights. Parts a skin
// recolours carry the "SkinMesh" tag.
public static class WeaponModels
{
    /// <summary>
    /// Editing a colour here changes it in each recipe that names the material. Polymer and Tan are
    /// also passed to Rifle as its furniture, and that colour and the brass selector are all that
    /// separate "rifle" from "burst".
    /// </summary>
    private static readonly Material Steel = new(new Color(0.16f, 0.17f, 0.19f));
    private static readonly Material DarkSteel = new(new Color(0.09f, 0.09f, 0.1f));
    private static readonly Material Polymer = new(new Color(0.22f, 0.23f, 0.22f));
    private static readonly Material Tan = new(new Color(0.55f, 0.47f, 0.33f));
    private static readonly Material Olive = new(new Color(0.3f, 0.34f, 0.22f));
    private static readonly Material Wood = new(new Color(0.42f, 0.26f, 0.13f));
    private static readonly Material Blade = new(new Color(0.78f, 0.8f, 0.83f));
    private static readonly Material Brass = new(new Color(0.8f, 0.62f, 0.25f));
    private static readonly Material Glass = new(new Color(0.25f, 0.45f, 0.55f));
    /// <summary>
    /// Unlit, so the aiming marks (the front dot and the shotgun's bead) keep their colour in dark
    /// places, where a lit material would fade into the scene.
    /// </summary>
    private static readonly Material Sight = new(new Color(0.95f, 0.5f, 0.1f)) { Unlit = true };

    /// <summary>
    /// The kind has to match a name exactly, case included. The names listed here are tried first,
    /// so a legacy model with the same name is never reached through this switch. A kind that
    /// neither side knows throws. The caller scales or moves the returned Root, not the parent. A
    /// new kind usually wants an entry in WeaponTemplates.HoldOf too, or it gets the long-gun
    /// placement there.
    /// </summary>
    public static WeaponModelParts Build(string kind, Entity parent) => kind switch
    {
        "rifle" => Rifle(parent, Polymer, burst: false),
        "burst" => Rifle(parent, Tan, burst: true),
        "sniper" => Sniper(parent),
        "shotgun" => Shotgun(parent, pump: true),
        "autoshotgun" => Shotgun(parent, pump: false),
        "pistol" => Pistol(parent, revolver: false),
        "revolver" => Pistol(parent, revolver: true),
        "smg" => Smg(parent, machinePistol: false),
        "machinepistol" => Smg(parent, machinePistol: true),
        "lmg" => Lmg(parent),
        "launcher" => Launcher(parent),
        "knife" => Knife(parent),
        _ when LegacyModels.Has(kind) => LegacyModels.Build(kind, parent),
        _ => throw new ArgumentException($"No weapon model recipe '{kind}'.", nameof(kind)),
    };

    /// <summary>
    /// Keeps everything just below y = 0, the line of sight, so that aiming looks over the sights.
    /// The rear blades top out at -0.012 + 0.01 = -0.002 and the front post at -0.014 + 0.011 =
    /// -0.003. Callers choose only the two z positions, so the top of their model has to lie close
    /// under the line for the sights to touch it.
    /// </summary>
    private static void IronSights(Entity m, float rearZ, float frontZ)
    {
        // The blades are 0.008 wide at x = -0.011 and 0.011, so their inner edges are at 0.007 on
        // either side. That leaves a gap of 0.014, in which the 0.005 wide front post is seen.
        Box(m, "RearSightL", new Vector3(-0.011f, -0.012f, rearZ), new Vector3(0.008f, 0.02f, 0.015f), Steel);
        Box(m, "RearSightR", new Vector3(0.011f, -0.012f, rearZ), new Vector3(0.008f, 0.02f, 0.015f), Steel);
        Box(m, "FrontSight", new Vector3(0, -0.014f, frontZ), new Vector3(0.005f, 0.022f, 0.008f), Steel);
        // Set 0.005 towards the shooter: the post's rear face is 0.004 behind its centre, so the
        // dot stands out of that face by 0.002 instead of being buried in the post.
        Box(m, "FrontDot", new Vector3(0, -0.004f, frontZ - 0.005f), new Vector3(0.004f, 0.004f, 0.002f), Sight);
    }

    /// <summary>
    /// The numbers of a part read as centre, then size; for a tube they are centre, radius and
    /// length, along the barrel unless a rotation follows. The barrel here runs from 0.52 - 0.11 =
    /// 0.41 to 0.63, inside the handguard at one end and the brake at the other. Parts overlap or
    /// touch like this so that no gaps show.
    /// </summary>
    private static WeaponModelParts Rifle(Entity parent, Material furniture, bool burst)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.055f, 0.0f), new Vector3(0.06f, 0.075f, 0.42f), Steel).Skin();
        Box(m, "TopRail", new Vector3(0, -0.022f, 0.0f), new Vector3(0.03f, 0.012f, 0.36f), DarkSteel);
        Box(m, "Handguard", new Vector3(0, -0.055f, 0.32f), new Vector3(0.062f, 0.065f, 0.24f), furniture).Skin();
        Tube(m, "Barrel", new Vector3(0, -0.045f, 0.52f), 0.011f, 0.22f, DarkSteel);
        Tube(m, "Brake", new Vector3(0, -0.045f, 0.64f), 0.017f, 0.05f, DarkSteel);
        Box(m, "Magazine", new Vector3(0, -0.16f, 0.09f), new Vector3(0.032f, 0.17f, 0.07f), DarkSteel, new Vector3(-12, 0, 0));
        Box(m, "Grip", new Vector3(0, -0.14f, -0.08f), new Vector3(0.034f, 0.11f, 0.045f), furniture, new Vector3(18, 0, 0));
        Box(m, "Trigger", new Vector3(0, -0.105f, -0.02f), new Vector3(0.006f, 0.03f, 0.012f), DarkSteel);
        Box(m, "Stock", new Vector3(0, -0.07f, -0.34f), new Vector3(0.05f, 0.1f, 0.26f), furniture).Skin();
        Box(m, "ButtPad", new Vector3(0, -0.075f, -0.475f), new Vector3(0.052f, 0.125f, 0.02f), DarkSteel);
        // The receiver's side is at x = 0.03; the selector spans 0.031 to 0.037, so it shows on
        // the right side only.
        if (burst) Box(m, "Selector", new Vector3(0.034f, -0.06f, -0.03f), new Vector3(0.006f, 0.02f, 0.04f), Brass);
        // The front sight goes on the handguard, which ends at 0.32 + 0.12 = 0.44. Its foot at
        // -0.025 sinks slightly into the handguard's top at -0.0225.
        IronSights(m, -0.14f, 0.42f);
        // The points come in the order muzzle, shell port, grip, left hand. All are plain vectors,
        // so the compiler won't notice two that are swapped. The muzzle at 0.67 lies just ahead of
        // the brake's end at 0.665, and the left hand just under the handguard.
        return Parts(m, new Vector3(0, -0.045f, 0.67f), new Vector3(0.035f, -0.045f, 0.05f), new Vector3(0, -0.14f, -0.08f), new Vector3(0, -0.09f, 0.3f));
    }

    /// <summary>
    /// The receiver sits lower than the rifle's, its top at -0.05, because the scope takes the
    /// space around the line of sight. This recipe has no iron sights; the reticle does their work.
    /// </summary>
    private static WeaponModelParts Sniper(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.085f, -0.02f), new Vector3(0.055f, 0.07f, 0.36f), Steel).Skin();
        Box(m, "Stock", new Vector3(0, -0.1f, -0.38f), new Vector3(0.055f, 0.12f, 0.34f), Olive).Skin();
        Box(m, "Cheek", new Vector3(0, -0.055f, -0.36f), new Vector3(0.045f, 0.03f, 0.18f), Olive);
        Box(m, "Forend", new Vector3(0, -0.095f, 0.28f), new Vector3(0.058f, 0.06f, 0.3f), Olive).Skin();
        Tube(m, "Barrel", new Vector3(0, -0.075f, 0.62f), 0.012f, 0.5f, DarkSteel);
        Tube(m, "Suppressor", new Vector3(0, -0.075f, 0.9f), 0.02f, 0.1f, DarkSteel);
        Box(m, "Bolt", new Vector3(0.04f, -0.07f, -0.06f), new Vector3(0.04f, 0.012f, 0.012f), Steel);
        Ball(m, "BoltKnob", new Vector3(0.062f, -0.075f, -0.06f), new Vector3(0.02f, 0.02f, 0.02f), Steel);
        Box(m, "Magazine", new Vector3(0, -0.14f, 0.03f), new Vector3(0.03f, 0.06f, 0.08f), DarkSteel);
        Box(m, "Grip", new Vector3(0, -0.16f, -0.14f), new Vector3(0.034f, 0.1f, 0.045f), Olive, new Vector3(18, 0, 0));
        // The scope: an open tube on the line of sight, so aiming looks through it.
        OpenTube(m, "Scope", 0.02f, 0.024f, 0.006f, 0.28f, DarkSteel);
        // Starts where the scope tube ends: 0.02 + 0.14 = 0.16 and 0.19 - 0.03 = 0.16. Changing
        // the length or place of one means moving the other.
        OpenTube(m, "ScopeBell", 0.19f, 0.032f, 0.01f, 0.06f, DarkSteel);
        // The reticle: fine cross hairs across the front of the tube.
        Box(m, "ReticleH", new Vector3(0, 0, 0.155f), new Vector3(0.044f, 0.0005f, 0.0005f), DarkSteel);
        // Both hairs cross at x = y = 0, the line of sight itself, and reach 0.022 from it, within
        // the tube's 0.024 radius. At z = 0.155 they are just inside the tube's front end.
        Box(m, "ReticleV", new Vector3(0, 0, 0.155f), new Vector3(0.0005f, 0.044f, 0.0005f), DarkSteel);
        // The mounts span y = -0.058 to -0.018, so they run from inside the receiver, whose top is
        // at -0.05, up into the scope tube.
        Box(m, "MountF", new Vector3(0, -0.038f, 0.08f), new Vector3(0.02f, 0.04f, 0.02f), Steel);
        Box(m, "MountR", new Vector3(0, -0.038f, -0.06f), new Vector3(0.02f, 0.04f, 0.02f), Steel);
        return Parts(m, new Vector3(0, -0.075f, 0.95f), new Vector3(0.035f, -0.075f, -0.02f), new Vector3(0, -0.16f, -0.14f), new Vector3(0, -0.13f, 0.28f));
    }

    /// <summary>
    /// One recipe for both shotguns: pump chooses between a wooden pump on the magazine tube and a
    /// fixed forend with a box magazine, and with it the furniture material. Barrel, sights and
    /// hand points are the same, so the left hand at z = 0.28 has to fit both fronts.
    /// </summary>
    private static WeaponModelParts Shotgun(Entity parent, bool pump)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.06f, -0.02f), new Vector3(0.058f, 0.085f, 0.3f), Steel).Skin();
        Tube(m, "Barrel", new Vector3(0, -0.035f, 0.38f), 0.017f, 0.5f, DarkSteel);
        Tube(m, "Tube", new Vector3(0, -0.075f, 0.3f), 0.015f, 0.36f, DarkSteel);
        // Shares the centre line of the magazine tube, with twice its radius, so it wraps around
        // the tube like a sleeve.
        if (pump) Tube(m, "Pump", new Vector3(0, -0.075f, 0.28f), 0.03f, 0.16f, Wood).Skin();
        else Box(m, "Forend", new Vector3(0, -0.07f, 0.25f), new Vector3(0.06f, 0.06f, 0.22f), Polymer).Skin();
        Box(m, "Grip", new Vector3(0, -0.14f, -0.13f), new Vector3(0.036f, 0.1f, 0.05f), pump ? Wood : Polymer, new Vector3(22, 0, 0));
        Box(m, "Stock", new Vector3(0, -0.09f, -0.38f), new Vector3(0.05f, 0.11f, 0.32f), pump ? Wood : Polymer).Skin();
        // Stands in for iron sights: its top at -0.005 rises above the rib's top at -0.011 and
        // stays under the line of sight.
        Box(m, "Bead", new Vector3(0, -0.01f, 0.62f), new Vector3(0.008f, 0.01f, 0.008f), Sight);
        Box(m, "Rib", new Vector3(0, -0.014f, 0.3f), new Vector3(0.012f, 0.006f, 0.62f), Steel);
        if (!pump) Box(m, "Magazine", new Vector3(0, -0.15f, 0.06f), new Vector3(0.04f, 0.12f, 0.08f), DarkSteel, new Vector3(-8, 0, 0));
        return Parts(m, new Vector3(0, -0.035f, 0.64f), new Vector3(0.035f, -0.05f, 0.0f), new Vector3(0, -0.14f, -0.13f), new Vector3(0, -0.1f, 0.28f));
    }

    /// <summary>
    /// The two handguns share only the model entity. The revolver branch returns its own parts, so
    /// what follows it builds the pistol alone.
    /// </summary>
    private static WeaponModelParts Pistol(Entity parent, bool revolver)
    {
        var m = Entity.Create("Model", parent);
        if (revolver)
        {
            Tube(m, "Barrel", new Vector3(0, -0.03f, 0.12f), 0.011f, 0.16f, Steel).Skin();
            Box(m, "Rib", new Vector3(0, -0.02f, 0.11f), new Vector3(0.016f, 0.014f, 0.17f), Steel);
            // The cylinder's axis lies 0.012 below the barrel's (-0.042 against -0.03), so the
            // bore lines up with the upper part of the cylinder, not its middle.
            Tube(m, "Cylinder", new Vector3(0, -0.042f, 0.0f), 0.024f, 0.05f, Steel).Skin();
            Box(m, "Frame", new Vector3(0, -0.045f, -0.04f), new Vector3(0.03f, 0.05f, 0.07f), Steel);
            Box(m, "Grip", new Vector3(0, -0.1f, -0.07f), new Vector3(0.03f, 0.09f, 0.04f), Wood, new Vector3(20, 0, 0));
            Box(m, "Hammer", new Vector3(0, -0.015f, -0.07f), new Vector3(0.008f, 0.02f, 0.014f), DarkSteel);
            IronSights(m, -0.06f, 0.19f);
            return Parts(m, new Vector3(0, -0.03f, 0.2f), new Vector3(0.03f, -0.04f, 0f), new Vector3(0, -0.1f, -0.07f), new Vector3(-0.02f, -0.11f, -0.05f));
        }
        Box(m, "Slide", new Vector3(0, -0.028f, 0.03f), new Vector3(0.03f, 0.032f, 0.19f), Steel).Skin();
        Box(m, "Frame", new Vector3(0, -0.053f, 0.04f), new Vector3(0.028f, 0.02f, 0.16f), Polymer);
        Box(m, "Grip", new Vector3(0, -0.1f, -0.04f), new Vector3(0.03f, 0.095f, 0.045f), Polymer, new Vector3(14, 0, 0)).Skin();
        Box(m, "Guard", new Vector3(0, -0.07f, 0.02f), new Vector3(0.006f, 0.02f, 0.04f), Polymer);
        // Spans z = 0.124 to 0.130, just out of the slide's front at 0.125, and the muzzle point
        // lies on its front end.
        Tube(m, "Muzzle", new Vector3(0, -0.028f, 0.127f), 0.007f, 0.006f, DarkSteel);
        IronSights(m, -0.05f, 0.11f);
        return Parts(m, new Vector3(0, -0.028f, 0.13f), new Vector3(0.02f, -0.02f, 0.03f), new Vector3(0, -0.1f, -0.04f), new Vector3(-0.02f, -0.11f, -0.02f));
    }

    /// <summary>
    /// Only the receiver's length, the magazine's place, the stock and foregrip and the left hand
    /// depend on machinePistol. Barrel, front sight and muzzle are worked out from the length, so
    /// they follow when it changes.
    /// </summary>
    private static WeaponModelParts Smg(Entity parent, bool machinePistol)
    {
        var m = Entity.Create("Model", parent);
        float length = machinePistol ? 0.22f : 0.32f;
        Box(m, "Receiver", new Vector3(0, -0.045f, 0.02f), new Vector3(0.05f, 0.06f, length), Polymer).Skin();
        Tube(m, "Barrel", new Vector3(0, -0.04f, 0.02f + length / 2 + 0.04f), 0.01f, 0.08f, DarkSteel);
        // The machine pistol's magazine sits almost in line with the grip at -0.04; the longer gun
        // has it ahead of the grip.
        Box(m, "Magazine", new Vector3(0, -0.14f, machinePistol ? -0.03f : 0.06f), new Vector3(0.028f, 0.15f, 0.035f), DarkSteel, new Vector3(-5, 0, 0));
        Box(m, "Grip", new Vector3(0, -0.12f, -0.04f), new Vector3(0.032f, 0.1f, 0.045f), Polymer, new Vector3(14, 0, 0));
        if (!machinePistol)
        {
            Box(m, "StockArm", new Vector3(0, -0.05f, -0.26f), new Vector3(0.01f, 0.02f, 0.22f), Steel);
            Box(m, "StockPad", new Vector3(0, -0.07f, -0.37f), new Vector3(0.04f, 0.09f, 0.015f), Polymer);
            Box(m, "Foregrip", new Vector3(0, -0.11f, 0.13f), new Vector3(0.028f, 0.08f, 0.03f), Polymer);
        }
        // The receiver is centred on 0.02, so length / 2 puts the front sight 0.02 behind its
        // front end: 0.16 against 0.18 for the long one, 0.11 against 0.13 for the short one.
        IronSights(m, -0.08f, length / 2);
        // The receiver's front end plus the 0.08 long barrel: 0.02 + 0.16 + 0.08 = 0.26, or 0.21
        // for the machine pistol.
        float muzzle = 0.02f + length / 2 + 0.08f;
        // With no foregrip to hold, the machine pistol's left hand goes beside and under the right
        // one; otherwise it goes to the foregrip.
        return Parts(m, new Vector3(0, -0.04f, muzzle), new Vector3(0.03f, -0.035f, 0.03f), new Vector3(0, -0.12f, -0.04f), machinePistol ? new Vector3(-0.02f, -0.13f, -0.02f) : new Vector3(0, -0.13f, 0.13f));
    }

    private static WeaponModelParts Lmg(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Receiver", new Vector3(0, -0.06f, 0.0f), new Vector3(0.075f, 0.09f, 0.46f), Steel).Skin();
        Box(m, "Cover", new Vector3(0, -0.02f, -0.02f), new Vector3(0.07f, 0.02f, 0.22f), DarkSteel);
        Tube(m, "Barrel", new Vector3(0, -0.05f, 0.48f), 0.016f, 0.5f, DarkSteel);
        Tube(m, "Jacket", new Vector3(0, -0.05f, 0.34f), 0.026f, 0.2f, Steel);
        // The turn of 90 degrees about Y lays the drum's axis across the gun, so the 0.07 is its
        // width. Its top at -0.09 reaches into the receiver, whose underside is at -0.105.
        Tube(m, "Drum", new Vector3(0.0f, -0.17f, 0.03f), 0.08f, 0.07f, Olive, new Vector3(0, 90, 0)).Skin();
        Box(m, "Grip", new Vector3(0, -0.15f, -0.12f), new Vector3(0.036f, 0.11f, 0.05f), Polymer, new Vector3(18, 0, 0));
        Box(m, "Stock", new Vector3(0, -0.08f, -0.38f), new Vector3(0.055f, 0.11f, 0.28f), Polymer).Skin();
        // The legs mirror each other: x and the last angle change sign together. Changing only one
        // of them makes the bipod lopsided.
        Box(m, "BipodL", new Vector3(-0.02f, -0.12f, 0.6f), new Vector3(0.008f, 0.12f, 0.008f), DarkSteel, new Vector3(-25, 0, 8));
        Box(m, "BipodR", new Vector3(0.02f, -0.12f, 0.6f), new Vector3(0.008f, 0.12f, 0.008f), DarkSteel, new Vector3(-25, 0, -8));
        IronSights(m, -0.16f, 0.62f);
        // Carries the front sight. The sight's foot is at -0.025 but the barrel's top only at
        // -0.034, and this post spans -0.045 to -0.015 to close that gap.
        Box(m, "FrontPost", new Vector3(0, -0.03f, 0.62f), new Vector3(0.01f, 0.03f, 0.01f), Steel);
        return Parts(m, new Vector3(0, -0.05f, 0.74f), new Vector3(0.045f, -0.06f, 0.02f), new Vector3(0, -0.15f, -0.12f), new Vector3(0, -0.09f, 0.34f));
    }

    /// <summary>
    /// Everything on the tube shares x = 0.06, and WeaponTemplates.HoldOf shifts the avatar's copy
    /// by -0.06 to bring the tube back over the shoulder. Change the two together.
    /// </summary>
    private static WeaponModelParts Launcher(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        // The tube sits right of and below the sight line, the sight on its left side.
        Tube(m, "Tube", new Vector3(0.06f, -0.08f, 0.1f), 0.055f, 1.0f, Olive).Skin();
        Tube(m, "Muzzle", new Vector3(0.06f, -0.08f, 0.6f), 0.062f, 0.06f, DarkSteel);
        Tube(m, "Venturi", new Vector3(0.06f, -0.08f, -0.42f), 0.065f, 0.08f, DarkSteel);
        Box(m, "Grip", new Vector3(0.06f, -0.19f, -0.02f), new Vector3(0.035f, 0.11f, 0.05f), Polymer, new Vector3(14, 0, 0));
        Box(m, "FrontGrip", new Vector3(0.06f, -0.18f, 0.2f), new Vector3(0.03f, 0.09f, 0.035f), Polymer);
        Box(m, "SightBox", new Vector3(0.0f, -0.03f, 0.0f), new Vector3(0.03f, 0.04f, 0.1f), DarkSteel);
        Box(m, "SightGlass", new Vector3(0.0f, -0.012f, 0.051f), new Vector3(0.022f, 0.018f, 0.002f), Glass);
        Ball(m, "Warhead", new Vector3(0.06f, -0.08f, 0.66f), new Vector3(0.09f, 0.09f, 0.14f), Olive);
        // The muzzle point lies ahead of the warhead, and the shell port marks the rear end of the
        // venturi at -0.46. ShellEject adds no shells to a launcher weapon.
        return Parts(m, new Vector3(0.06f, -0.08f, 0.75f), new Vector3(0.06f, -0.08f, -0.46f), new Vector3(0.06f, -0.19f, -0.02f), new Vector3(0.06f, -0.22f, 0.2f));
    }

    /// <summary>
    /// Here the line of sight runs through the blade and handle themselves, as there is nothing to
    /// aim with.
    /// </summary>
    private static WeaponModelParts Knife(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Box(m, "Blade", new Vector3(0, 0.0f, 0.11f), new Vector3(0.006f, 0.03f, 0.17f), Blade).Skin();
        Box(m, "Edge", new Vector3(0, -0.016f, 0.1f), new Vector3(0.003f, 0.004f, 0.15f), new Material(new Color(0.92f, 0.93f, 0.95f)));
        Box(m, "Tip", new Vector3(0, 0.004f, 0.2f), new Vector3(0.006f, 0.02f, 0.03f), Blade, new Vector3(30, 0, 0));
        Box(m, "Guard", new Vector3(0, 0, 0.02f), new Vector3(0.02f, 0.06f, 0.012f), DarkSteel);
        Box(m, "Handle", new Vector3(0, 0, -0.045f), new Vector3(0.022f, 0.03f, 0.11f), Polymer);
        Box(m, "Pommel", new Vector3(0, 0, -0.104f), new Vector3(0.026f, 0.034f, 0.01f), DarkSteel);
        // Muzzle and shell port must be real entities in WeaponModelParts, so the knife gets them
        // too, though Flash adds nothing to its muzzle. Only the left hand may be null.
        return Parts(m, new Vector3(0, 0, 0.05f), new Vector3(0, 0, 0), new Vector3(0, 0, -0.045f), null);
    }

    /// <summary>
    /// Origin and direction differ from the weapons' use: the origin lies inside the body, on the
    /// flight axis, with +Z as the nose. It returns nothing, since WeaponTemplates.Projectile
    /// places its trail by itself.
    /// </summary>
    public static void Projectile(Entity parent)
    {
        var m = Entity.Create("Model", parent);
        Tube(m, "Body", new Vector3(0, 0, -0.05f), 0.04f, 0.3f, Olive);
        Ball(m, "Nose", new Vector3(0, 0, 0.12f), new Vector3(0.08f, 0.08f, 0.14f), Olive);
        // Each plate is centred on the axis and reaches 0.07 to either side, 0.03 past the body's
        // radius of 0.04. The angles come out as 45, 135, 225 and 315 degrees, which puts the
        // plates on the diagonals.
        for (int i = 0; i < 4; i++)
            Box(m, "Fin" + i, new Vector3(0, 0, -0.19f), new Vector3(0.005f, 0.14f, 0.06f), DarkSteel, new Vector3(0, 0, 45 + 90 * i));
        Ball(m, "Flame", new Vector3(0, 0, -0.24f), new Vector3(0.06f, 0.06f, 0.1f), new Material(new Color(1f, 0.7f, 0.25f)) { Unlit = true });
    }
}
