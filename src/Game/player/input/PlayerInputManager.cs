using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Platform;
using Shooter.Game.Match;
using Shooter.Game.UI;

namespace Shooter.Game.Player;

/// <summary>
/// Turns keyboard, mouse and the touch control set into the named per-frame inputs every gameplay
/// component reads. Nothing is written while the match is inactive.
/// </summary>
public sealed class PlayerInputManager : Component
{
    private static readonly WorldSlot<PlayerInputManager> s_instance = new();

    public static PlayerInputManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    /// <summary>Use touch mode on any platform.</summary>
    public bool testMobileUI;

    public bool FreezePlayerControls;
    public float Sensevity = 1;
    public float AimSpeedModifier = 1;

    public float InputX;
    public float InputY;
    public float MouseX;
    public float MouseY;
    public bool Jump;
    public bool Sprint;

    /// <summary>Written by the current weapon: it fires automatically.</summary>
    public bool IsAuto;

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

    public InputMobile? inputMobile;

    /// <summary>When set, this frame's command comes from it instead of the keyboard, mouse and touch controls.</summary>
    public IPlayerCommandSource? CommandSource;

    private PlayerCommand _command;

    private float factorMove = 2;
    private float factorSensevityInEditor = 5;

    protected override void OnCreate()
    {
        var existing = instance;
        if (existing is not null && existing != this)
        {
            Destroy(Entity);
            return;
        }
        instance = this;
    }

    protected override void OnStart() => PointerMode.Apply(World);

    /// <summary>Touch mode: the on-screen controls are the source (a phone, or forced on the scene).</summary>
    public bool IsTouchMode => testMobileUI || World.Host.Platform == PlatformKind.Android;

    protected override void OnUpdate()
    {
        var game = GameManager.instance;
        if (game is null) return;
        if (CommandSource is { } source)
        {
            _command = default;
            source.Fill(ref _command);
        }
        // Outside a running match every field keeps its value, except the scoreboard: the end
        // screen still shows the board while the control is held.
        if (!game.MatchActive)
        {
            Scoreboard = CommandSource is not null ? _command.Scoreboard : ScoreboardHeld();
            return;
        }

        bool paused = InGameUI.instance?.Paused ?? false;
        bool inVehicle = game.InVehicle;
        // The on-screen pause button as a press, the frame it goes down: it also resumes (below), and
        // held it would pause again in the frame after it resumed.
        bool pauseHeld = IsPressed(inputMobile?.pause);
        _pauseButtonDown = pauseHeld && !_pauseWasHeld;
        _pauseWasHeld = pauseHeld;

        // The phases are tested one after the other: paused with unfrozen controls runs the on-foot
        // phase and then the reset phase over it.
        if (!FreezePlayerControls && !inVehicle) OnFootPhase();
        if (FreezePlayerControls && inVehicle && !paused) VehiclePhase();
        if ((FreezePlayerControls && !inVehicle) || paused) ResetPhase();
    }

    private void OnFootPhase()
    {
        if (CommandSource is not null)
        {
            ref readonly var c = ref _command;
            InputX = c.InputX; InputY = c.InputY; MouseX = c.MouseX; MouseY = c.MouseY;
            Jump = c.Jump; Sprint = c.Sprint; Reload = c.Reload; Attack = c.Attack; Aim = c.Aim;
            NextWeapon = c.NextWeapon; LeanLeft = c.LeanLeft; LeanRight = c.LeanRight; Suicide = c.Suicide;
            Pause = c.Pause; UseButton = c.UseButton; Scoreboard = c.Scoreboard; SwitchFireMode = c.SwitchFireMode;
            Crouch = c.Crouch; FirstSeat = false; SecondSeat = false;
            return;
        }
        var input = Input;
        InputX = MoveX();
        InputY = MoveY();
        MouseX = LookX();
        MouseY = LookY();
        Jump = IsTouchMode ? IsPressed(inputMobile?.jump) : Keys.Down(input, GameControl.Jump);
        Sprint = !IsTouchMode && Keys.Held(input, GameControl.Sprint);
        Reload = IsPressed(inputMobile?.reload);
        Attack = FireInput();
        Aim = IsTouchMode ? IsPressed(inputMobile?.aim) : input.GetMouseButton(MouseButton.Right);
        // The touch buttons for key-down controls act once per press, like their keys: a held SWAP
        // would otherwise switch again as soon as each draw ends.
        NextWeapon = IsTouchMode ? TouchDown(inputMobile?.changeWeapon, ref _swapWasPressed) : Keys.Down(input, GameControl.NextWeapon);
        LeanLeft = Keys.Held(input, GameControl.LeanLeft);
        LeanRight = Keys.Held(input, GameControl.LeanRight);
        Suicide = Keys.Down(input, GameControl.Suicide);
        Pause = _pauseButtonDown;
        UseButton = Keys.Down(input, GameControl.Use) || TouchDown(inputMobile?.use, ref _useWasPressed);
        Scoreboard = ScoreboardHeld();
        SwitchFireMode = IsTouchMode ? TouchDown(inputMobile?.fireMode, ref _fireModeWasPressed) : Keys.Down(input, GameControl.SwitchFireMode);
        Crouch = IsTouchMode ? IsPressed(inputMobile?.down) : Keys.Held(input, GameControl.Crouch);
        FirstSeat = false;
        SecondSeat = false;
    }

