/*
 * Fills a world with a small fixed scene that shows the engine's drawing, particles, labels and
 * sound without the game. BuildYard works in one pass: light and camera, painted textures, solids
 * placed through Visual, then a label, particle bursts and a speaker. From then on the components
 * act by themselves in the per-frame update: DemoSpin turns one box, and DemoShots plays clips
 * through the SoundSource that has to sit on the same entity.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;

namespace Shooter.App.Demo;

/// <summary>The demo's 3D yard: lit, fogged, textured and coloured primitives, particles, labels and sounds.</summary>
internal static class DemoContent
{
    public static void BuildYard(World world)
    {
        var sun = world.CreateEntity("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.36f, 0.4f, 0.48f);
        light.FogColor = new Color(0.63f, 0.71f, 0.8f);
        light.FogStart = 18f;
        light.FogEnd = 90f;

        var cameraEntity = world.CreateEntity("Camera");
        cameraEntity.Transform.Position = new Vector3(0f, 3.2f, -9f);
        cameraEntity.Transform.Rotation = Rotations.Euler(12f, 0f, 0f);
        var camera = cameraEntity.AddComponent<Camera>();
        // Same colour as the fog, so solids that fade out towards 90 units merge with the
        // background instead of standing out as flat shapes.
        camera.Background = light.FogColor;
        camera.FieldOfView = 65f;
        cameraEntity.AddComponent<DemoLook>();

        var grass = TexturePainter.Speckle(32, new Color(0.42f, 0.6f, 0.3f), 0.06f);
        // The ground repeats this texture 12 by 18 times, which needs wrapping past its edge. With
        // the ground scaled 80 by 120, both counts give about 6.67 units a tile, so the pattern
        // isn't stretched.
        grass.Wrap = TextureWrap.Repeat;
        var bricks = TexturePainter.Bricks(64, new Color(0.66f, 0.3f, 0.22f), new Color(0.78f, 0.76f, 0.7f));
        var planks = TexturePainter.Planks(32, new Color(0.7f, 0.5f, 0.28f));
        var checker = TexturePainter.Checker(16, 4, Color.White, new Color(0.15f, 0.17f, 0.22f));

        Visual(world, "Ground", Mesh.Plane, new Vector3(0f, 0f, 30f), new Vector3(80f, 1f, 120f), new Material(Color.White, grass) { Tiling = new Vector2(12f, 18f) });
        Visual(world, "Wall", Mesh.Box, new Vector3(-6f, 1.5f, 6f), new Vector3(6f, 3f, 0.6f), new Material(Color.White, bricks));
        Visual(world, "Crate", Mesh.Box, new Vector3(-3.2f, 0.5f, 1.5f), Vector3.One, new Material(Color.White, planks));
        Visual(world, "Crate 2", Mesh.Box, new Vector3(-3.6f, 1.5f, 1.8f), new Vector3(0.8f, 0.8f, 0.8f), new Material(Color.White, planks))
            .Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        Visual(world, "Ball", Mesh.Sphere, new Vector3(-1f, 0.6f, 0.5f), new Vector3(1.2f), new Material(new Color(0.95f, 0.55f, 0.12f)));
        Visual(world, "Drum", Mesh.Cylinder, new Vector3(1.2f, 0.7f, 1f), new Vector3(1f, 1.4f, 1f), new Material(new Color(0.2f, 0.55f, 0.85f)));
        Visual(world, "Dummy", Mesh.Capsule, new Vector3(3.3f, 1f, 2f), Vector3.One, new Material(new Color(0.9f, 0.85f, 0.25f)));
        Visual(world, "Pad", Mesh.Box, new Vector3(0f, 0.05f, 4f), new Vector3(3f, 0.1f, 3f), new Material(Color.White, checker));
        var spinner = Visual(world, "Spinner", Mesh.Box, new Vector3(0f, 1.4f, 4f), new Vector3(0.9f), new Material(new Color(0.85f, 0.2f, 0.3f)));
        spinner.AddComponent<DemoSpin>();
        for (var i = 0; i < 12; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // i / 2 is a whole-number division, so pillars stand in facing pairs: 0 and 1 at z 6,
            // 2 and 3 at z 15, up to 10 and 11 at z 51. Dividing by 2f would stagger the two rows.
            Visual(world, $"Pillar {i}", Mesh.Box, new Vector3(side * 9f, 2f, 6f + i / 2 * 9f), new Vector3(1.5f, 4f, 1.5f),
                new Material(new Color(0.55f, 0.57f, 0.62f)));
        }

        var label = world.CreateEntity("Label");
        // Same x and z as the Dummy but higher, so the text hangs over it; moving one means moving
        // both.
        label.Transform.Position = new Vector3(3.3f, 2.4f, 2f);
        var text = label.AddComponent<WorldLabel>();
        text.Text = "Dummy";
        text.Color = new Color(1f, 0.9f, 0.4f);

        var muzzle = world.CreateEntity("Muzzle");
        muzzle.Transform.Position = new Vector3(1.2f, 1.6f, 1f);
        muzzle.Transform.Rotation = Rotations.Euler(-60f, 0f, 0f);
        // The preset comes first and the single values after it, here and for the smoke and flash
        // below, so that nothing the preset sets can replace them.
        var sparks = muzzle.AddComponent<ParticleBurst>().AsSparks();
        sparks.Loop = true;
        sparks.PlayOnEnable = true;
        var smokeEntity = world.CreateEntity("Smoke");
        smokeEntity.Transform.Position = new Vector3(-4.6f, 0.2f, 3.2f);
        smokeEntity.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var smoke = smokeEntity.AddComponent<ParticleBurst>().AsSmoke();
        smoke.Loop = true;
        smoke.PlayOnEnable = true;
        var flashEntity = world.CreateEntity("Flash");
        flashEntity.Transform.Position = new Vector3(-1f, 1.6f, 0.5f);
        var flash = flashEntity.AddComponent<ParticleBurst>().AsMuzzleFlash();
        flash.Loop = true;
        flash.Lifetime = 0.5f;
        flash.PlayOnEnable = true;

        var speaker = world.CreateEntity("Speaker");
        speaker.Transform.Position = new Vector3(1.2f, 1f, 1f);
        var source = speaker.AddComponent<SoundSource>();
        source.SpatialBlend = 1f;
        source.MaxDistance = 40f;
        speaker.AddComponent<DemoShots>();
    }

    /// <summary>
    /// Returns the entity so that a caller can go on to turn it or add components, as the second
    /// crate and the spinner do.
    /// </summary>
    private static Entity Visual(World world, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material)
    {
        var entity = world.CreateEntity(name);
        entity.Transform.Position = position;
        entity.Transform.LocalScale = scale;
        var visual = entity.AddComponent<MeshVisual>();
        visual.Mesh = mesh;
        visual.Material = material;
        return entity;
    }
}

/// <summary>Turns its entity slowly.</summary>
internal sealed class DemoSpin : Component
{
    /// <summary>
    /// Scaled by the frame time, so the speed doesn't depend on the frame rate: at 60 frames a
    /// second each step adds 1 about y and a third about z.
    /// </summary>
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, 60f * Time.DeltaTime, 20f * Time.DeltaTime));
}

/// <summary>Fires a shot, a footstep or a click now and then from its sound source.</summary>
internal sealed class DemoShots : Component
{
    private readonly SoundClip[] _clips = [ClipSynth.Gunshot(), ClipSynth.Footstep(), ClipSynth.ShotgunBlast(), ClipSynth.Footstep()];
    private float _next = 0.5f;
    private int _index;

    protected override void OnUpdate()
    {
        if (Time.Time < _next)
        {
            return;
        }
        // Counted from now and not from the time that was due, so a long frame is followed by one
        // clip, not by a burst of late ones.
        _next = Time.Time + 1.2f;
        // The remainder walks the clips in order and starts over: 0, 1, 2, 3, 0. Without a
        // SoundSource the argument isn't evaluated, so the index stays where it is.
        GetComponent<SoundSource>()?.PlayOneShot(_clips[_index++ % _clips.Length]);
    }
}
