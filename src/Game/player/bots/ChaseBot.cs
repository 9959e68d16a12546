using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;

namespace Shooter.Game.Player.Bots;

/// <summary>
/// A computer-driven player: turns toward one named player, walks at it while no clear line is
/// open (side-stepping when it stops making way), and, when told to, fires while the line is clear
/// and the aim is on. Drives the local player through the per-player command like any other source.
/// </summary>
public sealed class ChaseBot(string targetNickname, bool fire) : IPlayerCommandSource
{
    // Degrees of aim error within which a shot is taken.
    public const float AimTolerance = 2.5f;
    // Largest turn per frame, in degrees, so the view swings rather than jumps.
    public const float MaxTurn = 12f;
    // Walks until this close, even with a clear line, so weapons of short reach land too.
    public const float CloseEnough = 12f;

    private static readonly int LineMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle)
        | PhysicsLayers.MaskOf(PhysicsLayers.PlayerHitbox);

    private int _frame;
    private Vector3 _lastCheckPosition;
    private float _lastCheckTime = -1;
    private float _sidestepUntil;
    private float _sidestepDirection = 1;
    private int _stuckCount;

    public string TargetNickname => targetNickname;

    public void Fill(ref PlayerCommand command)
    {
        _frame++;
        var world = World.Current;
        if (GameManager.instance?.LocalPlayerEntity is not { } self || !self.Exists()) return;
        var parts = self.GetComponent<PlayerParts>();
        if (parts?.Camera is null || parts.Look is null) return;
        if (FindTarget(world) is not { } target) return;

        var eye = parts.Camera.Transform.Position;
        var aimPoint = target.Transform.Position + new Vector3(0, 0.3f, 0);
        var toTarget = aimPoint - eye;
        float distance = toTarget.Length();
        if (distance < 0.01f) return;

        // Errors in the body's frame (turning) and in the camera's frame (looking up and down).
        var inBody = Vector3.Transform(toTarget, Quaternion.Inverse(self.Transform.Rotation));
        float yawError = MathF.Atan2(inBody.X, inBody.Z) * Rotations.Rad2Deg;
        var inView = Vector3.Transform(toTarget, Quaternion.Inverse(parts.Camera.Transform.Rotation));
        float upError = MathF.Atan2(inView.Y, MathF.Max(0.01f, MathF.Sqrt(inView.X * inView.X + inView.Z * inView.Z))) * Rotations.Rad2Deg;
        command.MouseX = Math.Clamp(yawError, -MaxTurn, MaxTurn) / MathF.Max(0.01f, parts.Look.XSensitivity);
        command.MouseY = Math.Clamp(upError, -MaxTurn, MaxTurn) / MathF.Max(0.01f, parts.Look.YSensitivity);

        bool clear = ClearLine(eye, toTarget / distance, distance, target);
        bool aimed = MathF.Abs(yawError) < AimTolerance && MathF.Abs(upError) < AimTolerance;
        // Aimed down the sights for a steady barrel; pulled and released, so semi-automatic weapons
        // fire too, slowly enough for the kick to settle between shots.
        if (fire && clear && distance <= CloseEnough) command.Aim = true;
        if (fire && clear && aimed) command.Attack = _frame % 12 < 2;
        // An empty magazine never fires again by itself: reload now and then while not shooting.
        else if (fire) command.Reload = _frame % 180 == 0;

        if (!clear || distance > CloseEnough) Walk(ref command, self, world.Time.Time);
    }

    private void Walk(ref PlayerCommand command, Entity self, float now)
    {
        command.InputY = 1;
        if (now < _sidestepUntil)
        {
            // Along the obstacle, and over it if it is low.
            command.InputX = _sidestepDirection;
            command.Jump = _frame % 30 == 0;
        }
        if (_lastCheckTime < 0 || now - _lastCheckTime >= 0.75f)
        {
            // Hardly moved lately: something is in the way; step aside along it for a while, and
            // try the other side after a few attempts on this one.
            if (_lastCheckTime >= 0 && Vector3.Distance(_lastCheckPosition, self.Transform.Position) < 0.5f)
            {
                _sidestepUntil = now + 2f;
                if (++_stuckCount % 3 == 0) _sidestepDirection = -_sidestepDirection;
            }
            _lastCheckPosition = self.Transform.Position;
            _lastCheckTime = now;
        }
    }

    private static bool ClearLine(Vector3 eye, Vector3 direction, float distance, Entity target)
    {
        if (!Physics.Raycast(eye, direction, out var hit, distance + 1f, LineMask)) return false;
        return hit.Entity.Transform.Root.Entity == target;
    }

    private Entity? FindTarget(World world)
    {
        foreach (var stats in world.FindComponents<PlayerStats>())
        {
            if (stats.Entity.IsDestroyed || !stats.isAlive || stats.IsOwnPlayer) continue;
            if (stats.OwnerPlayer?.Nickname == targetNickname) return stats.Entity;
        }
        return null;
    }
}
