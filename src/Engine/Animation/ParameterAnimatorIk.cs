using System.Numerics;

namespace Shooter.Engine;

/// <summary>Limbs an inverse-kinematics pass can place.</summary>
public enum IkGoal { LeftHand, RightHand, LeftFoot, RightFoot }

// Inverse-kinematics goals: during the IK pass components set a goal's position, rotation and
// weights; afterwards the bound bone of each goal is moved onto it by those weights. Weights are
// cleared before every pass, so a goal holds only while a component keeps setting it.
public sealed partial class ParameterAnimator
{
    private readonly IkState[] _ik = new IkState[4];

    /// <summary>The transform an IK goal moves (the avatar's hand or foot).</summary>
    public void BindIkBone(IkGoal goal, Transform? bone) => _ik[(int)goal].Bone = bone;

    public void SetIkPosition(IkGoal goal, Vector3 position) => _ik[(int)goal].Position = position;

    public void SetIkRotation(IkGoal goal, Quaternion rotation) => _ik[(int)goal].Rotation = rotation;

    public void SetIkPositionWeight(IkGoal goal, float weight) => _ik[(int)goal].PositionWeight = Mathx.Clamp01(weight);

    public void SetIkRotationWeight(IkGoal goal, float weight) => _ik[(int)goal].RotationWeight = Mathx.Clamp01(weight);

    public Vector3 GetIkPosition(IkGoal goal) => _ik[(int)goal].Position;

    public Quaternion GetIkRotation(IkGoal goal) => _ik[(int)goal].Rotation;

    public float GetIkPositionWeight(IkGoal goal) => _ik[(int)goal].PositionWeight;

    public float GetIkRotationWeight(IkGoal goal) => _ik[(int)goal].RotationWeight;

    private void ResetIkWeights()
    {
        for (int i = 0; i < _ik.Length; i++)
        {
            _ik[i].PositionWeight = 0;
            _ik[i].RotationWeight = 0;
        }
    }

    private void ApplyIkGoals()
    {
        for (int i = 0; i < _ik.Length; i++)
        {
            ref var g = ref _ik[i];
            if (g.Bone is null || g.Bone.Entity.IsDestroyed) continue;
            if (g.PositionWeight > 0) g.Bone.Position = Vector3.Lerp(g.Bone.Position, g.Position, g.PositionWeight);
            if (g.RotationWeight > 0 && g.Rotation != default) g.Bone.Rotation = Quaternion.Slerp(g.Bone.Rotation, g.Rotation, g.RotationWeight);
        }
    }

    private struct IkState
    {
        public Transform? Bone;
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}
