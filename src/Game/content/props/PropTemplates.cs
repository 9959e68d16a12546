/*
 * Registers a world's breakable props as named templates and holds the factories behind them.
 * Register is the entry point and only stores factories; entities and sounds are made when a
 * template is created. BuildCrate and BuildBarrel both start from Prop, which fits the collider
 * and the damage component, then dress that root with coloured blocks. A prop refers to its break
 * effect and its sound carrier by template name, so those names must be registered in the same
 * world.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Vehicles;
using Shooter.Game.Network;
using Shooter.Game.WorldObjects;

namespace Shooter.Game.Content.Props;

// The breakable props and their break effects: a wooden crate that bursts into splinters and dust,
// and an oil barrel that bursts with sparks and smoke. A prop's origin is one metre above its base,
// the height the props manager places them at.
public static class PropTemplates
{
    /// <summary>
    /// These strings serve as template keys and entity names. Crate and Barrel are also matched
    /// against the kind written in a map file, so renaming one means changing the maps as well.
    /// </summary>
    public const string Crate = "Crate";
    public const string Barrel = "Barrel";
    public const string CrateBreak = "CrateBreak";
    public const string BarrelBreak = "BarrelBreak";
    public const string AudioCarrier = "PropAudioPlayer";

    /// <summary>Prop kinds in the order of the manager's <c>AvailableProps</c>.</summary>
    public static readonly string[] Kinds = [Crate, Barrel];

    /// <summary>
    /// Lazy puts off the synthesis until the first crate is built, and later crates share the one
    /// clip. The last term is a second, weaker crack: it is multiplied by zero until t passes 0.08,
    /// and the Max keeps the time given to Decay from going negative before then.
    /// </summary>
    private static readonly Lazy<SoundClip> s_woodCrack = new(() => Synth.Make("WoodCrack", 0.7f, 21, (t, noise, low) =>
        noise() * Synth.Decay(t, 0.03f) * 0.9f + low() * Synth.Decay(t, 0.12f) * 1.2f
        + noise() * Synth.Decay(MathF.Max(0, t - 0.08f), 0.04f) * (t > 0.08f ? 0.5f : 0f)));

    /// <summary>
    /// The two sine tones, 410 and 643, stand in a ratio of about 1.57. Being no whole-number
    /// multiple, they ring like struck metal rather than a musical note.
    /// </summary>
    private static readonly Lazy<SoundClip> s_metalBurst = new(() => Synth.Make("MetalBurst", 1.0f, 22, (t, noise, low) =>
        low() * Synth.Decay(t, 0.25f) * 1.1f + noise() * Synth.Decay(t, 0.05f) * 0.6f
        + MathF.Sin(MathF.Tau * 410f * t) * Synth.Decay(t, 0.18f) * 0.25f + MathF.Sin(MathF.Tau * 643f * t) * Synth.Decay(t, 0.12f) * 0.15f));

    // Heard clearly up close, fading to nothing at the maximum distance.
    private static float RollOffCurve(float t) => MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 2f);

    /// <summary>
    /// Checking Crate alone is enough, because one call registers the whole set; a repeated call
    /// for the same world returns at once.
    /// </summary>
    public static void Register(World world)
    {
        var templates = world.Templates;
        if (templates.Contains(Crate)) return;
        templates.Register(Crate, BuildCrate);
        templates.Register(Barrel, BuildBarrel);
        templates.Register(CrateBreak, () => Effect(CrateBreak, VehicleParts.Hex("#9A7446"), VehicleParts.Hex("#BFB39A"), additive: false));
        templates.Register(BarrelBreak, () => Effect(BarrelBreak, new Color(1f, 0.75f, 0.3f), VehicleParts.Hex("#3A3A3A"), additive: true));
        templates.Register(AudioCarrier, () =>
        {
            // The source is fully spatial and takes its loudness from RollOffCurve: t = 0.5 gives
            // 0.25. The clamp in that curve matters, since without it t = 1.5 would square back up
            // to 0.25 and be heard again.
            var e = Entity.Create(AudioCarrier);
            e.AddComponent<SoundSource>(s =>
            {
                s.SpatialBlend = 1;
                s.RollOff = RollOff.Custom;
                s.CustomRollOff = RollOffCurve;
            });
            return e;
        });
    }

    /// <summary>
    /// Builds the part both props share. The effect argument must be the name of a registered
    /// template, not an entity, since DestroyableObject is handed only the string.
    /// </summary>
    private static Entity Prop(string name, Vector3 size, float health, string effect, SoundClip clip)
    {
        var root = Entity.Create(name);
        root.Tag = DestroyableObject.ColliderTag;
        root.Layer = PhysicsLayers.Prop;
        root.AddComponent<NetView>();
        root.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            // Puts the bottom of the box at y = -1, whatever its height. For the crate, 1.1 / 2 -
            // 1 = -0.45, so the box runs from -1 to 0.1; the barrel's runs from -1 to 0.2.
            b.Center = new Vector3(0, size.Y / 2 - 1f, 0);
        });
        root.AddComponent<DestroyableObject>(d =>
        {
            d.health = health;
            d.DeathEffect = [effect];
            d.AudioPlayer = AudioCarrier;
            d.playdeathAudio = true;
            d.deathClip = clip;
            d.maxDistanceToHearAudio = 60;
        });
        return root;
    }

    private static Entity BuildCrate()
    {
        var root = Prop(Crate, new Vector3(1.1f, 1.1f, 1.1f), 100, CrateBreak, s_woodCrack.Value);
        var wood = VehicleParts.Hex("#A77B45");
        var plank = VehicleParts.Hex("#7E5A30");
        // The same centre height as the collider that Prop derives from the size, so the visible
        // box and the solid one coincide. Change the 1.1 here and in the Prop call together.
        float c = 0.55f - 1f;
        VehicleParts.Block(root, "Box", new Vector3(0, c, 0), new Vector3(1.1f, 1.1f, 1.1f), wood);
        // Dark battens on every side show it is a crate, not a block of the map.
        foreach (var z in new[] { -0.56f, 0.56f })
        {
            // The crate's face lies at 0.55 and the batten is 0.03 thick around 0.56, so it
            // reaches 0.575: it stands 0.025 proud and avoids flickering against the face.
            VehicleParts.Block(root, "Batten", new Vector3(0, c + 0.45f, z), new Vector3(1.12f, 0.12f, 0.03f), plank);
            VehicleParts.Block(root, "Batten", new Vector3(0, c - 0.45f, z), new Vector3(1.12f, 0.12f, 0.03f), plank);
            // Turned 45 degrees within the plane of the face, the 1.3 by 0.12 brace spans about
            // 1.0 each way, which keeps its corners inside the 1.1 face. The x sides turn about X
            // for the same reason.
            VehicleParts.Block(root, "Brace", new Vector3(0, c, z), new Vector3(0.12f, 1.3f, 0.03f), plank, rotation: Rotations.Euler(0, 0, 45));
        }
        foreach (var x in new[] { -0.56f, 0.56f })
        {
            VehicleParts.Block(root, "Batten", new Vector3(x, c + 0.45f, 0), new Vector3(0.03f, 0.12f, 1.12f), plank);
            VehicleParts.Block(root, "Batten", new Vector3(x, c - 0.45f, 0), new Vector3(0.03f, 0.12f, 1.12f), plank);
            VehicleParts.Block(root, "Brace", new Vector3(x, c, 0), new Vector3(0.03f, 1.3f, 0.12f), plank, rotation: Rotations.Euler(45, 0, 0));
        }
        return root;
    }

    private static Entity BuildBarrel()
    {
        var root = Prop(Barrel, new Vector3(0.8f, 1.2f, 0.8f), 60, BarrelBreak, s_metalBurst.Value);
        float c = 0.6f - 1f;
        VehicleParts.Block(root, "Drum", new Vector3(0, c, 0), new Vector3(0.8f, 1.2f, 0.8f), VehicleParts.Hex("#2F6FA8"), Mesh.Cylinder);
        // The hoops are 0.04 wider than the drum and the band 0.02 wider, so each shows as a
        // raised ring instead of sharing the drum's surface.
        foreach (var y in new[] { -0.35f, 0.35f })
            VehicleParts.Block(root, "Hoop", new Vector3(0, c + y, 0), new Vector3(0.84f, 0.06f, 0.84f), VehicleParts.Hex("#244F78"), Mesh.Cylinder);
        VehicleParts.Block(root, "Band", new Vector3(0, c, 0), new Vector3(0.82f, 0.22f, 0.82f), VehicleParts.Hex("#E3C23B"), Mesh.Cylinder);
        // Centred on the drum's top edge, so half of its 0.02 thickness shows above it.
        VehicleParts.Block(root, "Lid", new Vector3(0, c + 0.6f, 0), new Vector3(0.74f, 0.02f, 0.74f), VehicleParts.Hex("#3A3D40"), Mesh.Cylinder);
        return root;
    }

    // Fragments thrown out in every direction and a slower cloud, both gone after a few seconds.
    private static Entity Effect(string name, Color fragments, Color cloud, bool additive)
    {
        var e = Entity.Create(name);
        e.Transform.LocalRotation = Rotations.Euler(-90, 0, 0);
        var bits = Entity.Create("Fragments", e);
        bits.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 36;
            p.Lifetime = 1.1f;
            p.Speed = 6;
            p.Spread = 1f;
            p.StartSize = 0.22f;
            p.EndSize = 0.12f;
            p.StartColor = fragments;
            // Fades to the same colour at zero alpha, so only the opacity changes over the
            // lifetime.
            p.EndColor = fragments.WithAlpha(0f);
            p.Gravity = 9f;
            p.Drag = 0.6f;
            p.Additive = additive;
            p.PlayOnEnable = true;
        });
        var dust = Entity.Create("Cloud", e);
        dust.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 16;
            p.Lifetime = 1.8f;
            p.Speed = 1.5f;
            p.Spread = 1f;
            p.StartSize = 0.6f;
            p.EndSize = 1.6f;
            p.StartColor = cloud.WithAlpha(0.7f);
            p.EndColor = cloud.WithAlpha(0f);
            // Negative, so the cloud drifts up while the fragments, with gravity 9, fall.
            p.Gravity = -0.6f;
            p.Drag = 1.2f;
            // Additive blending can only brighten, so the barrel's dark smoke needs ordinary
            // blending even though its sparks are additive.
            p.Additive = false;
            p.PlayOnEnable = true;
        });
        // The longest particles live 1.8 seconds, so three seconds lets both bursts finish. A
        // lifetime raised beyond that would be cut short.
        e.Destroy(3f);
        return e;
    }
}
