using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

// The arms: on the weapon's grips while the upper-body layer is on (lowered for a sprint, tilted for
// a reload, kicked by a shot, raised by a draw), hanging and swinging without a weapon, thrown out in
// the fall.
public sealed partial class PlayerThirdPersonController
{
    private Vector3 _holderRestPosition;
    private Quaternion _holderRestRotation = Quaternion.Identity;
    private bool _holderRestKnown;

    private void PlaceHands()
    {
        var bones = Rig?.Bones;
        var animator = PlayerThirdPersonAnimator;
        if (bones is null || animator is null) return;
        PoseWeaponHolder();
        float weight = animator.GetLayerWeight(AvatarParameters.UpperBodyLayer);
        var weapon = ThirdPersonWorldWeapon is { IsDestroyed: false } model ? model.GetComponent<ThirdPersonWeapon>() : null;

        // Resting arms first; the reach below blends from them.
        float death = Rig!.DeathProgress;
        float swing = Rig.Sprint * 25f + 8f;
        bones.LeftUpperArm.LocalRotation = Rotations.Euler(0f, 0f, -8f - 70f * death);
        bones.RightUpperArm.LocalRotation = Rotations.Euler(0f, 0f, 8f + 70f * death);
        bones.LeftLowerArm.LocalRotation = Rotations.Euler(-15f - swing * 0.2f, 0f, 0f);
        bones.RightLowerArm.LocalRotation = Rotations.Euler(-15f - swing * 0.2f, 0f, 0f);
        if (weapon is null || weight <= 0f || ThirdPersonWeaponHolder is null) return;

        var chest = bones.Chest;
        var right = Rotations.RightOf(chest.Rotation);
        var down = -Rotations.UpOf(chest.Rotation);
        var forward = Rotations.ForwardOf(ThirdPersonWeaponHolder.Rotation);
        var rightGrip = weapon.RightHandTransform?.Position ?? ThirdPersonWeaponHolder.Position;
        var leftGrip = WeaponIK && weapon.LeftHandTransform is { } lh
            ? lh.Position
            : ThirdPersonWeaponHolder.Position + forward * 0.3f;
        // The reload takes the support hand down to the magazine.
        leftGrip = Vector3.Lerp(leftGrip, ThirdPersonWeaponHolder.Position + forward * 0.12f + down * 0.12f, Rig.Reload);
        AvatarArms.Reach(bones.RightUpperArm, bones.RightLowerArm, rightGrip, right * 0.7f + down, Rig.Bones!.UpperArmLength, bones.LowerArmLength, weight);
        AvatarArms.Reach(bones.LeftUpperArm, bones.LeftLowerArm, leftGrip, -right * 0.7f + down, bones.UpperArmLength, bones.LowerArmLength, weight);
        bones.RightHand.Rotation = weapon.RightHandTransform?.Rotation ?? ThirdPersonWeaponHolder.Rotation;
        if (!weapon.IgnoreLeftHandRotation && weapon.LeftHandTransform is { } l) bones.LeftHand.Rotation = l.Rotation;
    }

    // The holder's pose on the chest: rest, lowered while sprinting, tilted in a reload, kicked by a
    // shot, swung up from low in a draw.
    private void PoseWeaponHolder()
    {
        var holder = ThirdPersonWeaponHolder;
        var rig = Rig;
        if (holder is null || rig is null) return;
        if (!_holderRestKnown)
        {
            _holderRestPosition = holder.LocalPosition;
            _holderRestRotation = holder.LocalRotation;
            _holderRestKnown = true;
        }
        float lower = 40f * rig.Sprint + 60f * (1f - rig.Draw) + 70f * rig.DeathProgress;
        float kick = rig.ShootKick;
        var rotation = _holderRestRotation * Rotations.Euler(lower + 18f * rig.Reload - 6f * kick, 0f, 25f * rig.Reload);
        var position = _holderRestPosition + new Vector3(0f, -0.08f * rig.Sprint, -0.05f * kick);
        holder.SetLocalPositionAndRotation(position, rotation);
    }
}
