/*
 * Presses the touch joystick at its centre, then moves the mouse and steps a frame for each new
 * Direction. Offsets are given in radii of the stick's circle, so the checks hold at whatever size
 * it is laid out.
 */
using System.Numerics;
using Shooter.Engine.UI;
using Shooter.Game.Tests.UI;

namespace Shooter.Game.Tests.Input;

public class ScreenJoystickTests
{
    [Fact]
    public void Direction_is_zero_in_the_dead_zone_at_most_one_long_and_zero_after_release()
    {
        using var f = new MatchUiFixture(touch: true);
        f.Playing();
        f.Step(2);
        var stick = f.Controls.joystick!;
        var rect = stick.GetComponent<UiRect>()!.ScreenRect;
        var centre = rect.Center;
        float radius = rect.Width / 2;

        f.Peer.Input.SetMousePosition(centre + new Vector2(radius * 0.05f, 0));
        f.Peer.Do(() => stick.OnPointerDown(new PointerEvent(PointerEvent.MouseId, centre, Vector2.Zero)));
        f.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Three radii out is cut to length 1, while half a radius below gives exactly 0.5: inside
        // the rim the length is the offset over the radius, with y flipped to point up.
        f.Peer.Input.SetMousePosition(centre + new Vector2(radius * 3, 0)); // dragged far past the rim
        f.Step();
        Assert.Equal(1f, stick.Direction.Length(), 4);
        Assert.Equal(1f, stick.Direction.X, 4);

        f.Peer.Input.SetMousePosition(centre + new Vector2(0, radius * 0.5f)); // half way down the screen
        f.Step();
        Assert.Equal(new Vector2(0, -0.5f), stick.Direction);

        f.Peer.Do(() => stick.OnPointerUp(new PointerEvent(PointerEvent.MouseId, centre, Vector2.Zero)));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
