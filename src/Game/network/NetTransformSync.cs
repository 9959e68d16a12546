using System.Numerics;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Streams its entity's world position and rotation from the view's owner to the other peers,
/// which ease toward the latest values (and jump there on the first). Put it beside the
/// <see cref="NetView"/> on a template.
/// </summary>
public sealed class NetTransformSync : Component, IStateStream
{
    /// <summary>How fast other peers close the gap, per second (exponential easing).</summary>
    public float Sharpness = 15f;

    /// <summary>Gaps longer than this (a respawn, a teleport) are jumped, not eased.</summary>
    public float SnapDistance = 5f;

    private NetView? _view;
    private Vector3 _targetPosition;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _hasTarget;

    protected override void OnCreate() => _view = GetComponent<NetView>();

    public void WriteState(StateWriter writer)
    {
        writer.Write(Transform.Position);
        writer.Write(Transform.Rotation);
    }

    public void ReadState(StateReader reader)
    {
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        if (reader.Failed)
        {
            return;
        }
        _targetPosition = position;
        _targetRotation = Quaternion.Normalize(rotation);
        if (!_hasTarget || Vector3.Distance(Transform.Position, position) > SnapDistance)
        {
            Transform.SetPositionAndRotation(_targetPosition, _targetRotation);
        }
        _hasTarget = true;
    }

    protected override void OnUpdate()
    {
        if (!_hasTarget || _view is null || _view.IsMine)
        {
            return;
        }
        float t = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, _targetPosition, t),
            Quaternion.Slerp(Transform.Rotation, _targetRotation, t));
    }
}
