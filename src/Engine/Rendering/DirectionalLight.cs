namespace Shooter.Engine.Rendering;

/// <summary>
/// The scene's sun: it shines along its entity's forward direction, with an ambient term for the
/// shaded sides and distance fog that fades far geometry into <see cref="FogColor"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.38f, 0.42f, 0.5f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.62f, 0.7f, 0.8f);
    public float FogStart { get; set; } = 25f;
    public float FogEnd { get; set; } = 140f;

    internal Lighting Lighting() => new(Transform.Forward, Color, Intensity, Ambient, FogColor,
        Fog ? FogStart : 1e9f, Fog ? FogEnd : 2e9f);

    protected override void OnEnable() => RenderScene.Of(World).Add(this);

    protected override void OnDisable() => RenderScene.Of(World).Remove(this);
}
