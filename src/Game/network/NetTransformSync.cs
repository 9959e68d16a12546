using System.Numerics;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Streams its entity's world position and rotation from the view's owner to the other peers. They
/// show the entity a short buffer behind the newest state (<see cref="InterpolationDelayMs"/>),
/// between two received states, so a pose arriving late or a lost one does not jerk; past the newest
/// they carry on for at most <see cref="PoseBuffer.MaxExtrapolationMs"/> and then hold. Positions or
/// rotations that are not finite or lie absurdly far out are dropped with a log line. Put it beside
/// the <see cref="NetView"/> on a template.
/// </summary>
public sealed class NetTransformSync : Component, IStateStream
{
    /// <summary>How far behind the newest received state the other peers show the entity.</summary>
    public int InterpolationDelayMs = 100;

    /// <summary>Gaps longer than this (a respawn, a teleport) are jumped, not blended.</summary>
    public float SnapDistance = 5f;

    /// <summary>The entity only ever turns about the vertical axis (a player's body): the heading alone travels.</summary>
    public bool YawOnly;

    /// <summary>No map reaches this far from the origin; a pose beyond it is corrupt or hostile.</summary>
    public const float MaxCoordinate = 100_000f;

    private readonly PoseBuffer _poses = new();
    private NetView? _view;
    private bool _settled;
    private int _dropped;

    public PoseBuffer Poses => _poses;

    protected override void OnCreate() => _view = GetComponent<NetView>();

    public void WriteState(StateWriter writer)
    {
        writer.Write(Transform.Position);
        if (YawOnly) writer.Write(Rotations.ToEuler(Transform.Rotation).Y);
        else writer.Write(Transform.Rotation);
    }

    public void ReadState(StateReader reader)
    {
        var position = reader.ReadVector3();
        Quaternion rotation;
        if (YawOnly)
        {
            float yaw = reader.ReadFloat();
            if (reader.Failed) return;
            // A heading past any number of turns is as corrupt as a position past the map.
            rotation = float.IsFinite(yaw) && MathF.Abs(yaw) < MaxCoordinate ? Rotations.Euler(0, yaw, 0) : new Quaternion(float.NaN, 0, 0, 0);
        }
        else rotation = reader.ReadQuaternion();
        if (reader.Failed) return;
        if (!Usable(position, rotation))
        {
            // One line per burst, not one per tick, so a broken peer cannot flood the log.
            if (_dropped++ % 100 == 0)
                Log.Warning($"Dropped a pose for {Entity.Name}: position {position}, rotation {rotation} is not usable ({_dropped} so far).");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        // A seated entity follows its seat on every peer; its own stream does not move it.
        if (Transform.Parent is not null)
        {
            _poses.Clear();
            return;
        }
        bool jump = _poses.IsEmpty || Vector3.Distance(_poses.NewestPosition, position) > SnapDistance;
        if (jump)
        {
            _poses.Clear();
            Transform.SetPositionAndRotation(position, rotation);
        }
        if (_poses.Add(reader.SentAt, position, rotation)) _settled = false;
    }

    public static bool Usable(Vector3 position, Quaternion rotation) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z)
        && MathF.Abs(position.X) < MaxCoordinate && MathF.Abs(position.Y) < MaxCoordinate && MathF.Abs(position.Z) < MaxCoordinate
        && float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
        && rotation.LengthSquared() > 1e-6f;

    protected override void OnUpdate()
    {
        if (_poses.IsEmpty || _settled || _view is null || _view.IsMine || Transform.Parent is not null) return;
        var client = _view.Core?.Client;
        if (client is null) return;
        int renderTime = unchecked(client.ServerTime - InterpolationDelayMs);
        if (!_poses.Sample(renderTime, out var position, out var rotation, out bool settled)) return;
        Transform.SetPositionAndRotation(position, rotation);
        // Once it stands still past the last state, leave the pose alone (a dead body may be falling).
        _settled = settled;
    }
}
