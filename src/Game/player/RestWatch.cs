using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

/// <summary>
/// Tells when something that moved has come to rest: no frame step beyond <see cref="Step"/> (or turn
/// beyond <see cref="TurnStep"/> degrees) for <see cref="StillSeconds"/>, after travelling at least
/// <see cref="MinimumTravel"/> (or turning <see cref="MinimumTurn"/> degrees) since the last rest.
/// The rest logs of players and vehicles differ only in these thresholds; an infinite turn threshold
/// leaves turning out.
/// </summary>
public struct RestWatch(float stillSeconds, float minimumTravel, float step, float turnStep = float.PositiveInfinity,
    float minimumTurn = float.PositiveInfinity)
{
    public float StillSeconds = stillSeconds;
    public float MinimumTravel = minimumTravel;
    public float Step = step;
    public float TurnStep = turnStep;
    public float MinimumTurn = minimumTurn;

    private Vector3 _lastRest;
    private float _lastRestYaw;
    private Vector3 _lastSeen;
    private float _lastSeenYaw;
    private float _stillFor;
    private bool _started;

    /// <summary>
    /// Feeds one frame; true once per rest, with how far it moved and turned (degrees, -180..180]
    /// since the previous rest (the first frame seen counts as one).
    /// </summary>
    public bool Update(Vector3 position, float yaw, float deltaTime, out float moved, out float turned)
    {
        (moved, turned) = (0, 0);
        if (!_started)
        {
            (_lastRest, _lastRestYaw, _lastSeen, _lastSeenYaw, _started) = (position, yaw, position, yaw, true);
            return false;
        }
        bool stepped = Vector3.DistanceSquared(position, _lastSeen) > Step * Step
            || MathF.Abs(Rotations.Wrap180(yaw - _lastSeenYaw)) > TurnStep;
        (_lastSeen, _lastSeenYaw) = (position, yaw);
        _stillFor = stepped ? 0 : _stillFor + deltaTime;
        if (_stillFor < StillSeconds) return false;
        moved = Vector3.Distance(position, _lastRest);
        turned = Rotations.Wrap180(yaw - _lastRestYaw);
        if (moved < MinimumTravel && MathF.Abs(turned) < MinimumTurn) return false;
        (_lastRest, _lastRestYaw) = (position, yaw);
        return true;
    }
}
