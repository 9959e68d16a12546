using Shooter.Engine.Input;

namespace Shooter.Game.UI;

/// <summary>
/// The desktop key controls a player can bind. Fire and aim stay on the mouse buttons, reload and
/// the on-foot pause on their on-screen buttons, and Escape stays the key that pauses in a vehicle
/// and closes menus.
/// </summary>
public enum GameControl
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Jump,
    Sprint,
    Crouch,
    LeanLeft,
    LeanRight,
    NextWeapon,
    Use,
    SwitchFireMode,
    Suicide,
    Scoreboard,
    ChangeCamera,
    FirstSeat,
    SecondSeat,
    FrameStats,
}

/// <summary>Where a control acts; two controls on one key clash only where both act.</summary>
[Flags]
public enum ControlPlace
{
    OnFoot = 1,
    InVehicle = 2,
    Everywhere = OnFoot | InVehicle,
}

/// <summary>What each control is called on the settings page, its default key and where it acts.</summary>
public static class GameControls
{
    public readonly record struct Info(GameControl Control, string Label, Key DefaultKey, ControlPlace Place);

    /// <summary>Every control, in the order the settings page lists them.</summary>
    public static readonly Info[] All =
    [
        new(GameControl.MoveForward, "Move forward", Key.W, ControlPlace.Everywhere),
        new(GameControl.MoveBack, "Move back", Key.S, ControlPlace.Everywhere),
        new(GameControl.MoveLeft, "Move left", Key.A, ControlPlace.Everywhere),
        new(GameControl.MoveRight, "Move right", Key.D, ControlPlace.Everywhere),
        new(GameControl.Jump, "Jump", Key.Space, ControlPlace.Everywhere),
        new(GameControl.Sprint, "Sprint", Key.LeftShift, ControlPlace.OnFoot),
        new(GameControl.Crouch, "Crouch", Key.C, ControlPlace.OnFoot),
        new(GameControl.LeanLeft, "Lean left", Key.Q, ControlPlace.OnFoot),
        new(GameControl.LeanRight, "Lean right", Key.E, ControlPlace.OnFoot),
        new(GameControl.NextWeapon, "Switch weapon", Key.Alpha1, ControlPlace.OnFoot),
        new(GameControl.Use, "Use", Key.F, ControlPlace.Everywhere),
        new(GameControl.SwitchFireMode, "Fire mode", Key.N, ControlPlace.OnFoot),
        new(GameControl.Suicide, "Suicide", Key.P, ControlPlace.OnFoot),
        new(GameControl.Scoreboard, "Scoreboard", Key.Tab, ControlPlace.Everywhere),
        new(GameControl.ChangeCamera, "Vehicle camera", Key.V, ControlPlace.InVehicle),
        new(GameControl.FirstSeat, "First seat", Key.F1, ControlPlace.InVehicle),
        new(GameControl.SecondSeat, "Second seat", Key.F2, ControlPlace.InVehicle),
        new(GameControl.FrameStats, "Frame time / ping", Key.F3, ControlPlace.Everywhere),
    ];

    /// <summary>Keys that keep their fixed meaning and cannot be bound.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.Enter;

    public static Info Of(GameControl control) => All[(int)control];

    /// <summary>The key's name as a player reads it ("1", "Left Shift", "Space").</summary>
    public static string KeyLabel(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (char)('0' + (key - Key.Keypad0)),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.BackQuote => "`",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.CapsLock => "Caps Lock",
        Key.KeypadEnter => "Keypad Enter",
        _ => key.ToString(),
    };
}
