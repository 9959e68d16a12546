using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Weapons;

// Fades a decal's own material out over the last part of its life, so marks on walls never pop.
public sealed class DecalFade : Component
{
    public MeshVisual? Visual;
    public float Hold = 6f;
    public float FadeTime = 2f;
    private float _age;
    private float _alpha = -1f;

    protected override void OnUpdate()
    {
        if (Visual is null) return;
        _age += Time.DeltaTime;
        if (_alpha < 0) _alpha = Visual.Material.Color.a;
        float t = Math.Clamp((_age - Hold) / MathF.Max(FadeTime, 1e-3f), 0f, 1f);
        Visual.Material.Color = Visual.Material.Color.WithAlpha(_alpha * (1f - t));
        if (t >= 1f) Visual.Enabled = false;
    }
}
