namespace Shooter.Engine.Rendering;

/// <summary>Draws a mesh at its entity's pose with a material. Disable it (or the entity) to hide it.</summary>
public sealed class MeshVisual : Component
{
    public Mesh Mesh { get; set; } = Mesh.Box;

    /// <summary>May be shared between visuals; assign a new one (or a clone) to change one visual alone.</summary>
    public Material Material { get; set; } = new();

    protected override void OnEnable() => RenderScene.Of(World).Add(this);

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);
}
