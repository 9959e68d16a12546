/*
 * Registers one named factory per effect with a world's template registry, so entities are built
 * when the registry runs a factory, not during Register. Add serves the six impacts and varies
 * them by its arguments, while BuildExplosion assembles the blast by hand. Both give the root a
 * sound source and a HitParticleBehaviour, then hang particle bursts and fading visuals under it
 * as children. Mark textures are painted in code by Painted and kept in static fields, so worlds
 * share them and a lock guards their creation.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Audio;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// The local effect templates of the weapons: one impact per surface (particles, a sound and, on solid
// surfaces, a mark that fades) and the explosion (fire, smoke, sparks, a flash and its sound).
public static class EffectTemplates
{
    /// <summary>
    /// Each of these strings is both the registry key and the name of the root entity, so a caller
    /// that spawns an effect must use the same constant.
    /// </summary>
    public const string Concrete = "Impact Concrete";
    public const string Metal = "Impact Metal";
    public const string Sand = "Impact Sand";
    public const string Wood = "Impact Wood";
    public const string Water = "Impact Water";
    public const string Flesh = "Impact Flesh";
    public const string Explosion = "Explosion";

    /// <summary>
    /// Guards the three texture caches below; Painted holds it while it checks, paints and stores.
    /// </summary>
    private static readonly object Gate = new();
    private static Texture? s_hole;
    private static Texture? s_splat;
    private static Texture? s_scorch;

    /// <summary>
    /// Can be called again for the same world, because a name already present is skipped. Hole()
    /// and Splat() are evaluated as arguments on every call, even for skipped names, but only the
    /// first call paints.
    /// </summary>
    public static void Register(World world)
    {
        Add(world, Concrete, "Concrete", new Color(0.55f, 0.54f, 0.5f, 0.9f), Hole(), 0.1f, sparks: true, dust: new Color(0.7f, 0.68f, 0.62f, 0.7f));
        Add(world, Metal, "Metal", new Color(0.12f, 0.12f, 0.13f, 0.95f), Hole(), 0.08f, sparks: true, dust: null);
        Add(world, Sand, "Sand", new Color(0.5f, 0.42f, 0.28f, 0.8f), Hole(), 0.12f, sparks: false, dust: new Color(0.85f, 0.74f, 0.5f, 0.8f));
        Add(world, Wood, "Wood", new Color(0.25f, 0.16f, 0.08f, 0.95f), Hole(), 0.09f, sparks: false, dust: new Color(0.55f, 0.38f, 0.2f, 0.9f));
        // Water passes neither a colour nor a texture, so it gets no mark, and its markSize of 0
        // is not used.
        Add(world, Water, "Water", null, null, 0f, sparks: false, dust: new Color(0.8f, 0.9f, 1f, 0.8f), splash: true);
        // The short hold makes the flesh mark go early: 1.5 s held and 2 s fading end at 3.5 s,
        // within the effect's 1.5 + 2.5 = 4 s.
        Add(world, Flesh, "Flesh", new Color(0.5f, 0.02f, 0.02f, 0.9f), Splat(), 0.12f, sparks: false, dust: new Color(0.7f, 0.05f, 0.05f, 0.95f), hold: 1.5f);
        // The explosion does not pass through Add, so it needs its own check for an existing name.
        // Its scorch texture is painted only when the factory first runs.
        if (!world.Templates.Contains(Explosion)) world.Templates.Register(Explosion, BuildExplosion);
    }

    /// <summary>
    /// A null dust leaves out the puff, and a null markColor or mark leaves out the decal. The hold
    /// is in seconds and drives both the decal's fade and the lifetime of the whole effect.
    /// </summary>
    private static void Add(World world, string name, string surface, Color? markColor, Texture? mark, float markSize,
        bool sparks, Color? dust, bool splash = false, float hold = 8f)
    {
        if (world.Templates.Contains(name)) return;
        world.Templates.Register(name, () =>
        {
            var root = Entity.Create(name);
            // Created before the behaviour below, which needs the reference to play the impact
            // sound through it.
            var audio = root.AddComponent<SoundSource>(s => { s.SpatialBlend = 1f; s.MaxDistance = 60f; s.Volume = 0.6f; });
            root.AddComponent<HitParticleBehaviour>(h =>
            {
                h.SurfaceParticleAudioSource = audio;
                h.SurfaceParticleSoundEffects = [WeaponSounds.Impact(surface)];
                // The timer must outlast the mark, which takes hold plus the 2 s FadeTime set
                // below. With the default hold of 8 the mark is gone at 10 s and the timer ends at
                // 10.5 s; a longer FadeTime needs a larger margin here. Without a mark, 1.5 s
                // covers the 0.7 s splash.
                h.DestroyTimer = markColor is null ? 1.5f : hold + 2.5f;
            });
            if (dust is { } d)
            {
                var puff = Entity.Create("Puff", root);
                puff.AddComponent<ParticleBurst>(p =>
                {
                    // The preset comes first so that the values assigned after it stand. A splash
                    // is faster, narrower and shrinks from 0.12 to 0.05, while dust is slow and
                    // grows from 0.09 to 0.35.
                    p.AsSmoke();
                    p.Count = splash ? 16 : 8;
                    p.Lifetime = splash ? 0.7f : 0.6f;
                    p.Speed = splash ? 3.5f : 1.4f;
                    p.Spread = splash ? 0.35f : 0.5f;
                    p.StartSize = splash ? 0.12f : 0.09f;
                    p.EndSize = splash ? 0.05f : 0.35f;
                    p.StartColor = d;
                    // Ends on the same colour at zero alpha, so the puff fades out without
                    // shifting its hue.
                    p.EndColor = d.WithAlpha(0f);
                    p.Gravity = splash ? 9.81f : -0.3f;
                    p.PlayOnEnable = true;
                });
                if (splash) puff.Transform.LocalRotation = Quaternion.Identity;
            }
            if (sparks)
            {
                var s = Entity.Create("Sparks", root);
                s.AddComponent<ParticleBurst>(p => { p.AsSparks(); p.Count = 8; p.Speed = 5f; p.PlayOnEnable = true; });
            }
            if (markColor is { } c && mark is not null)
            {
                var decal = Entity.Create("Mark", root);
                // The plane faces +Y; turned so it faces along the impact's forward axis, a hair off the surface.
                decal.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.004f), Rotations.Euler(90, 0, 0));
                // The plane lies in X and Z before it is turned, so those two axes carry the size
                // and Y stays 1.
                decal.Transform.LocalScale = new Vector3(markSize, 1, markSize);
                // Each run of the factory makes a new Material around the shared, cached texture.
                var visual = decal.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Plane; v.Material = new Material(c, mark); });
                decal.AddComponent<DecalFade>(f => { f.Visual = visual; f.Hold = hold; f.FadeTime = 2f; });
            }
            return root;
        });
    }

    /// <summary>
    /// Everything here has to finish within the 4 s DestroyTimer. The longest part is the scorch at
    /// 2.5 + 1.4 = 3.9 s, followed by the smoke at 2.6 s.
    /// </summary>
    private static Entity BuildExplosion()
    {
        var root = Entity.Create(Explosion);
        var audio = root.AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 250f;
            s.MinDistance = 4f;
        });
        // Shown through ImpactBudget like the impacts: after its time it waits dormant for the next blast.
        root.AddComponent<HitParticleBehaviour>(h =>
        {
            h.SurfaceParticleAudioSource = audio;
            h.SurfaceParticleSoundEffects = [WeaponSounds.Explosion()];
            h.DestroyTimer = 4f;
        });
        var fire = Entity.Create("Fire", root);
        fire.AddComponent<ParticleBurst>(p =>
        {
            p.Count = 40; p.Lifetime = 0.55f; p.Speed = 7f; p.Spread = 1f; p.StartSize = 0.9f; p.EndSize = 0.3f;
            p.StartColor = new Color(1f, 0.8f, 0.35f); p.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
            p.Drag = 3f; p.Additive = true; p.PlayOnEnable = true;
        });
        var smoke = Entity.Create("Smoke", root);
        smoke.AddComponent<ParticleBurst>(p =>
        {
            p.AsSmoke(); p.Count = 26; p.Lifetime = 2.6f; p.Speed = 3f; p.Spread = 1f; p.StartSize = 0.8f; p.EndSize = 3f;
            p.StartColor = new Color(0.2f, 0.19f, 0.18f, 0.85f); p.EndColor = new Color(0.45f, 0.44f, 0.42f, 0f); p.Drag = 1.6f;
            p.PlayOnEnable = true;
        });
        var sparks = Entity.Create("Sparks", root);
        sparks.AddComponent<ParticleBurst>(p => { p.AsSparks(); p.Count = 30; p.Speed = 12f; p.Spread = 1f; p.Lifetime = 0.8f; p.PlayOnEnable = true; });
        var flash = Entity.Create("Flash", root);
        flash.Transform.LocalScale = new Vector3(3.2f);
        var flashVisual = flash.AddComponent<MeshVisual>(v =>
        {
            v.Mesh = Mesh.Sphere;
            v.Material = new Material(new Color(1f, 0.75f, 0.35f, 0.9f)) { Unlit = true };
        });
        // The flash is over after 0.04 + 0.3 = 0.34 s, before the fire's 0.55 s particles have
        // died.
        flash.AddComponent<DecalFade>(f => { f.Visual = flashVisual; f.Hold = 0.04f; f.FadeTime = 0.3f; });
        var scorch = Entity.Create("Scorch", root);
        // Sits at 0.01 where impact marks sit at 0.004, so a scorch over bullet holes does not
        // share their plane.
        scorch.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.01f), Rotations.Euler(90, 0, 0));
        scorch.Transform.LocalScale = new Vector3(2.4f, 1, 2.4f);
        var scorchVisual = scorch.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Plane; v.Material = new Material(new Color(0.05f, 0.04f, 0.03f, 0.85f), Scorch()); });
        scorch.AddComponent<DecalFade>(f => { f.Visual = scorchVisual; f.Hold = 2.5f; f.FadeTime = 1.4f; });
        return root;
    }

    // Marks: round, dark in the middle and soft at the edge (the texture's alpha carries the shape).
    private static Texture Hole() => Painted(ref s_hole, "BulletHole", 32, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float core = r < 0.35f ? 1f : 0f;
        // A faint ring that peaks at alpha 0.6 on r = 0.5 and reaches zero at 0.3 and 0.7. At r =
        // 0.4 it gives (1 - 0.1 / 0.2) * 0.6 = 0.3.
        float ring = MathF.Max(0f, 1f - MathF.Abs(r - 0.5f) / 0.2f) * 0.6f;
        // The core is darkened to a quarter brightness and fully opaque; outside it the ring keeps
        // full brightness, so the material's colour shows through unchanged.
        return (r < 0.35f ? 0.25f : 1f, MathF.Max(core, ring) * (r < 1f ? 1f : 0f));
    });

    private static Texture Splat() => Painted(ref s_splat, "BloodSplat", 32, (x, y) =>
    {
        float a = MathF.Atan2(y, x);
        // The radius of the outline varies with the angle and stays within 0.2 to 0.9, inside the
        // texture. The multipliers 5 and 11 must be whole numbers, or the outline would jump where
        // Atan2 wraps from pi to -pi.
        float edge = 0.55f + 0.25f * MathF.Sin(a * 5f) + 0.1f * MathF.Sin(a * 11f);
        float r = MathF.Sqrt(x * x + y * y);
        return (1f, r < edge ? 1f : 0f);
    });

    private static Texture Scorch() => Painted(ref s_scorch, "Scorch", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        float edge = 0.8f + 0.12f * MathF.Sin(a * 7f);
        // Opaque up to 0.35 inside the wavy edge, then falls linearly to zero at it. For an edge
        // of 0.8, alpha is 1 up to r = 0.45 and 0.5 at r = 0.625.
        return (1f, Math.Clamp((edge - r) / 0.35f, 0f, 1f));
    });

    // x and y run from -1 to 1 across the texture; the painter returns brightness and alpha.
    private static Texture Painted(ref Texture? cache, string name, int size, Func<float, float, (float Shade, float Alpha)> paint)
    {
        lock (Gate)
        {
            if (cache is not null) return cache;
            var t = new Texture(size, size) { Name = name };
            for (int j = 0; j < size; j++)
                for (int i = 0; i < size; i++)
                {
                    // Samples pixel centres, which keeps the pattern symmetric: at size 32 the
                    // first column is x = -0.96875 and the last is 0.96875.
                    float x = (i + 0.5f) / size * 2f - 1f, y = (j + 0.5f) / size * 2f - 1f;
                    var (shade, alpha) = paint(x, y);
                    t.SetPixel(i, j, new Color(shade, shade, shade, alpha));
                }
            t.Apply();
            // Stored only after Apply, so a painter that throws leaves the cache empty and the
            // next call tries again.
            return cache = t;
        }
    }
}
