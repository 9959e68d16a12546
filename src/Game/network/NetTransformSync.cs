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

    /// <summary>
    /// No map reaches this far from the origin; a pose beyond it is corrupt or hostile. Just inside
    /// the stream's quantised range, so a position the owner's stream clamped to the edge is dropped too.
    /// </summary>
    public const float MaxCoordinate = Quantize.PositionRange - 1f;

    /// <summary>The entity only ever turns about the vertical axis (a player's body): the heading alone travels, in 16 bits.</summary>
    public bool YawOnly;

    private readonly PoseBuffer _poses = new();
    private NetView? _view;
    private bool _settled;
    private int _dropped;

    public PoseBuffer Poses => _poses;

    protected override void OnCreate() => _view = GetComponent<NetView>();

    private Vector3 _lastGoodPosition;
    private Quaternion _lastGoodRotation = Quaternion.Identity;

    /// <summary>
    /// Compact: the position in 1 mm steps and the rotation as its smallest three (14 bytes). A pose
    /// that is not finite (our own fault somewhere) streams the last good one instead.
    /// </summary>
    public void WriteState(StateWriter writer)
    {
        writer.WritePosition(Engine.Usable.OrLast(ref _lastGoodPosition, Transform.Position));
        var rotation = Engine.Usable.OrLast(ref _lastGoodRotation, Transform.Rotation);
        if (YawOnly) writer.WriteRanged(Rotations.Wrap180(Rotations.ToEuler(rotation).Y), -180f, 180f);
        else writer.WriteRotation(rotation);
    }

    public void ReadState(StateReader reader)
    {
        var position = reader.ReadPosition();
        var rotation = YawOnly ? Rotations.Euler(0, reader.ReadRanged(-180f, 180f), 0) : reader.ReadRotation();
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
        Engine.Usable.Position(position, MaxCoordinate) && Engine.Usable.Rotation(rotation);

    protected override void OnUpdate()
    {
        // A seated entity follows its seat; the poses from before it sat down (kept here also while
        // this peer streamed it for the room) must not pull it back once it is out.
        if (Transform.Parent is not null)
        {
            if (!_poses.IsEmpty) _poses.Clear();
            return;
        }
        if (_poses.IsEmpty || _settled || _view is null || _view.IsMine) return;
        var client = _view.Core?.Client;
        if (client is null) return;
        int renderTime = unchecked(client.ServerTime - InterpolationDelayMs);
        if (!_poses.Sample(renderTime, out var position, out var rotation, out bool settled)) return;
        Transform.SetPositionAndRotation(position, rotation);
        // Once it stands still past the last state, leave the pose alone (a dead body may be falling).
        _settled = settled;
    }
}
