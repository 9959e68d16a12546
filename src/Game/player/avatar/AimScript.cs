using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

// A self-contained chest aim: places the look target at the height the animator's "Aim" gives
// (lower while crouched), turns the chest toward it after the animation, and puts the left hand on
// its target in the inverse-kinematics pass. Without a chest it only places the target.
public sealed class AimScript : Component
{
    public Transform? Target;
    public Transform? LeftHandTarget;
    public Vector3 Offset;
    public float TargetStartHeight = 1.5f;
    public Transform? Chest;
    public float PlayerPoseModifier;
    public bool WeaponIKLeft;

    private ParameterAnimator? _animator;

    protected override void OnStart() => _animator = GetComponent<ParameterAnimator>();

    protected override void OnUpdate()
    {
        if (_animator is null) return;
        float goal = _animator.GetBool(AvatarParameters.Crouched) ? -0.5f : 0f;
        PlayerPoseModifier += (goal - PlayerPoseModifier) * Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        if (Target is null) return;
        float aim = Usable.OrZero(_animator.GetFloat(AvatarParameters.Aim));
        var p = Target.LocalPosition;
        Target.LocalPosition = new Vector3(p.X, PlayerPoseModifier + aim + TargetStartHeight, p.Z);
    }

    protected override void OnAfterAnimation()
    {
        if (Chest is null || Target is null) return;
        Chest.LookAt(Target.Position, Vector3.UnitY);
        Chest.Rotation *= Rotations.Euler(Offset);
    }

    protected override void OnInverseKinematics(int layerIndex)
    {
        if (!WeaponIKLeft || LeftHandTarget is null || _animator is null) return;
        _animator.SetIkPositionWeight(IkGoal.LeftHand, 1f);
        _animator.SetIkRotationWeight(IkGoal.LeftHand, 1f);
        _animator.SetIkPosition(IkGoal.LeftHand, LeftHandTarget.Position);
        _animator.SetIkRotation(IkGoal.LeftHand, LeftHandTarget.Rotation);
    }
}
