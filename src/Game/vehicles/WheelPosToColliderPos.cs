using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;

namespace Shooter.Game.Vehicles;

/// <summary>Keeps a visible wheel on its physics wheel: suspension travel, steering and spin.</summary>
public sealed class WheelPosToColliderPos : Component
{
    public WheelCollider? TargetCollider;

    private Vector3 WheelPos;
    private Quaternion WheelRot = Quaternion.Identity;

    protected override void OnUpdate()
    {
        if (TargetCollider is null) return;
        TargetCollider.GetWorldPose(out WheelPos, out WheelRot);
        Transform.Position = WheelPos;
        Transform.Rotation = WheelRot;
    }
}
