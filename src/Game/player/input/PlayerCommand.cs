namespace Shooter.Game.Player;

/// <summary>
/// One frame of a player's intent, in the units the input manager's fields use: move axes (right and
/// forward positive), look deltas already scaled as the game reads them, and the buttons as this
/// frame's values (a key-down binding is true only in its frame, a held one while held).
/// </summary>
public struct PlayerCommand
{
    public float InputX;
    public float InputY;
    public float MouseX;
    public float MouseY;
    public bool Jump;
    public bool Sprint;
    public bool Attack;
    public bool Aim;
    public bool Reload;
    public bool NextWeapon;
    public bool FirstSeat;
    public bool SecondSeat;
    public bool LeanLeft;
    public bool LeanRight;
    public bool ChangeCamera;
    public bool Suicide;
    public bool Pause;
    public bool UseButton;
    public bool Scoreboard;
    public bool SwitchFireMode;
    public bool Crouch;
}

/// <summary>
/// A source of commands other than the local devices: a script or a computer-driven player. Set it
/// on <see cref="PlayerInputManager.CommandSource"/>; it is asked once per frame, and the
/// manager's phases (frozen controls, vehicle seat, pause) treat its command exactly as device input.
/// </summary>
public interface IPlayerCommandSource
{
    void Fill(ref PlayerCommand command);
}
