using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Content.Weapons;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Weapons.Autoplay;

// A computer-driven shooter for input scripts (only attached when the game runs an --autoplay
// script): it fills the local player's command like any other source. Script lines drive it through
// their "log" action:
//   log marksman NAME   turn to the named player, walk until the line to it is clear, aim and fire
//                       single shots until that player is down
//   log marksman watch NAME [D]   the same, but only close in to D metres (4 unless given) and look, never fire
//   log marksman wall [M [N]]   turn to the nearest wall M (8 unless given) to 60 m away, walk until
//                       it is nearer than N metres (if given) and fire once
//   log marksman off    hand the controls back to the devices
public sealed class AutoplayMarksman : IPlayerCommandSource
{
    private const string Prefix = "autoplay: marksman ";
    private enum Mode { Off, Hunt, Watch, Wall }

    private readonly World _world;
    private Mode _mode;
    private string _target = "";
    private PlayerCommand _command;
    private int _frames;
    private bool _reported;
    private Vector3 _wallDirection;

    private AutoplayMarksman(World world) => _world = world;

    public static void Attach(World world)
    {
        var marksman = new AutoplayMarksman(world);
        world.Log.Written += marksman.OnLine;
        world.AddFrameHook(FramePhase.BeforeUpdate, marksman.Tick);
    }

    public void Fill(ref PlayerCommand command) => command = _command;

    private void OnLine(LogEntry entry)
    {
        var text = entry.Message;
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)) return;
        var what = text[Prefix.Length..].Trim();
        (_mode, _target) = what switch
        {
            "off" => (Mode.Off, ""),
            "wall" => (Mode.Wall, ""),
            _ when what.StartsWith("wall ", StringComparison.Ordinal) => (Mode.Wall, what["wall ".Length..].Trim()),
            _ when what.StartsWith("watch ", StringComparison.Ordinal) => (Mode.Watch, what["watch ".Length..].Trim()),
            _ => (Mode.Hunt, what),
        };
        _frames = 0;
        _reported = false;
        _watchDistance = 4f;
        if (_mode == Mode.Watch && _target.LastIndexOf(' ') is int space and > 0
            && float.TryParse(_target[(space + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d))
        {
            _watchDistance = d;
            _target = _target[..space];
        }
        _wallDirection = default;
    }

    private void Tick(World world)
    {
        var input = PlayerInputManager.instance;
        if (input is null) return;
        if (_mode == Mode.Off)
        {
            if (ReferenceEquals(input.CommandSource, this)) input.CommandSource = null;
            return;
        }
        input.CommandSource = this;
        _command = default;
        var player = GameManager.instance?.LocalPlayerEntity;
        var parts = player is { IsDestroyed: false } ? player.GetComponent<PlayerParts>() : null;
        if (parts?.Camera is null || !(GameManager.instance?.IsAlive ?? false)) return;
        _frames++;
        if (_mode == Mode.Wall) Wall(parts);
        else Hunt(parts);
    }

    private void Hunt(PlayerParts parts)
    {
        var target = FindTarget();
        if (target is null)
        {
            if (!_reported) _world.Log.Info($"Marksman: {_target} is down or not here");
            _reported = true;
            return;
        }
        _reported = false;
        var eye = parts.Camera!.Transform.Position;
        var aimPoint = target.Position + new Vector3(0, 0.45f, 0);
        LookAt(parts, aimPoint);
        var to = aimPoint - eye;
        bool clear = Physics.Raycast(eye, to, out var hit, to.Length() + 1f, WeaponTemplates.WeaponLayerMask)
            && hit.Collider.CompareTag(WeaponHits.PlayerHitboxTag) && hit.Entity.Transform.Root.Entity == target.Entity;
        if (!clear)
        {
            // No clear line: close in, sidestepping one way and then the other.
            _command.InputY = 1f;
            _command.InputX = (_frames / 90) % 2 == 0 ? 1f : -1f;
            return;
        }
        if (_mode == Mode.Watch)
        {
            if (to.Length() > _watchDistance) CloseIn(parts);
            return;
        }
        // Close enough for a pistol, then aimed single shots a second apart so the recoil settles.
        if (to.Length() > 18f) _command.InputY = 1f;
        var weapon = parts.Movement?.PlayerWeaponManager?.CurrentPlayerWeapon;
        // An empty magazine reloads only once aiming stops.
        if (weapon is { Ammoleft: 0, Clips: > 0 }) return;
        _command.Aim = true;
        _command.Attack = _frames % 30 == 0;
    }

    private void Wall(PlayerParts parts)
    {
        var eye = parts.Camera!.Transform.Position;
        if (_wallDirection == default)
        {
            float least = Number(0, 8f);
            float best = float.MaxValue;
            for (int i = 0; i < 24; i++)
            {
                var dir = Rotations.ForwardOf(Rotations.Euler(0, i * 15f, 0));
                if (Physics.Raycast(eye, dir, out var hit, 60f, WeaponTemplates.WeaponLayerMask) && hit.Distance >= least && hit.Distance < best)
                {
                    best = hit.Distance;
                    _wallDirection = dir;
                }
            }
            if (_wallDirection == default) _wallDirection = parts.Entity.Transform.Forward;
        }
        LookAt(parts, eye + _wallDirection * 20f);
        float near = Number(1, 0f);
        if (near > 0 && Physics.Raycast(eye, _wallDirection, out var ahead, 60f, WeaponTemplates.WeaponLayerMask) && ahead.Distance > near)
        {
            _command.InputY = 1f;
            _frames = Math.Min(_frames, 1);
            return;
        }
        if (_frames == 30)
        {
            _command.Attack = true;
            _world.Log.Info("Marksman: fired at the wall");
        }
        if (_frames > 40) _mode = Mode.Off;
    }

    // Walks forward; when a second of walking got nowhere (a low wall, a rim), sidesteps for a while.
    private void CloseIn(PlayerParts parts)
    {
        var at = parts.Entity.Transform.Position;
        if (_frames % 30 == 0)
        {
            if (Vector3.Distance(at, _lastPosition) < 0.3f) _sidestepUntil = _frames + 45;
            _lastPosition = at;
        }
        _command.InputY = 1f;
        if (_frames < _sidestepUntil) _command.InputX = (_frames / 120) % 2 == 0 ? 1f : -1f;
    }

    private float _watchDistance = 4f;
    private Vector3 _lastPosition;
    private int _sidestepUntil;

    // The i-th number after "wall", or the fallback.
    private float Number(int index, float fallback)
    {
        var words = _target.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return index < words.Length && float.TryParse(words[index], System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private Transform? FindTarget()
    {
        foreach (var e in _world.FindAllWithTag("Player"))
        {
            var stats = e.GetComponent<PlayerStats>();
            if (stats is { isAlive: true } && !stats.IsOwnPlayer && stats.OwnerPlayer?.Nickname == _target) return e.Transform;
        }
        return null;
    }

    // Yaw on the player, pitch on the weapon holder, and the mouse look told so it keeps them.
    private static void LookAt(PlayerParts parts, Vector3 point)
    {
        var root = parts.Entity.Transform;
        var pitchTransform = parts.WeaponHolder!.Transform;
        var to = point - parts.Camera!.Transform.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Rotations.Rad2Deg;
        root.Rotation = Rotations.Euler(0, yaw, 0);
        pitchTransform.LocalRotation = Rotations.Euler(pitch, 0, 0);
        parts.Look?.Init(root, pitchTransform);
    }
}
