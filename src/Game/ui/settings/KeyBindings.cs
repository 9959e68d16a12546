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
