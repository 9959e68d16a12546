/*
 * Checks the rendering side without drawing: camera choice, mesh visuals, the conversion to GL
 * axes, textures, meshes and particles. The scene tests take a world from a WorldHarness, change
 * entities inside peer.Do, then let RenderScene.Build fill a RenderFrame and inspect that frame.
 * The other tests call the types directly and need no world. A frame can be built into repeatedly,
 * so each Build must replace what the last one left.
 */
using System.Numerics;
using Shooter.Engine.Rendering;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Rendering;

public class RenderingTests
{
    [Fact]
    public void The_enabled_camera_with_the_highest_depth_renders()
    {
        using var harness = new WorldHarness();
        var peer = harness.AddWorld();
        var (low, high) = peer.Do(() =>
        {
            var a = peer.World.CreateEntity("Low").AddComponent<Camera>();
            var b = peer.World.CreateEntity("High").AddComponent<Camera>();
            b.Depth = 5f;
            // An unusual value that marks this camera, so the built frame can be traced back to
            // it.
            b.FieldOfView = 40f;
            return (a, b);
        });
        var frame = new RenderFrame();
        var scene = RenderScene.Of(peer.World);
        Assert.Same(high, scene.MainCamera);
        scene.Build(frame);
        Assert.Equal(40f, frame.Camera.FieldOfView);

        // Switching off the entity and disabling the component are separate ways to take a camera
        // out, and both must count. MainCamera has to notice on the next read, without a Build in
        // between.
        peer.Do(() => high.Entity.SetActive(false));
        Assert.Same(low, scene.MainCamera);
        peer.Do(() => low.Enabled = false);
        scene.Build(frame);
        // The same frame held a camera after the first Build, so this fails if Build leaves old
        // state behind.
        Assert.False(frame.HasCamera);
        Assert.Null(peer.Do(() => Camera.Main));
    }

    [Fact]
    public void Visuals_draw_at_their_world_pose_and_hidden_ones_do_not()
    {
        using var harness = new WorldHarness();
        var peer = harness.AddWorld();
        var texture = new Texture(2, 2);
        var hidden = peer.Do(() =>
        {
            peer.World.CreateEntity("Camera").AddComponent<Camera>();
            var parent = peer.World.CreateEntity("Parent");
            parent.Transform.Position = new Vector3(0f, 0f, 10f);
            var crate = peer.World.CreateEntity("Crate", parent);
            crate.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            crate.AddComponent<MeshVisual>().Material = new Material(Color.Red, texture);
            var other = peer.World.CreateEntity("Hidden").AddComponent<MeshVisual>();
            return other;
        });
        // The visual is switched off after it was added, so it must drop out of the next build and
        // leave the crate as the single draw.
        peer.Do(() => hidden.Enabled = false);
        var frame = new RenderFrame();
        RenderScene.Of(peer.World).Build(frame);
        var draw = Assert.Single(frame.Meshes);
        // The parent's (0, 0, 10) plus the crate's local (1, 0, 0): the draw carries the world
        // pose, not the local one.
        Assert.Equal(new Vector3(1f, 0f, 10f), draw.World.Translation);
        Assert.Same(texture, draw.Texture);
        Assert.Equal(Color.Red, draw.Color);
    }

    [Fact]
    public void The_gl_conversion_mirrors_z_and_keeps_rotations_consistent()
    {
        var rotation = Rotations.Euler(20f, 35f, 10f);
        // System.Numerics transforms row vectors, so the product reads left to right: scale, then
        // rotate, then translate. Three different angles and offsets keep a swapped axis or sign
        // from cancelling out.
        var world = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var local = new Vector3(0.3f, -0.4f, 0.5f);
        // The GL model matrix (column-major) applied to the GL local vertex gives the GL image of the engine point.
        var gl = Vector4.Transform(new Vector4(GlSpace.Point(local), 1f), Matrix4x4.Transpose(GlSpace.Model(world)));
        // The second route to the same point: transform in engine axes, then convert. It must
        // match converting first and applying the GL matrix. The transpose above is needed because
        // Vector4.Transform multiplies a row vector, while the GL matrix is laid out for column
        // vectors.
        var expected = GlSpace.Point(Vector3.Transform(local, world));
        Assert.Equal(expected.X, gl.X, 4);
        Assert.Equal(expected.Y, gl.Y, 4);
        Assert.Equal(expected.Z, gl.Z, 4);
        foreach (var v in new[] { Vector3.UnitZ, new Vector3(1f, 2f, 3f) })
        {
            // Rotating and then converting must equal converting and then applying the converted
            // rotation. UnitZ is tried by itself because Z is the mirrored axis.
            Assert.Equal(GlSpace.Direction(Vector3.Transform(v, rotation)),
                Vector3.Transform(GlSpace.Direction(v), GlSpace.Rotation(rotation)), new Vector3Comparer(1e-4f));
        }
    }

