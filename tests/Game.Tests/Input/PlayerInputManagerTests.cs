/*
 * Feeds fake keys, axes, mouse moves and pointer events to a MatchUiFixture, steps frames, and
 * checks the fields that the input manager (f.Manager) writes. Which fields change depends on
 * three states the tests set: whether the match is active, whether the player controls are frozen,
 * and whether the player sits in a vehicle. On-screen controls get their pointer events through
 * Peer.Do, while keys and axes are set on Peer.Input; either way a Step must follow before the
 * manager's fields show the result. Tests that open or close the pause menu by input step at least
 * twice, since the interface reacts a frame after the input is read.
 */
using System.Numerics;
using Shooter.Engine.Input;
using Shooter.Engine.UI;
using Shooter.Game.Player;
using Shooter.Game.Tests.UI;

namespace Shooter.Game.Tests.Input;

public class PlayerInputManagerTests
{
    /// <summary>
    /// The event carries the mouse's id, so a control pressed with it goes on following the
    /// position given to SetMousePosition. That is how the tests drag a stick or a look area after
    /// the press.
    /// </summary>
    private static PointerEvent Mouse(float x, float y) => new(PointerEvent.MouseId, new Vector2(x, y), Vector2.Zero);

    /// <summary>
    /// Both the key and the axis change after the match is switched off. Sprint still true and
    /// InputX still 1 therefore show that the manager stops writing altogether; clearing the fields
    /// would give false and 0.
    /// </summary>
    [Fact]
    public void With_the_match_inactive_every_field_keeps_its_last_value()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Peer.Input.Hold(Key.LeftShift);
        f.Peer.Input.SetAxis("Horizontal", 1);
        f.Step();
        Assert.True(f.Manager.Sprint);
        Assert.Equal(1, f.Manager.InputX);

