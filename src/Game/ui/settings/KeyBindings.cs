using Shooter.Engine.Input;

namespace Shooter.Game.UI;

/// <summary>
/// Which key drives each <see cref="GameControl"/>. Reading a control is one array look-up, so the
/// input manager asks every frame. Two controls on one key are allowed (the player may want it) but
/// reported as a clash when both act in the same place.
/// </summary>
public sealed class KeyBindings
{
    private readonly Key[] _keys = new Key[GameControls.All.Length];

    public KeyBindings()
    {
        ResetAll();
    }

    public Key KeyFor(GameControl control) => _keys[(int)control];

    public bool Held(IInput input, GameControl control) => input.GetKey(_keys[(int)control]);

    public bool Down(IInput input, GameControl control) => input.GetKeyDown(_keys[(int)control]);

    /// <summary>
    /// Strafe axis, right positive: the device's own axis while the keys are the defaults, otherwise
    /// the bound keys (the arrow keys always work too).
    /// </summary>
    public float MoveX(IInput input) => IsDefaultKey(GameControl.MoveLeft) && IsDefaultKey(GameControl.MoveRight)
        ? input.GetAxis(Axes.Horizontal)
        : Pair(input, GameControl.MoveRight, Key.Right) - Pair(input, GameControl.MoveLeft, Key.Left);

    /// <summary>Forward axis, forward positive; as <see cref="MoveX"/>.</summary>
    public float MoveY(IInput input) => IsDefaultKey(GameControl.MoveForward) && IsDefaultKey(GameControl.MoveBack)
        ? input.GetAxis(Axes.Vertical)
        : Pair(input, GameControl.MoveForward, Key.Up) - Pair(input, GameControl.MoveBack, Key.Down);

    private bool IsDefaultKey(GameControl control) => _keys[(int)control] == GameControls.Of(control).DefaultKey;

    private float Pair(IInput input, GameControl control, Key arrow) =>
        input.GetKey(_keys[(int)control]) || input.GetKey(arrow) ? 1f : 0f;

    /// <summary>Binds a key; false (nothing changed) for a reserved key.</summary>
    public bool Set(GameControl control, Key key)
    {
        if (GameControls.IsReserved(key) || !Enum.IsDefined(key))
        {
            return false;
        }
        _keys[(int)control] = key;
        return true;
    }

    public void ResetAll()
    {
        foreach (var info in GameControls.All)
        {
            _keys[(int)info.Control] = info.DefaultKey;
        }
    }

    public bool IsDefault => GameControls.All.All(i => _keys[(int)i.Control] == i.DefaultKey);

    /// <summary>The other controls on the same key that act where this one does (empty when none).</summary>
    public List<GameControl> ClashesOf(GameControl control)
    {
        var clashes = new List<GameControl>();
        var key = _keys[(int)control];
        var place = GameControls.Of(control).Place;
        foreach (var other in GameControls.All)
        {
            if (other.Control != control && _keys[(int)other.Control] == key && (other.Place & place) != 0)
            {
                clashes.Add(other.Control);
            }
        }
        return clashes;
    }

    public void CopyFrom(KeyBindings other) => Array.Copy(other._keys, _keys, _keys.Length);
}
