using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>One mesh to draw this frame, in engine axes.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 World, Color Color, Texture? Texture, bool Unlit, Vector2 Tiling);

/// <summary>One camera-facing particle quad.</summary>
public readonly record struct ParticleDraw(Vector3 Position, float Size, Color Color, bool Additive);

/// <summary>A text label anchored at a world point, drawn facing the screen, with its optional plate and outline.</summary>
public readonly record struct LabelDraw(Vector3 Position, string Text, float Size, Color Color, Color Backing = default, Color Outline = default);

/// <summary>The view a frame is drawn from.</summary>
public record struct CameraView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Color Background);

/// <summary>The scene-wide light and fog.</summary>
public record struct Lighting(Vector3 Direction, Color LightColor, float Intensity, Color Ambient, Color FogColor, float FogStart, float FogEnd)
{
    public static readonly Lighting Default = new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)), new Color(1f, 0.96f, 0.88f), 1f,
        new Color(0.38f, 0.42f, 0.5f), new Color(0.62f, 0.7f, 0.8f), 25f, 140f);
}

/// <summary>
/// Everything the 3D pass draws in one frame, gathered from the components and handed to the render
/// device. The lists are reused frame after frame so a steady frame allocates nothing.
/// </summary>
public sealed class RenderFrame
{
    public bool HasCamera { get; set; }
    public CameraView Camera { get; set; }
    public Lighting Lighting { get; set; } = Lighting.Default;
    public List<MeshDraw> Meshes { get; } = new(256);
    public List<ParticleDraw> Particles { get; } = new(256);
    public List<LabelDraw> Labels { get; } = new(32);

    public void Clear()
    {
        HasCamera = false;
        Lighting = Lighting.Default;
        Meshes.Clear();
        Particles.Clear();
        Labels.Clear();
    }
}
