using System.Numerics;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Player;

// Where the avatar looks: the owner turns its view pitch into the animator's "Aim" and streams it;
// the other peers ease toward the received value. After each frame's animation the body is posed,
// the chest aimed at the look target and the hands put on the weapon.
public sealed partial class PlayerThirdPersonController : IStateStream
{
    // Aim values stay within what a view pitched straight up or down gives (1.5 x sin 45 degrees).
    public const float MaxAim = 1.1f;

    protected override void OnUpdate()
    {
        if (!IsOwnAvatar || Target is null || PlayerThirdPersonAnimator is null) return;
        // The owner's own target; its avatar is hidden, so nothing on its screen depends on it.
        float height = PlayerThirdPersonAnimator.GetFloat(AvatarParameters.Aim) + TargetStartHeight + PlayerPoseModifier;
        var p = Target.LocalPosition;
        Target.LocalPosition = new Vector3(p.X, height, p.Z);
    }

    protected override void OnAfterAnimation()
    {
        Rig?.Pose(Time.DeltaTime);
        HandleThirdPersonAiming();
        PlaceHands();
    }

    public void HandleThirdPersonAiming()
    {
        var animator = PlayerThirdPersonAnimator;
        if (animator is null) return;
        if (!animator.GetBool(AvatarParameters.Sprinting) && UseTarget && Chest is not null && Target is not null)
        {
            Chest.LookAt(Target.Position, Rotations.UpOf(Chest.Parent?.Rotation ?? Quaternion.Identity));
            Chest.Rotation *= Rotations.Euler(Offset);
        }
        else if (!UseTarget && Rig is { IsDead: true } && Chest is not null)
        {
            // A dead body lets go of its aim: the chest eases back in line with the spine, so one who
            // died looking up does not fold backwards into the ground as it falls.
            Chest.LocalRotation = Rotations.Slerp(Chest.LocalRotation, Quaternion.Identity, Time.DeltaTime * 8f);
        }
        if (IsOwnAvatar)
        {
            if (PlayerCamera is not null) animator.SetFloat(AvatarParameters.Aim, -1.5f * PlayerCamera.LocalRotation.X);
        }
        else
        {
            float aim = animator.GetFloat(AvatarParameters.Aim);
            animator.SetFloat(AvatarParameters.Aim, aim + (SyncedAimangle - aim) * 0.05f);
        }
    }

    protected override void OnInverseKinematics(int layerIndex)
    {
        var animator = PlayerThirdPersonAnimator;
        if (!WeaponIK || animator is null || ThirdPersonWorldWeapon?.GetComponent<ThirdPersonWeapon>()?.LeftHandTransform is not { } grip) return;
        animator.SetIkPositionWeight(IkGoal.LeftHand, 1f);
        animator.SetIkRotationWeight(IkGoal.LeftHand, 1f);
        animator.SetIkPosition(IkGoal.LeftHand, grip.Position);
        animator.SetIkRotation(IkGoal.LeftHand, grip.Rotation);
    }

    private float _lastGoodAim;

    // The aim travels in 16 bits over its whole range (3 bytes instead of 5); out of range it clamps.
    // One that is not a number (our own fault somewhere) streams the last good one instead.
    public void WriteState(StateWriter writer)
    {
        float aim = PlayerThirdPersonAnimator?.GetFloat(AvatarParameters.Aim) ?? 0f;
        writer.WriteRanged(Usable.OrLast(ref _lastGoodAim, aim), -MaxAim, MaxAim);
    }

    public void ReadState(StateReader reader)
    {
        float aim = reader.ReadRanged(-MaxAim, MaxAim);
        // A ranged value arrives finite and within its range.
        if (!reader.Failed) SyncedAimangle = aim;
    }
}
