namespace Shooter.Engine.Rendering;

/// <summary>
/// A view into the world. Of the enabled cameras on active entities, the one with the highest
/// <see cref="Depth"/> renders (the latest enabled wins a tie) and is the listener for spatial sound.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.66f, 0.78f);

    /// <summary>The camera that renders in the current world, or null.</summary>
    public static Camera? Main => World.CurrentOrNull is { } world ? RenderScene.Of(world).MainCamera : null;

    internal int EnabledOrder { get; set; }

    internal CameraView View() => new(Transform.Position, Transform.Rotation,
        Math.Clamp(FieldOfView, 1f, 179f), MathF.Max(0.001f, NearClip), MathF.Max(NearClip + 0.01f, FarClip), Background);

    protected override void OnEnable() => RenderScene.Of(World).Add(this);

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);
}