    [Fact]
    public void Texture_writes_outside_the_texture_land_on_the_nearest_edge_pixel()
    {
        var texture = new Texture(4, 4);
        // Each coordinate is clamped separately: (-3, 1) lands on (0, 1) and (9, 9) on (3, 3).
        texture.SetPixel(-3, 1, Color.Red);
        texture.SetPixel(9, 9, Color.Green);
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        Assert.Equal(Color.Green, texture.GetPixel(3, 3));
        var version = texture.Version;
        texture.Apply();
        // Apply raises the version by exactly one, so a holder of the old number can tell that the
        // pixels changed.
        Assert.Equal(version + 1, texture.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        // A 4 x 4 area starting at (2, 2) would end at 6, past the texture's edge at 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, 2, 2, 4, 4, Vector2.Zero));
    }

    [Fact]
    public void Generated_meshes_are_checked_and_built_shapes_close()
    {
        // Index 1 has no vertex, as the mesh has just one, at index 0.
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        // Mesh.Box is reached through a static member and so is shared; letting a caller replace
        // its data would change it for every user.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData([], [], [], []));
        var capsule = MeshBuilder.BuildCapsule(0.5f, 2f, 12, 6);
        // The height of 2 includes the round caps, so the capsule runs from -1 to 1 and not from
        // -1.5 to 1.5.
        Assert.Equal(1f, capsule.Vertices.Max(v => v.Y), 3);
        Assert.Equal(-1f, capsule.Vertices.Min(v => v.Y), 3);
        Assert.All(capsule.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Counter-clockwise from the front: every side triangle's winding normal points outward.
        var cylinder = MeshBuilder.BuildCylinder(0.5f, 1f, 16);
        for (var i = 0; i < cylinder.Triangles.Length; i += 3)
        {
            var a = cylinder.Vertices[cylinder.Triangles[i]];
            var b = cylinder.Vertices[cylinder.Triangles[i + 1]];
            var c = cylinder.Vertices[cylinder.Triangles[i + 2]];
            // Left-handed axes: the front face's normal is (c - a) x (b - a).
            var normal = Vector3.Cross(c - a, b - a);
            // The cylinder is convex and centred on the origin, so the vector from the origin to a
            // triangle's centre serves as the outward direction, for the end caps too. A triangle
            // with no area gives 0 and fails as well.
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(normal, centre) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Particle_bursts_play_age_out_and_stop()
    {
        using var harness = new WorldHarness(0.1f);
        var peer = harness.AddWorld();
        var burst = peer.Do(() => peer.World.CreateEntity("Sparks").AddComponent<ParticleBurst>().AsSparks());
        var frame = new RenderFrame();
        Assert.False(burst.IsPlaying);
        peer.Do(burst.Play);
        Assert.True(burst.IsPlaying);
        peer.Do(() => burst.Entity.World.CreateEntity("Camera").AddComponent<Camera>());
        RenderScene.Of(peer.World).Build(frame);
        // Build puts one entry in the frame for each particle in the burst.
        Assert.Equal(burst.Count, frame.Particles.Count);
        // Five steps outlast a burst that does not loop. The looping one further down gets ten and
        // must still be playing.
        harness.Step(5);
        Assert.False(burst.IsPlaying);
        peer.Do(() =>
        {
            burst.Loop = true;
            burst.Play();
        });
        harness.Step(10);
        Assert.True(burst.IsPlaying);
        peer.Do(burst.Stop);
        // Stop takes effect at once, with no step in between, even on a looping burst.
        Assert.False(burst.IsPlaying);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash code. A hash of
        /// the coordinates would differ between them; a constant cannot.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