    private void VehiclePhase()
    {
        if (CommandSource is not null)
        {
            ref readonly var c = ref _command;
            ChangeCamera = c.ChangeCamera; UseButton = c.UseButton; Pause = c.Pause; Scoreboard = c.Scoreboard;
            InputX = c.InputX; InputY = c.InputY; MouseX = c.MouseX; MouseY = c.MouseY; Jump = c.Jump;
            FirstSeat = c.FirstSeat; SecondSeat = c.SecondSeat; Attack = c.Attack;
            return;
        }
        var input = Input;
        ChangeCamera = Keys.Down(input, GameControl.ChangeCamera) || TouchDown(inputMobile?.changeCamera, ref _cameraWasPressed);
        UseButton = Keys.Down(input, GameControl.Use) || TouchDown(inputMobile?.use, ref _useWasPressed);
        Pause = IsTouchMode ? _pauseButtonDown : input.GetKeyDown(Key.Escape);
        Scoreboard = ScoreboardHeld();
        InputX = MoveX();
        InputY = MoveY();
        MouseX = LookX();
        MouseY = LookY();
        // In a seat Space is the brake, which acts while held (the driving step brakes every physics
        // step it is set); a key-down would brake for one frame only.
        Jump = IsTouchMode ? IsPressed(inputMobile?.jump) : Keys.Held(input, GameControl.Jump);
        FirstSeat = Keys.Down(input, GameControl.FirstSeat) || TouchDown(inputMobile?.firstSeat, ref _firstSeatWasPressed);
        SecondSeat = Keys.Down(input, GameControl.SecondSeat) || TouchDown(inputMobile?.secondSeat, ref _secondSeatWasPressed);
        Attack = FireInput();
    }

    private void ResetPhase()
    {
        Attack = false;
        ChangeCamera = false;
        LeanLeft = false;
        LeanRight = false;
        Sprint = false;
        UseButton = false;
        SwitchFireMode = false;
        Crouch = false;
        FirstSeat = false;
        SecondSeat = false;
        InputX = 0;
        InputY = 0;
        MouseX = 0;
        MouseY = 0;
        // Escape, or a press of the II button that paused (our addition: on a phone, once paused, the
        // button did nothing and only the menu's RESUME went back).
        Pause = CommandSource is not null ? _command.Pause : Input.GetKeyDown(Key.Escape) || _pauseButtonDown;
        Scoreboard = CommandSource is not null ? _command.Scoreboard : ScoreboardHeld();
    }

    private bool _pauseWasHeld, _pauseButtonDown;

    private float MoveX() => IsTouchMode ? JoystickDirection().X * factorMove : Keys.MoveX(Input);

    private float MoveY() => IsTouchMode ? JoystickDirection().Y * factorMove : Keys.MoveY(Input);

    // The player's key bindings and look inversion (settings page, per profile).
    private KeyBindings Keys => PlayerSettings.Of(World).Bindings;

    private float LookSign => PlayerSettings.Of(World).InvertLook ? -1f : 1f;

    private float LookX() => IsTouchMode
        ? TouchLook().X * AimSpeedModifier * Sensevity
        : Input.GetAxis(Axes.MouseX) * AimSpeedModifier * factorSensevityInEditor * Sensevity;

    private float LookY() => LookSign * (IsTouchMode
        ? TouchLook().Y * AimSpeedModifier * Sensevity
        : Input.GetAxis(Axes.MouseY) * AimSpeedModifier * factorSensevityInEditor * Sensevity);

    private bool FireInput()
    {
        if (IsTouchMode) return IsPressed(inputMobile?.fire);
        // A press on an on-screen button (pause, chat, reload) is that button's, not a shot.
        if (Input.GetMouseButtonDown(MouseButton.Left)) _pressOnButton = PointerOnButton();
        if (_pressOnButton) return false;
        return IsAuto ? Input.GetMouseButton(MouseButton.Left) : Input.GetMouseButtonDown(MouseButton.Left);
    }

    private bool _pressOnButton;

    private bool PointerOnButton() =>
        Shooter.Engine.UI.UiSystem.Of(World).HitTest(Input.MousePosition)?.Entity is { } hit
        && (hit.GetComponent<Shooter.Engine.UI.IPointerClick>() is not null || hit.GetComponent<Shooter.Engine.UI.IPointerDown>() is not null);

    // Tab, or in touch mode the SCORE button (our addition: the touch set had no way to the board).
    private bool ScoreboardHeld() => Keys.Held(Input, GameControl.Scoreboard) || (IsTouchMode && IsPressed(inputMobile?.scoreboard));

    private Vector2 JoystickDirection()
    {
        var stick = inputMobile?.joystick;
        if (stick is null) return Vector2.Zero;
        stick.Step();
        return stick.Direction;
    }

    /// <summary>Dragging the fire button aims while firing; otherwise the look area turns the view.</summary>
    private Vector2 TouchLook()
    {
        var fire = inputMobile?.fire;
        fire?.StepDrag();
        if (fire is not null && fire.TouchDist.LengthSquared() >= 1e-10f) return fire.TouchDist;
        var look = inputMobile?.rotate;
        look?.StepDrag();
        return look?.TouchDist ?? Vector2.Zero;
    }

    private static bool IsPressed(FixedButton? button) => button is not null && button.Pressed;

    // The swap, fire-mode, use and vehicle buttons act once per press, like their keys (key-down):
    // true in the first frame the button is held, in touch mode only.
    private bool _swapWasPressed, _fireModeWasPressed, _useWasPressed, _cameraWasPressed, _firstSeatWasPressed, _secondSeatWasPressed;

    private bool TouchDown(FixedButton? button, ref bool wasPressed)
    {
        bool pressed = IsTouchMode && IsPressed(button);
        bool down = pressed && !wasPressed;
        wasPressed = pressed;
        return down;
    }
}