        f.Game.MatchActive = false;
        f.Peer.Input.Release(Key.LeftShift);
        f.Peer.Input.SetAxis("Horizontal", -1);
        f.Step(2);
        Assert.True(f.Manager.Sprint);
        Assert.Equal(1, f.Manager.InputX);
    }

    /// <summary>
    /// The axis gives 0.1 and the aim speed 0.5, a product of 0.05, so the remaining factors must
    /// multiply to 5 at their defaults to reach 0.25. A changed default sensitivity breaks this
    /// number.
    /// </summary>
    [Fact]
    public void Desktop_look_multiplies_the_axis_by_aim_speed_editor_factor_and_sensitivity()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Manager.AimSpeedModifier = 0.5f;
        f.Peer.Input.SetAxis("Mouse X", 0.1f);
        f.Step();
        Assert.Equal(0.25f, f.Manager.MouseX, 5);
    }

    /// <summary>
    /// The mouse button goes down once and is never released. The first frame fires, the second
    /// does not, and switching IsAuto on makes the same unbroken hold fire again without a new
    /// click.
    /// </summary>
    [Fact]
    public void Semi_automatic_fires_once_per_click_and_automatic_while_held()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Peer.Input.Hold(MouseButton.Left);
        f.Step();
        Assert.True(f.Manager.Attack);
        f.Step();
        Assert.False(f.Manager.Attack);

        f.Manager.IsAuto = true;
        f.Step();
        Assert.True(f.Manager.Attack);
    }

    // Clicking the on-screen pause, chat or reload button must not also shoot.
    [Theory]
    [InlineData("Pause")]
    [InlineData("ChatButton")]
    [InlineData("Reload")]
    public void A_click_on_an_on_screen_button_is_not_a_shot_and_one_beside_it_is(string button)
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Game.IsAlive = true; // the reload button shows only with a living player
        // With automatic fire a held mouse button shoots on each frame, so the last assertion
        // below can't pass merely because a click fires once.
        f.Manager.IsAuto = true;
        // The button's ScreenRect is read next, so it has to be shown and laid out by then.
        f.Step(2);
        var rect = f.Peer.World.Find(button)!.GetComponent<UiRect>()!.ScreenRect;
        // A press away from the button comes first as a control: it proves that this setup does
        // shoot, so the later false can only come from the pointer being over the button.
        f.Peer.Input.SetMousePosition(new Vector2(640, 360));
        f.Peer.Input.Hold(MouseButton.Left);
        f.Step();
        Assert.True(f.Manager.Attack);
        // The release makes the next Hold a fresh click that begins on the button, not a shot
        // dragged onto it.
        f.Peer.Input.Release(MouseButton.Left);
        f.Step();

        f.Peer.Input.SetMousePosition(rect.Center);
        f.Peer.Input.Hold(MouseButton.Left);
        f.Step();
        Assert.False(f.Manager.Attack);
        f.Step();
        Assert.False(f.Manager.Attack); // held on the button: still no shot
    }

    /// <summary>
    /// On foot only the screen button opens the menu. Escape is still read in a vehicle, and on
    /// foot once the menu is open, as later tests show.
    /// </summary>
    [Fact]
    public void On_foot_escape_does_nothing_and_the_screen_pause_button_pauses()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        f.Peer.Input.Tap(Key.Escape);
        f.Step();
        Assert.False(f.Manager.Pause);
        Assert.False(f.Ui.Paused);

        f.Peer.Do(() => f.Controls.pause!.OnPointerDown(Mouse(40, 40)));
        f.Step(2); // the input frame, then the interface's toggle
        Assert.True(f.Ui.Paused);
        Assert.True(f.Manager.FreezePlayerControls);
    }

    // On a phone the II button paused, and once paused it did nothing: only the menu's RESUME went
    // back. A second press of it resumes; held down it toggles once, not every frame.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_press_of_the_pause_button_resumes_and_holding_it_toggles_once(bool touch)
    {
        using var f = new MatchUiFixture(touch);
        f.Playing();
        f.Step();
        var pause = f.Controls.pause!;
        f.Peer.Do(() => pause.OnPointerDown(Mouse(40, 40)));
        f.Step(6); // held for a while
        Assert.True(f.Ui.Paused);
        // Letting go must not count as a toggle: the menu stays open after this release, and stays
        // closed after the second one below.
        f.Peer.Do(() => pause.OnPointerUp(Mouse(40, 40)));
        f.Step(2);
        Assert.True(f.Ui.Paused);

        f.Peer.Do(() => pause.OnPointerDown(Mouse(40, 40)));
        f.Step(6);
        Assert.False(f.Ui.Paused);
        Assert.False(f.Manager.FreezePlayerControls);
        f.Peer.Do(() => pause.OnPointerUp(Mouse(40, 40)));
        f.Step(2);
        Assert.False(f.Ui.Paused);
    }

    /// <summary>
    /// The R key is tapped first and must leave Reload false, so on desktop the field follows the
    /// screen button alone.
    /// </summary>
    [Fact]
    public void Reload_comes_from_the_screen_button_on_desktop()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Peer.Input.Tap(Key.R);
        f.Step();
        Assert.False(f.Manager.Reload);
        f.Peer.Do(() => f.Controls.reload!.OnPointerDown(Mouse(900, 650)));
        f.Step();
        Assert.True(f.Manager.Reload);
    }

    /// <summary>
    /// One frame on foot fills the fields, then a paused frame runs with the axes, Q and C still
    /// held. The zeros and falses checked after it therefore come from the reset phase and not from
    /// released input.
    /// </summary>
    [Fact]
    public void Paused_the_reset_phase_clears_movement_keeps_the_rest_and_reads_escape_and_tab()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        var input = f.Peer.Input;
        input.SetAxis("Vertical", 1);
        input.SetAxis("Mouse X", 0.4f);
        input.Hold(Key.Q);
        input.Hold(Key.C);
        input.Hold(MouseButton.Right);
        input.Tap(Key.Space);
        f.Step();
        Assert.True(f.Manager.Jump && f.Manager.Aim && f.Manager.LeanLeft && f.Manager.Crouch);

        f.Peer.Do(f.Ui.PauseGame);
        input.Hold(Key.Tab);
        f.Step();
        Assert.Equal((0f, 0f), (f.Manager.InputY, f.Manager.MouseX));
        Assert.False(f.Manager.LeanLeft || f.Manager.Crouch || f.Manager.Attack || f.Manager.Sprint || f.Manager.UseButton);
        Assert.True(f.Manager.Jump);   // kept from the last on-foot frame
        Assert.True(f.Manager.Aim);
        Assert.True(f.Manager.Scoreboard);
        Assert.False(f.Manager.Pause);

        input.Tap(Key.Escape);
        f.Step(2);
        Assert.False(f.Ui.Paused);     // Escape closes the pause menu
        Assert.False(f.Manager.FreezePlayerControls);
    }

    /// <summary>
    /// Replays Next on every Fill until the test assigns another value. The whole command is
    /// overwritten, so members a test leaves out arrive as their defaults and nothing carries over
    /// from the previous frame.
    /// </summary>
    private sealed class Bot : IPlayerCommandSource
    {
        public PlayerCommand Next;
        public void Fill(ref PlayerCommand command) => command = Next;
    }

    [Fact]
    public void A_command_source_stands_in_for_the_devices_and_obeys_the_same_phases()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        var bot = new Bot();
        f.Manager.CommandSource = bot;
        // The devices are ignored while a source is set.
        f.Peer.Input.SetAxis("Vertical", -1);
        f.Peer.Input.Hold(Key.E);
        // The command contradicts the devices on purpose: InputY is 1 against an axis of -1, and
        // LeanRight is left unset while E is held. A device leaking through would show in one of
        // the two.
        bot.Next = new PlayerCommand { InputY = 1, MouseX = 3, Jump = true, Sprint = true, LeanLeft = true, Crouch = true, FirstSeat = true };
        f.Step();
        Assert.Equal((0f, 1f, 3f), (f.Manager.InputX, f.Manager.InputY, f.Manager.MouseX));
        Assert.True(f.Manager.Jump && f.Manager.Sprint && f.Manager.LeanLeft && f.Manager.Crouch);
        Assert.False(f.Manager.LeanRight);
        Assert.False(f.Manager.FirstSeat); // on foot the seat keys are cleared

        // Frozen on foot: the reset phase clears movement and reads pause and the board from the source.
        f.Manager.FreezePlayerControls = true;
        bot.Next = bot.Next with { Scoreboard = true };
        f.Step();
        Assert.Equal((0f, 0f), (f.Manager.InputY, f.Manager.MouseX));
        Assert.False(f.Manager.Sprint || f.Manager.LeanLeft || f.Manager.Crouch);
        Assert.True(f.Manager.Jump);
        Assert.True(f.Manager.Scoreboard);

        // In a seat: the vehicle phase takes the seat and camera buttons.
        f.Game.InVehicle = true;
        // The controls are still frozen from the step above, and the vehicle phase needs that:
        // seated but unfrozen, the manager writes nothing.
        bot.Next = new PlayerCommand { SecondSeat = true, ChangeCamera = true, InputX = -1 };
        f.Step();
        Assert.True(f.Manager.SecondSeat && f.Manager.ChangeCamera);
        Assert.Equal(-1f, f.Manager.InputX);
    }

    [Fact]
    public void In_a_vehicle_escape_pauses_and_seats_and_camera_read_their_keys()
    {
        using var f = new MatchUiFixture();
        f.Playing();
        f.Game.InVehicle = true;
        // Being seated goes together with frozen on-foot controls. Without this line neither phase
        // would run and the seat and camera keys would be missed.
        f.Manager.FreezePlayerControls = true;
        f.Peer.Input.Tap(Key.F1);
        f.Peer.Input.Tap(Key.V);
        f.Step();
        Assert.True(f.Manager.FirstSeat);
        Assert.True(f.Manager.ChangeCamera);

        f.Peer.Input.Tap(Key.Escape);
        f.Step(2);
        Assert.True(f.Ui.Paused);
        // Resuming on foot unfreezes the controls, but in a seat it must not, or the manager would
        // stop reading the vehicle keys.
        f.Peer.Do(f.Ui.ResumeGame);
        Assert.True(f.Manager.FreezePlayerControls); // the seat keeps the on-foot controls frozen
    }

    /// <summary>
    /// The match is active here, so it is the unfrozen seat alone that blocks the writing. The
    /// fields stay at their initial 0 and false although an axis and a key are held.
    /// </summary>
    [Fact]
    public void Unfrozen_in_a_vehicle_nothing_is_written()
    {
        using var f = new MatchUiFixture();
        f.Game.MatchActive = true;
        f.Game.InVehicle = true;
        f.Peer.Input.SetAxis("Horizontal", 1);
        f.Peer.Input.Hold(Key.LeftShift);
        f.Step();
        Assert.Equal(0, f.Manager.InputX);
        Assert.False(f.Manager.Sprint);
    }

    [Fact]
    public void Touch_joystick_forward_gives_two_and_lean_and_use_follow_the_keys()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Game.MatchActive = true;
        f.Game.IsAlive = true;
        // Frames for the controls of a living player to show and be laid out.
        f.Step(2);
        // Thumb pushed to the top edge of the stick's circle: full forward.
        var stick = f.Controls.joystick!;
        var rect = stick.GetComponent<UiRect>()!.ScreenRect;
        var top = new Vector2(rect.Center.X, rect.Y);
        f.Peer.Input.SetMousePosition(top);
        f.Peer.Do(() => stick.OnPointerDown(Mouse(top.X, top.Y)));
        f.Peer.Input.Hold(Key.E);
        f.Peer.Input.Tap(Key.F);
        f.Peer.Input.Hold(Key.LeftShift);
        f.Step();
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        // The stick's direction is at most one long, and full forward is doubled on the way to
        // InputY: 1 becomes 2. On desktop the axis value 1 arrives as 1.
        Assert.Equal(2, f.Manager.InputY);
        Assert.True(f.Manager.LeanRight);
        Assert.True(f.Manager.UseButton);
        Assert.False(f.Manager.Sprint); // no sprint on touch
    }

    /// <summary>
    /// Window y grows downward, so a move of -20 is upward and has to come out as a positive
    /// MouseY. Desktop reads the mouse directly, while touch needs a press on the look area first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_the_pointer_up_the_window_looks_up_on_desktop_and_on_touch(bool touch)
    {
        using var f = new MatchUiFixture(touch);
        f.Game.MatchActive = true;
        f.Game.IsAlive = true;
        // A frame for the controls of a living player to show.
        f.Step();
        var input = f.Peer.Input;
        input.SetMousePosition(new Vector2(900, 400));
        // Uses up the jump to (900, 400) in a frame of its own, so that the checked frame holds
        // only the 20-pixel move.
        f.Step();
        if (touch) f.Peer.Do(() => f.Controls.rotate!.OnPointerDown(Mouse(900, 400)));
        input.MoveMouse(new Vector2(0, -20));
        f.Step();
        Assert.True(f.Manager.MouseY > 0, $"MouseY {f.Manager.MouseY} for a pointer moved up (touch {touch})");
    }

    [Fact]
    public void Touch_look_takes_the_fire_button_drag_over_the_look_area()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Game.MatchActive = true;
        f.Game.IsAlive = true;
        // A frame for the controls of a living player to show.
        f.Step();
        f.Manager.Sensevity = 1.5f;
        var input = f.Peer.Input;
        input.SetMousePosition(new Vector2(700, 300));
        f.Step();
        f.Peer.Do(() =>
        {
            // Both controls are pressed under the same pointer id and see the same later move.
            // From their own press points the look area's drag would be 412 pixels wide and the
            // fire button's 12, so the result tells which one was used.
            f.Controls.rotate!.OnPointerDown(Mouse(700, 300));
            f.Controls.fire!.OnPointerDown(Mouse(1100, 500));
        });
        // The look area's pointer (the mouse) moves too; the fire button's drag wins. The drag
        // goes 4 pixels down the window, which is -4 in the look's upward y.
        input.SetMousePosition(new Vector2(1112, 504));
        f.Step();
        Assert.Equal(new Vector2(12, -4), f.Controls.fire!.TouchDist);
        // The drag of (12, -4) times the sensitivity of 1.5 gives 18 and -6.
        Assert.Equal(18f, f.Manager.MouseX, 4);
        Assert.Equal(-6f, f.Manager.MouseY, 4);
    }

    /// <summary>
    /// For a control with OnlyUp set, each press flips Pressed and the release leaves it alone. The
    /// handlers change it at once, so no frame is stepped.
    /// </summary>
    [Fact]
    public void A_toggle_button_stays_pressed_after_release_until_the_next_press()
    {
        using var f = new MatchUiFixture(touch: true);
        var aim = f.Controls.aim!;
        Assert.True(aim.OnlyUp);
        f.Peer.Do(() =>
        {
            aim.OnPointerDown(Mouse(0, 0));
            aim.OnPointerUp(Mouse(0, 0));
        });
        Assert.True(aim.Pressed);
        f.Peer.Do(() => aim.OnPointerDown(Mouse(0, 0)));
        Assert.False(aim.Pressed);
    }
}
