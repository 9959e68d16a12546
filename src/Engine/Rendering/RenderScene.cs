/*
 * Keeps lists of a world's enabled cameras, lights, meshes, particle bursts and labels, and turns
 * them into plain draw data on request. Components enter and leave through Add and Remove, and Of
 * gives each world its one shared instance. Build picks the main camera first, because without one
 * nothing is gathered and because labels are filtered by distance from it. It reads the components
 * afresh on each call, so changes to them need no notification.
 */
using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>
/// One world's drawable components, kept as they are enabled and disabled, and gathered each frame
/// into a <see cref="RenderFrame"/> for the render device. Needs no window, so tests can check it.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];
    private readonly List<MeshVisual> _visuals = [];
    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<WorldLabel> _labels = [];
    /// <summary>
    /// Only grows, so a later enabled camera has the higher number until the int overflows.
    /// </summary>
    private int _enableCounter;

    /// <summary>
    /// Created on first use and stored as a world service, so later calls for that world find the
    /// same scene.
    /// </summary>
    public static RenderScene Of(World world)
    {
        var scene = world.GetService<RenderScene>();
        if (scene is null)
        {
            scene = new RenderScene();
            world.SetService(scene);
        }
        return scene;
    }

    /// <summary>The enabled camera with the highest depth; among equals, the latest enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                // Depth decides first. Two cameras of equal depth with orders 1 and 4 give the
                // second, whatever their list positions.
                if (best is null || camera.Depth > best.Depth || (camera.Depth == best.Depth && camera.EnabledOrder > best.EnabledOrder))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    public int VisualCount => _visuals.Count;

    internal void Add(Camera camera)
    {
        // The number is renewed even when the camera is already listed, which makes it the latest
        // among equals.
        camera.EnabledOrder = ++_enableCounter;
        AddOnce(_cameras, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(DirectionalLight light) => AddOnce(_lights, light);
    internal void Remove(DirectionalLight light) => _lights.Remove(light);
    internal void Add(MeshVisual visual) => AddOnce(_visuals, visual);
    internal void Remove(MeshVisual visual) => _visuals.Remove(visual);
    internal void Add(ParticleBurst burst) => AddOnce(_bursts, burst);
    internal void Remove(ParticleBurst burst) => _bursts.Remove(burst);
    internal void Add(WorldLabel label) => AddOnce(_labels, label);
    internal void Remove(WorldLabel label) => _labels.Remove(label);

    /// <summary>Fills the frame from the components as they stand now.</summary>
    public void Build(RenderFrame frame)
    {
        // Clearing leaves the old Camera value in place, so readers must check HasCamera before
        // using it.
        frame.Clear();
        var camera = MainCamera;
        if (camera is null)
        {
            return;
        }
        frame.HasCamera = true;
        var view = camera.View();
        frame.Camera = view;
        if (_lights.Count > 0)
        {
            // The last light in the list wins. Adding a listed light again does not move it; it
            // must be removed first. With no light, the default set by Clear remains.
            frame.Lighting = _lights[^1].Lighting();
        }
        foreach (var visual in _visuals)
        {
            var material = visual.Material;
            frame.Meshes.Add(new MeshDraw(visual.Mesh, visual.Transform.LocalToWorld, material.Color, material.MainTexture, material.Unlit, material.Tiling));
        }
        foreach (var burst in _bursts)
        {
            burst.Collect(frame.Particles);
        }
        foreach (var label in _labels)
        {
            if (label.Hidden || label.Text.Length == 0)
            {
                continue;
            }
            var at = label.Transform.Position + label.Offset;
            // Squares avoid a root: a MaxDistance of 30 admits squared distances up to and
            // including 900.
            if (Vector3.DistanceSquared(at, view.Position) <= label.MaxDistance * label.MaxDistance)
            {
                frame.Labels.Add(new LabelDraw(at, label.Text, label.FontSize, label.Color, label.Backing, label.Outline));
            }
        }
    }

    /// <summary>
    /// A repeated Add must not list a component twice, or it would be drawn twice and one Remove
    /// would leave a copy behind.
    /// </summary>
    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
