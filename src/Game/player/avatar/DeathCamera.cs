using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Net;

namespace Shooter.Game.Player;

// The dead player's view on its own peer. The view still rides the falling body (the death
// handling hangs it on the head), but riding a body that falls over backwards shows the sky; this
// eases the camera up and back from the body and keeps it looking down at it. The side it backs
// away to is fixed at the death: away from the killer when the killer's body is here (so the
// killer stands beyond the body, in view), else beside where the player was looking.
public sealed class DeathCamera : Component
{
    // Metres above the feet and back from where the player stood that the camera settles at.
    public float Height = 2.6f;
    public float Distance = 3f;

    // How far past the body, toward the killer's side, the camera looks (keeps the killer in frame).
    public float LookPast = 1.2f;

    // Rate (1/s) of the time-based easing from the eye toward the settled pose.
    public float Sharpness = 4f;

    // Gap kept between the camera and a wall or ceiling between it and the body.
    public float WallMargin = 0.3f;

    // Height of the player's root (the middle of its standing capsule) above its feet.
    public float AnchorHeight = 0.92f;

    // The first-person camera that this moves, and the point of the body it watches.
    public Transform? Eye;
    public Transform? Focus;

    private bool _active;
    private Vector3 _away;
    private Vector3 _position;
    private float _lookPast;

    public bool IsActive => _active;

    // Dead in a seat: the seat's camera goes with the seat, so this takes over once the dead player
    // is out of it (the seat sets the rider down beside the vehicle a frame later).
    private bool _waitingForExit;
    private NetPlayer? _seatKiller;
    private Vector3? _vehicle;

    // `vehicle`: where the vehicle stood; without a killer to back away from, the view backs away
    // from it (over the vehicle its roof would hide the body).
    public void BeginWhenOutOfSeat(NetPlayer? killer, Vector3? vehicle = null)
    {
        _waitingForExit = true;
        _seatKiller = killer;
        _vehicle = vehicle;
    }

    // The horizontal direction, from the body, the camera backs away to.
    public Vector3 AwayDirection => _away;

    // Starts watching the body; `killer` is whoever the kill report named (the victim itself for a
    // death without another killer). The own body, hidden from its owner while alive, shows again.
    public void Begin(NetPlayer? killer)
    {
        if (Eye is null || Focus is null) return;
        var killerAt = KillerPosition(killer);
        var preferred = killerAt is null && _vehicle is { } vehicle && Flat(Transform.Position - vehicle) is { } fromVehicle
            ? fromVehicle
            : AwayFrom(killerAt, Focus.Position, Eye.Forward, Transform.Forward);
        _vehicle = null;
        _lookPast = killerAt is null ? 0f : LookPast;
        _away = ClearestSide(preferred);
        _position = Eye.Position;
        _active = true;
        GetComponent<PlayerThirdPersonController>()?.ShowPlayerModel(true);
    }

    // The preferred side unless a wall stands close on it; then the side, of eight around the body,
    // with the most room (the first of equals, starting at the preferred one).
    private Vector3 ClearestSide(Vector3 preferred)
    {
        float full = Vector3.Distance(Anchor, Anchor + Offset(preferred));
        float best = Room(preferred);
        if (best >= full * 0.9f) return preferred;
        var chosen = preferred;
        for (int i = 1; i < 8; i++)
        {
            var side = Vector3.Transform(preferred, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4f));
            float room = Room(side);
            if (room > best + 0.05f)
            {
                best = room;
                chosen = side;
            }
        }
        return chosen;
    }

    // Free distance from the anchor toward the settled pose on one side.
    private float Room(Vector3 side)
    {
        var ray = Offset(side);
        float length = ray.Length();
        return ViewClearance.Room(World, Anchor, ray / length, length, WallMargin);
    }

    private Vector3 Offset(Vector3 side) => side * Distance + new Vector3(0, Height - AnchorHeight, 0);

    // Where the player stood (its capsule never overlaps the map), which the camera backs away from:
    // the falling body can end half inside a wall, and a ray starting inside a box finds no wall.
    private Vector3 Anchor => Transform.Position;

    // Away from the killer when known; else to the right of the view (the body, falling over
    // backwards, then lies across the picture), else of the body. Horizontal and unit length.
    public static Vector3 AwayFrom(Vector3? killer, Vector3 focus, Vector3 viewForward, Vector3 bodyForward)
    {
        if (killer is { } k && Flat(focus - k) is { } fromKiller) return fromKiller;
        if (Flat(Vector3.Cross(Vector3.UnitY, viewForward)) is { } rightOfView) return rightOfView;
        return Flat(Vector3.Cross(Vector3.UnitY, bodyForward)) ?? Vector3.UnitX;
    }

    private static Vector3? Flat(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length > 1e-3f && float.IsFinite(length) ? v / length : null;
    }

    // The killer's body on this peer while it is alive; none for the victim itself or a player gone.
    private Vector3? KillerPosition(NetPlayer? killer)
    {
        var own = PlayerIdentity.PlayerOf(GetComponent<Network.NetView>());
        if (killer is null || (own is not null && killer.Actor == own.Actor)) return null;
        foreach (var player in World.FindAllWithTag("Player"))
        {
            if (player.IsDestroyed || player.GetComponent<PlayerStats>() is not { isAlive: true } stats) continue;
            if (stats.OwnerPlayer?.Actor == killer.Actor) return player.Transform.Position;
        }
        return null;
    }

    // After the body is posed for this frame, so the camera sees where it is now.
    protected override void OnAfterAnimation()
    {
        if (_waitingForExit && Transform.Parent is null && Eye is not null)
        {
            _waitingForExit = false;
            Eye.Entity.SetActive(true);
            Begin(_seatKiller);
            _seatKiller = null;
        }
        if (!_active || Eye is null || Focus is null || Eye.Entity.IsDestroyed || Focus.Entity.IsDestroyed) return;
        var focus = Focus.Position;
        var settled = Settled();
        float k = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        _position = Vector3.Lerp(_position, settled, k);
        var look = focus - _away * _lookPast - _position;
        if (look.LengthSquared() < 1e-6f || !float.IsFinite(look.X + look.Y + look.Z)) return;
        Eye.Position = _position;
        Eye.Rotation = Rotations.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    // Up and back from where the player stood, pulled in where a wall or a ceiling is in the way: the
    // margin is swept as a sphere, so a wall beside the way or met at a slant keeps it too.
    private Vector3 Settled()
    {
        // A body that fell toward the view's side (forwards, from a wall behind) lies between where
        // the player stood and the view: backing up from where it stood would put the view right
        // over the head and the body under the death panel, so the view backs up from the body.
        float fallen = Focus is null ? 0f : MathF.Max(0f, Vector3.Dot(Focus.Position - Anchor, _away));
        var ray = Offset(_away) + _away * fallen;
        float length = ray.Length();
        var direction = ray / length;
        return Anchor + direction * ViewClearance.Room(World, Anchor, direction, length, WallMargin);
    }
}
