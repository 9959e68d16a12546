using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Player;

// Carries the movement state the avatar is posed from (grounded, jump, crouch, sprint, the two
// movement floats and the lean) from the owner to the other peers, on the player's stream. The
// owner also turns its lean pivot's roll into the avatar's "Lean".
public sealed class AvatarMotionSync : Component, IStateStream
{
    public ParameterAnimator? Animator;
    public Transform? LeanPivot;
    public float MaxLeanAngle = 20f;

    protected override void OnUpdate()
    {
        if (Animator is null || LeanPivot is null || !LeanPivot.Entity.ActiveInHierarchy) return;
        // Leaning rolls the pivot about z: to the left is a positive roll.
        float roll = Rotations.Wrap180(Rotations.ToEuler(LeanPivot.LocalRotation).Z);
        Animator.SetFloat(AvatarParameters.Lean, MaxLeanAngle > 0 ? Math.Clamp(-roll / MaxLeanAngle, -1f, 1f) : 0f);
    }

    public void WriteState(StateWriter writer)
    {
        var a = Animator;
        byte flags = 0;
        if (a is not null)
        {
            if (a.GetBool(AvatarParameters.Grounded)) flags |= 1;
            if (a.GetBool(AvatarParameters.Jump)) flags |= 2;
            if (a.GetBool(AvatarParameters.Crouched)) flags |= 4;
            if (a.GetBool(AvatarParameters.Sprinting)) flags |= 8;
        }
        writer.Write(flags);
        // 16 bits each: the receiver needs the pose, not the float. A value that is not a number (our
        // own fault somewhere) streams the last good one instead.
        writer.WriteRanged(Usable.OrLast(ref _lastVertical, a?.GetFloat(AvatarParameters.Vertical) ?? 0f), -MaxMove, MaxMove);
        writer.WriteRanged(Usable.OrLast(ref _lastHorizontal, a?.GetFloat(AvatarParameters.Horizontal) ?? 0f), -MaxMove, MaxMove);
        writer.WriteRanged(Usable.OrLast(ref _lastLean, a?.GetFloat(AvatarParameters.Lean) ?? 0f), -MaxLean, MaxLean);
    }

    public void ReadState(StateReader reader)
    {
        byte flags = reader.ReadByte();
        float vertical = reader.ReadRanged(-MaxMove, MaxMove);
        float horizontal = reader.ReadRanged(-MaxMove, MaxMove);
        float lean = reader.ReadRanged(-MaxLean, MaxLean);
        // Ranged values arrive finite and within their ranges.
        if (reader.Failed || Animator is null) return;
        Animator.SetBool(AvatarParameters.Grounded, (flags & 1) != 0);
        Animator.SetBool(AvatarParameters.Jump, (flags & 2) != 0);
        Animator.SetBool(AvatarParameters.Crouched, (flags & 4) != 0);
        Animator.SetBool(AvatarParameters.Sprinting, (flags & 8) != 0);
        Animator.SetFloat(AvatarParameters.Vertical, vertical);
        Animator.SetFloat(AvatarParameters.Horizontal, horizontal);
        Animator.SetFloat(AvatarParameters.Lean, lean);
    }

    // Movement inputs run from -1 to 1 on desktop and to 2 with the touch joystick (its direction,
    // at most 1 long, times 2), the lean from -1 to 1 (clamped above); the ranges leave room over.
    // Steps: 0.08 thousandths of a unit for the movement values, 0.05 for the lean.
    private const float MaxMove = 2.5f;
    private const float MaxLean = 1.5f;

    private float _lastVertical;
    private float _lastHorizontal;
    private float _lastLean;
}
