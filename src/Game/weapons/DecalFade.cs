using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Weapons;

// Fades a decal's own material out after it has been shown for a while, so marks on walls never pop.
// It sleeps (disabled) while the mark is held and runs per frame only while fading: a wall full of
// marks costs nothing until they go.
public sealed class DecalFade : Component, IImpactReplay
{
    public MeshVisual? Visual;
    public float Hold = 6f;
    public float FadeTime = 2f;
    private float _fading;
    private float _alpha = -1f;

    protected override void OnStart()
    {
        _alpha = Visual?.Material.Color.a ?? 1f;
        Enabled = false;
        CallLater(nameof(StartFading), Hold);
    }

    private void StartFading() => Enabled = true;

    // Shown again in full for a new hit (the impact is reused).
    public void Replay()
    {
        CancelCall(nameof(StartFading));
        Enabled = false;
        _fading = 0;
        if (Visual is not null)
        {
            Visual.Material.Color = Visual.Material.Color.WithAlpha(_alpha);
            Visual.Enabled = true;
        }
        CallLater(nameof(StartFading), Hold);
    }

    protected override void OnUpdate()
    {
        if (Visual is null) return;
        _fading += Time.DeltaTime;
        float t = Math.Clamp(_fading / MathF.Max(FadeTime, 1e-3f), 0f, 1f);
        Visual.Material.Color = Visual.Material.Color.WithAlpha(_alpha * (1f - t));
        if (t < 1f) return;
        Visual.Enabled = false;
        Enabled = false;
    }
}
