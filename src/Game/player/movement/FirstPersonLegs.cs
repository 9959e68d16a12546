using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

/// <summary>
/// Poses the owner's first-person legs from their animator's movement parameters: a stride that
/// follows "Vertical" and "Horizontal", longer and quicker while "Sprinting", bent knees while
/// "Crouched", tucked while airborne.
/// </summary>
public sealed class FirstPersonLegs : Component
{
    public ParameterAnimator? Animator;
    public Transform? LeftThigh;
    public Transform? RightThigh;
    public Transform? LeftShin;
    public Transform? RightShin;
    public float StrideDegrees = 28f;
    public float StepsPerSecond = 1.6f;

    private float _phase;

    protected override void OnAfterAnimation()
    {
        var a = Animator;
        if (a is null || LeftThigh is null || RightThigh is null) return;
        float forward = a.GetFloat("Vertical");
        float side = a.GetFloat("Horizontal");
        bool sprint = a.GetBool("Sprinting");
        bool crouched = a.GetBool("Crouched");
        bool grounded = a.GetBool("Grounded");
        float amount = Math.Clamp(MathF.Sqrt(forward * forward + side * side), 0f, 1f);
        _phase += Time.DeltaTime * StepsPerSecond * (sprint ? 1.6f : 1f) * MathF.Tau * MathF.Max(amount, 0.001f);
        if (_phase > MathF.Tau) _phase -= MathF.Tau;

        float swing = MathF.Sin(_phase) * StrideDegrees * amount * (sprint ? 1.4f : 1f) * (forward < 0 ? -1f : 1f);
        float bend = crouched ? 70f : grounded ? 0f : 35f;
        LeftThigh.LocalRotation = Rotations.Euler(-swing - bend, 0, 0);
        RightThigh.LocalRotation = Rotations.Euler(swing - bend, 0, 0);
        float knee = crouched ? 110f : grounded ? 10f + 25f * MathF.Max(0, MathF.Sin(_phase)) * amount : 60f;
        float kneeOther = crouched ? 110f : grounded ? 10f + 25f * MathF.Max(0, -MathF.Sin(_phase)) * amount : 60f;
        if (LeftShin is not null) LeftShin.LocalRotation = Rotations.Euler(knee, 0, 0);
        if (RightShin is not null) RightShin.LocalRotation = Rotations.Euler(kneeOther, 0, 0);
    }

    /// <summary>A leg part hangs from its joint: the local offset that puts its top at the parent's origin.</summary>
    public static Vector3 Hang(float length) => new(0, -length * 0.5f, 0);
}
