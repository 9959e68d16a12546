using System.Numerics;
using Shooter.Engine.UI;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.UI;

// The controls that act on the player used to show over the spawn menus, the death screen, the
// pause menu and the end panel (at 800x600 the team menu covered half of them). They show only
// while a living player plays; pause and chat always show.
public sealed class PlayControlsInPlayTests
{
    private static PointerEvent Mouse(float x, float y) => new(PointerEvent.MouseId, new Vector2(x, y), Vector2.Zero);

    public static TheoryData<string, bool, bool, bool> States => new()
    {
        // what, alive, paused -> controls shown
        { "spawn menu, death screen or end panel", false, false, false },
        { "playing", true, false, true },
        { "paused", true, true, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_play_controls_show_only_while_a_living_player_plays(string what, bool alive, bool paused, bool shown)
    {
        foreach (bool touch in new[] { true, false })
        {
            using var f = new MatchUiFixture(touch);
            f.Game.MatchActive = true;
            f.Game.IsAlive = alive;
            f.Ui.Paused = paused;
            f.Step(2);
            string where = $"{what}, {(touch ? "touch" : "desktop")}";
            var c = f.Controls;
            Assert.True(shown == c.reload!.Entity.ActiveInHierarchy, $"{where}: R shown is not {shown}");
            if (touch)
            {
                var controls = new (string, Shooter.Engine.Component)[]
                {
                    ("fire", c.fire!), ("jump", c.jump!), ("use", c.use!), ("aim", c.aim!), ("duck", c.down!),
                    ("swap", c.changeWeapon!), ("mode", c.fireMode!), ("joystick", c.joystick!), ("look area", c.rotate!),
                };
                foreach (var (name, control) in controls)
                    Assert.True(shown == control.Entity.ActiveInHierarchy, $"{where}: {name} shown is not {shown}");
            }
            Assert.True(c.pause!.Entity.ActiveInHierarchy, $"{where}: no pause button");
            Assert.True(f.Peer.World.Find("ChatButton")!.ActiveInHierarchy, $"{where}: no chat button");
        }
    }

    // A hidden control hears no finger lifting: fire held, the stick pushed and aim toggled on at
    // the moment of death all come back released with the next life.
    [Fact]
    public void Controls_held_when_they_hide_come_back_released()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Step(2);
        var stick = f.Controls.joystick!;
        var top = stick.GetComponent<UiRect>()!.ScreenRect;
        f.Peer.Input.SetMousePosition(new Vector2(top.Center.X, top.Y));
        f.Peer.Do(() =>
        {
            f.Controls.fire!.OnPointerDown(Mouse(1100, 500));
            f.Controls.aim!.OnPointerDown(Mouse(1000, 500));
            stick.OnPointerDown(Mouse(top.Center.X, top.Y));
        });
        f.Step();
        Assert.True(f.Manager.Attack && f.Manager.Aim && f.Manager.InputY > 1.5f);

        f.Game.IsAlive = false;
        f.Step();
        f.Game.IsAlive = true;
        f.Step(2);
        Assert.True(f.Controls.fire!.Entity.ActiveInHierarchy);
        Assert.False(f.Controls.fire.Pressed);
        Assert.False(f.Controls.aim!.Pressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(f.Manager.Attack);
        Assert.False(f.Manager.Aim);
        Assert.Equal(0f, f.Manager.InputY);
    }

    // Shown again, the controls update after the input manager; the manager still reads this
    // frame's drag and stick, not last frame's.
    [Fact]
    public void After_a_respawn_the_look_drag_and_the_stick_are_read_in_the_frame_they_move()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Step(2);
        f.Game.IsAlive = false;
        f.Step();
        f.Game.IsAlive = true;
        f.Step(2);

        var input = f.Peer.Input;
        input.SetMousePosition(new Vector2(900, 400));
        f.Peer.Do(() => f.Controls.rotate!.OnPointerDown(Mouse(900, 400)));
        input.MoveMouse(new Vector2(10, 0));
        f.Step();
        Assert.Equal(10f, f.Manager.MouseX, 3);
        input.MoveMouse(new Vector2(-4, 0));
        f.Step();
        Assert.Equal(-4f, f.Manager.MouseX, 3);
        f.Peer.Do(() => f.Controls.rotate!.OnPointerUp(Mouse(896, 400)));

        var stick = f.Controls.joystick!;
        var rect = stick.GetComponent<UiRect>()!.ScreenRect;
        input.SetMousePosition(new Vector2(rect.Center.X, rect.Y));
        f.Peer.Do(() => stick.OnPointerDown(Mouse(rect.Center.X, rect.Y)));
        f.Step();
        input.SetMousePosition(new Vector2(rect.X + rect.Width, rect.Center.Y));
        f.Step();
        Assert.Equal(2f, f.Manager.InputX, 3);
        Assert.Equal(0f, f.Manager.InputY, 3);
    }

    // AIM and DUCK stay on after the finger lifts; nothing showed that they were on. They light up
    // in the accent colour while on and go back to plain when pressed again.
    [Fact]
    public void A_toggle_that_is_on_lights_up()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Step(2);
        foreach (var toggle in new[] { f.Controls.aim!, f.Controls.down! })
        {
            var image = toggle.Entity.GetComponent<UiImage>()!;
            Assert.Equal(Shooter.Engine.Rendering.Color.White, image.Color);
            f.Peer.Do(() => { toggle.OnPointerDown(Mouse(0, 0)); toggle.OnPointerUp(Mouse(0, 0)); });
            f.Step();
            Assert.Equal(Shooter.Game.Content.UI.UiTheme.Accent, image.Color);
            f.Peer.Do(() => { toggle.OnPointerDown(Mouse(0, 0)); toggle.OnPointerUp(Mouse(0, 0)); });
            f.Step();
            Assert.Equal(Shooter.Engine.Rendering.Color.White, image.Color);
        }
        // A plain button never lights up, pressed or not.
        var fire = f.Controls.fire!;
        f.Peer.Do(() => fire.OnPointerDown(Mouse(1100, 500)));
        f.Step();
        Assert.Equal(Shooter.Engine.Rendering.Color.White, fire.Entity.GetComponent<UiImage>()!.Color);
    }
}
