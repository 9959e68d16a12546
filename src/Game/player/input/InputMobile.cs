using Shooter.Engine;

namespace Shooter.Game.Player;

/// <summary>The on-screen control set; it hands itself to the input manager before its first frame.</summary>
public sealed class InputMobile : Component
{
    public FixedButton? fire;
    public FixedButton? aim;
    public FixedButton? reload;
    public FixedButton? pause;
    public FixedButton? jump;

    /// <summary>Crouch.</summary>
    public FixedButton? down;

    public FixedButton? changeWeapon;

    /// <summary>Switches the weapon's fire mode (the desktop has a key for it; the touch set needs a button).</summary>
    public FixedButton? fireMode;

    /// <summary>Held, shows the scoreboard (the desktop holds Tab; the touch set needs a button).</summary>
    public FixedButton? scoreboard;
    public ScreenJoystick? joystick;

    /// <summary>The look area.</summary>
    public FixedTouchField? rotate;

    // Our addition to the control set: use (get in and out of vehicles, use triggers), and while
    // seated the two seat keys and the camera switch, grouped under seatControls. They take the
    // places of the buttons that only act on foot (aim, crouch, swap, reload, fire mode, grouped
    // under onFootControls), which hide while seated.
    public FixedButton? use;
    public FixedButton? firstSeat;
    public FixedButton? secondSeat;
    public FixedButton? changeCamera;
    public Entity? seatControls;
    public Entity? onFootControls;

    /// <summary>Everything but pause and chat: shown only while there is a player to control.</summary>
    public Entity? playControls;

    /// <summary>Shows or hides the controls that act on the player (buttons let go as they hide).</summary>
    public void ShowInPlay(bool inPlay)
    {
        if (playControls is { } play && play.ActiveSelf != inPlay) play.SetActive(inPlay);
    }

    /// <summary>The controls that act on the player are showing.</summary>
    public bool ShowsInPlay => playControls?.ActiveSelf ?? true;

    /// <summary>Shows the seat buttons in place of the on-foot ones, or the other way round.</summary>
    public void ShowSeated(bool seated)
    {
        if (seatControls is { } seats && seats.ActiveSelf != seated) seats.SetActive(seated);
        if (onFootControls is { } onFoot && onFoot.ActiveSelf == seated) onFoot.SetActive(!seated);
    }

    /// <summary>
    /// Shows or hides the on-foot buttons alone: on the desktop only the reload button of that group
    /// shows, and it has nothing to reload in a seat.
    /// </summary>
    public void ShowOnFoot(bool shown)
    {
        if (onFootControls is { } onFoot && onFoot.ActiveSelf != shown) onFoot.SetActive(shown);
    }

    /// <summary>The seat buttons are showing.</summary>
    public bool ShowsSeated => seatControls?.ActiveSelf ?? false;

    protected override void OnStart()
    {
        var manager = PlayerInputManager.instance;
        if (manager is null)
        {
            Log.Warning("InputMobile: no PlayerInputManager in the scene; the touch controls drive nothing.");
            return;
        }
        manager.inputMobile = this;
    }
}
