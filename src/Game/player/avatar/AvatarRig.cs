using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

// Poses the procedural person from its animator's parameters: legs that walk and run, crouch and
// tuck in a jump, a hip bob, the upper body's lean and sprint tilt, and the fall at death. Arms are
// placed afterwards (AvatarArms), once the chest has been aimed.
public sealed class AvatarRig : Component
{
    public AvatarBones? Bones;
    public ParameterAnimator? Animator;

    // Smoothed 0-1 blends of the discrete states, so the body never snaps between poses.
    private float _crouch;
    private float _air;
    private float _sprint;
    private float _lean;
    private float _amplitude;
    private float _phase;
    private float _deathTime = -1f;
    private float _shootKick;
    private float _drawTime = 1f;
    private float _reload;

    public bool IsDead => _deathTime >= 0f;

    // How far into the fall a dead body is, 0 to 1.
    public float DeathProgress => _deathTime < 0f ? 0f : Math.Clamp(_deathTime / FallSeconds, 0f, 1f);

    public float Crouch => _crouch;
    public float ShootKick => _shootKick;
    public float Reload => _reload;
    public float Sprint => _sprint;

    // 0 at the start of a weapon draw, 1 when the weapon is up.
    public float Draw => Math.Clamp(_drawTime / DrawSeconds, 0f, 1f);

    private const float FallSeconds = 0.75f;
    private const float DrawSeconds = 0.35f;

    // The body goes over forwards instead of backwards (a wall stood behind it).
    public bool FallsForward { get; private set; }

    public void StartDeath(bool forward = false)
    {
        if (_deathTime >= 0f) return;
        _deathTime = 0f;
        FallsForward = forward;
    }

    public void StartDraw() => _drawTime = 0f;

    public void Kick() => _shootKick = 1f;

    // Called after each frame's animation, before the chest is aimed.
    public void Pose(float dt)
    {
        var b = Bones;
        var a = Animator;
        if (b is null || a is null) return;
        float k = Math.Clamp(dt * 10f, 0f, 1f);
        bool grounded = a.GetBool(AvatarParameters.Grounded);
        bool airborne = !grounded || a.GetBool(AvatarParameters.Jump);
        float v = Usable.OrZero(a.GetFloat(AvatarParameters.Vertical));
        float h = Usable.OrZero(a.GetFloat(AvatarParameters.Horizontal));
        bool sprinting = a.GetBool(AvatarParameters.Sprinting);
        _crouch = Lerp(_crouch, a.GetBool(AvatarParameters.Crouched) ? 1f : 0f, k);
        _air = Lerp(_air, airborne ? 1f : 0f, k);
        _sprint = Lerp(_sprint, sprinting ? 1f : 0f, k);
        _lean = Lerp(_lean, Math.Clamp(Usable.OrZero(a.GetFloat(AvatarParameters.Lean)), -1f, 1f), k);
        _reload = Lerp(_reload, a.GetBool(AvatarParameters.Reloading) ? 1f : 0f, k);
        _shootKick = MathF.Max(0f, _shootKick - dt * 12f);
        _drawTime += dt;
        if (_deathTime >= 0f) _deathTime += dt;

        float speed = grounded && !IsDead ? AvatarGait.Speed(v, h) : 0f;
        float swing = sprinting ? AvatarGait.RunSwing : AvatarGait.WalkSwing;
        _amplitude = Lerp(_amplitude, speed * swing * (1f - 0.5f * _crouch), k);
        _phase = (_phase + dt * MathF.Tau * AvatarGait.StridesPerSecond(sprinting) * MathF.Max(speed, 0.0f)) % MathF.Tau;

        // Legs: the stride, then crouch and jump tucks on top.
        var (lf, ls) = AvatarGait.ThighSwing(_phase, _amplitude, v, h);
        var (rf, rs) = AvatarGait.ThighSwing(_phase + MathF.PI, _amplitude, v, h);
        float lk = AvatarGait.KneeBend(_phase, _amplitude);
        float rk = AvatarGait.KneeBend(_phase + MathF.PI, _amplitude);
        float tuckThigh = 82f * _crouch + 35f * _air * (1f - _crouch);
        float tuckKnee = 125f * _crouch + 60f * _air * (1f - _crouch);
        float fall = DeathProgress;
        float fallEase = fall * fall;
        // Knees fold as the body goes over backwards; face down the legs stay out straight.
        float tuck = FallsForward ? 0f : fallEase;
        tuckThigh += 25f * tuck;
        tuckKnee += 45f * tuck;
        PoseLeg(b.LeftUpperLeg, b.LeftLowerLeg, b.LeftFoot, lf + tuckThigh, ls - 4f * _crouch, lk + tuckKnee);
        PoseLeg(b.RightUpperLeg, b.RightLowerLeg, b.RightFoot, rf + tuckThigh, rs + 4f * _crouch, rk + tuckKnee);

        // Hips: lowered by the crouch (the folded legs' height), bobbing with the stride.
        float bob = MathF.Abs(MathF.Sin(_phase)) * 0.035f * (_amplitude / AvatarGait.RunSwing);
        float drop = b.HipHeight - LegHeight(b, tuckThigh, tuckKnee);
        b.Hips.LocalPosition = new Vector3(0f, b.HipHeight - drop + bob, -0.18f * _crouch);

        // Upper body: forward tilt while sprinting or crouched, sideways for the lean.
        float tilt = 14f * _sprint + 24f * _crouch + 4f * (_amplitude / AvatarGait.RunSwing);
        b.Spine.LocalRotation = Rotations.Euler(tilt, 0f, -22f * _lean);

        // Death: the whole body goes over about the feet, backwards unless told otherwise.
        float side = FallsForward ? 1f : -1f;
        b.Body.LocalRotation = Rotations.Euler(86f * side * fallEase, 0f, 0f);
        b.Body.LocalPosition = new Vector3(0f, 0f, 0.35f * side * fallEase);
    }

    private static void PoseLeg(Transform upper, Transform lower, Transform foot, float forward, float side, float knee)
    {
        // A positive rotation about x tilts forward down, so a foot swinging forward is a negative one.
        upper.LocalRotation = Rotations.Euler(-forward, 0f, side);
        lower.LocalRotation = Rotations.Euler(knee, 0f, 0f);
        // The foot stays roughly level with the ground.
        foot.LocalRotation = Rotations.Euler(forward - knee, 0f, 0f);
    }

    // Height of the hip joint above the feet with the thighs and knees bent.
    private static float LegHeight(AvatarBones b, float thigh, float knee)
    {
        float t = thigh * MathF.PI / 180f;
        float s = (thigh - knee) * MathF.PI / 180f;
        return b.UpperLegLength * MathF.Cos(t) + b.LowerLegLength * MathF.Cos(s) + (b.HipHeight - b.UpperLegLength - b.LowerLegLength);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
