using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Weapons;

// Bobs the first-person rig with the "Movement" parameter of the rig animator (0 still, 0.5 walking,
// 1 running); the pistol layer holds the weapon closer and bobs it less.
public sealed class WeaponBob : Component
{
    public ParameterAnimator? Animator;
    public float Amplitude = 0.012f;
    public float Frequency = 9f;
    private float _phase;

    // 1 while the weapon in hand is aimed (the weapon sets it). The pistol hold moved an aimed pistol's
    // sights 2 cm left of and above the line of fire; aimed, the hold eases out as the aim eases in.
    public const string AimParameter = "Aim";
    private float _aimed;

    protected override void OnUpdate()
    {
        if (Animator is null) return;
        float movement = Animator.GetFloat("Movement");
        float pistol = Animator.LayerCount > 1 ? Animator.GetLayerWeight(1) : 0f;
        _phase += Time.DeltaTime * Frequency * (0.6f + movement);
        if (_phase > MathF.Tau * 100f) _phase -= MathF.Tau * 100f;
        float amp = Amplitude * movement * (1f - 0.4f * pistol);
        var sway = new Vector3(MathF.Sin(_phase) * amp, -MathF.Abs(MathF.Cos(_phase)) * amp, 0);
        _aimed += (Animator.GetFloat(AimParameter) - _aimed) * 0.25f;
        var pistolHold = new Vector3(-0.02f, 0.015f, -0.02f) * pistol * (1f - _aimed);
        Transform.LocalPosition = sway + pistolHold;
        // Running turns the weapon down and in, as a runner carries it.
        float run = Math.Clamp((movement - 0.5f) * 2f, 0f, 1f);
        Transform.LocalRotation = Rotations.Euler(12f * run, -18f * run, 8f * run);
    }
}
