using System.Globalization;
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

/// <summary>
/// Writes one log line each time a player comes to rest after moving, on the owner's copy and on every
/// other peer's copy alike, so two peers' views of the same walk can be compared from their logs.
/// </summary>
public sealed class PlayerRestLog : Component
{
    public NetView? View;
    public float StillSeconds = 0.5f;
    public float MinimumTravel = 0.5f;

    private Vector3 _lastRest;
    private float _lastYaw;
    private Vector3 _lastSeen;
    private float _lastSeenYaw;
    private float _stillFor;
    private bool _hasRest;

    protected override void OnStart() =>
        Log.Info($"Player appeared: {PlayerName} ({(View is null || View.IsMine ? "own" : "copy")})");

    /// <summary>The nickname of the peer that created this player (the entity's name until it is known).</summary>
    private string PlayerName
    {
        get
        {
            var core = View?.Core;
            int creator = core?.Creation?.CreatorActor ?? 0;
            return (creator != 0 ? core!.Client.FindPlayer(creator)?.Nickname : null) ?? Entity.Name;
        }
    }

    protected override void OnUpdate()
    {
        var t = Transform;
        var position = t.Position;
        float yaw = Rotations.ToEuler(t.Rotation).Y;
        if (!_hasRest)
        {
            (_lastRest, _lastYaw, _lastSeen, _lastSeenYaw, _hasRest) = (position, yaw, position, yaw, true);
            return;
        }
        bool moved = Vector3.DistanceSquared(position, _lastSeen) > 1e-6f || MathF.Abs(Rotations.Wrap180(yaw - _lastSeenYaw)) > 0.05f;
        (_lastSeen, _lastSeenYaw) = (position, yaw);
        _stillFor = moved ? 0 : _stillFor + Time.DeltaTime;
        if (_stillFor < StillSeconds) return;
        bool travelled = Vector3.Distance(position, _lastRest) >= MinimumTravel || MathF.Abs(Rotations.Wrap180(yaw - _lastYaw)) >= 5f;
        if (!travelled) return;
        var c = CultureInfo.InvariantCulture;
        string whose = View is null || View.IsMine ? "own" : "copy";
        Log.Info(string.Format(c, "Player at rest: {0} ({1}) at ({2:0.00}, {3:0.00}, {4:0.00}) yaw {5:0.0}, moved {6:0.00} and turned {7:0.0} since the last rest",
            PlayerName, whose, position.X, position.Y, position.Z, Rotations.Wrap180(yaw),
            Vector3.Distance(position, _lastRest), Rotations.Wrap180(yaw - _lastYaw)));
        (_lastRest, _lastYaw) = (position, yaw);
    }
}
