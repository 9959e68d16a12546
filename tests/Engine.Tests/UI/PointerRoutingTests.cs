/*
 * Checks which widget receives a pointer event when widgets overlap, are nested, hidden, scaled or
 * on different canvases. Each test builds its widgets through UiFixture, which places them in
 * canvas units, then moves a simulated mouse or finger and steps the world so that the input is
 * routed. Results are read from click lists filled by button callbacks, or from PointerProbe,
 * which records events in the order they arrive.
 */
using System.Numerics;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void A_click_reaches_only_the_topmost_widget_that_takes_hits()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var (bottom, top, glass) = ui.Build(() =>
        {
            var b = Ui.Button(ui.Root, "Bottom", () => clicks.Add("bottom"));
            UiFixture.At(b.Rect, 100, 100, 200, 100);
            var t = Ui.Button(ui.Root, "Top", () => clicks.Add("top"));
            UiFixture.At(t.Rect, 150, 120, 200, 100);
            // A see-through overlay above both that must not swallow the pointer.
            var g = Ui.Image(ui.Root, Color.White.WithAlpha(0.2f));
            g.PointerHit = false;
            UiFixture.At(g.Rect, 0, 0, 1280, 720);
            return (b, t, g);
        });

        // (200, 150) lies inside both buttons, so the one created later wins. (110, 110) is
        // covered by the bottom button alone, which shows that it can still be clicked.
        ui.Click(200, 150);
        ui.Click(110, 110);
        Assert.Equal(["top", "bottom"], clicks);

        // Once the glass takes hits it is the topmost target. It has no click handler and the hit
        // does not fall through to the buttons, so the list stays as it was.
        ui.Peer.Do(() => glass.PointerHit = true);
        ui.Click(200, 150);
        Assert.Equal(["top", "bottom"], clicks);
    }

    [Fact]
    public void A_widget_that_is_not_interactable_blocks_without_clicking()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Build(() =>
        {
            var b = Ui.Button(ui.Root, "Bottom", () => clicks.Add("bottom"));
            UiFixture.At(b.Rect, 100, 100, 200, 100);
            var t = Ui.Button(ui.Root, "Top", () => clicks.Add("top"));
            UiFixture.At(t.Rect, 100, 100, 200, 100);
            // Both buttons cover the same area. If a disabled button were skipped in the hit
            // search, the click would reach the bottom one and the list would not be empty.
            t.Interactable = false;
            return t;
        });
        ui.Click(150, 150);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Build(() =>
        {
            var overlay = Ui.Canvas(ui.Peer.World, "Overlay", sortOrder: 10);
            var high = Ui.Button(overlay.Entity, "High", () => clicks.Add("high"));
            UiFixture.At(high.Rect, 100, 100, 200, 100);
            // Created after the high button, so it would win if creation order decided between
            // canvases.
            var low = Ui.Button(ui.Root, "Low", () => clicks.Add("low"));
            UiFixture.At(low.Rect, 100, 100, 200, 100);
            // Build needs a function with a result; the value itself is not used.
            return 0;
        });
        ui.Click(150, 150);
        Assert.Equal(["high"], clicks);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_up_goes_where_down_went()
    {
        using var ui = new UiFixture();
        var (probe, other) = ui.Build(() =>
        {
            var panel = Ui.Image(ui.Root, Color.Grey, name: "Panel");
            UiFixture.At(panel.Rect, 0, 0, 400, 400);
            var p = panel.Entity.AddComponent<PointerProbe>();
            // A child image with no handler of its own: its hits go to the panel's probe.
            var child = Ui.Image(panel.Entity, Color.Red, name: "Child");
            UiFixture.At(child.Rect, 10, 10, 50, 50);
            var o = Ui.Image(ui.Root, Color.Blue, name: "Other");
            UiFixture.At(o.Rect, 600, 0, 100, 100);
            return (p, o.Entity.AddComponent<PointerProbe>());
        });

        // (20, 20) is over the child, so the panel's probe gets these events by bubbling. The
        // release at (650, 50) is over the other image, yet "up" still goes to the probe that got
        // "down", while the other one sees just "enter". No click follows, because the release was
        // not over the pressed widget. The mouse's left button reports pointer id -1.
        ui.MoveTo(20, 20);
        ui.Press(20, 20);
        ui.Release(650, 50);
        Assert.Equal(["enter", "down -1", "exit", "up -1"], probe.Events);
        Assert.Equal(["enter"], other.Events);
    }

    [Fact]
    public void Touches_arrive_as_pointers_with_their_finger_id()
    {
        using var ui = new UiFixture();
        var probe = ui.Build(() =>
        {
            var pad = Ui.Image(ui.Root, Color.Grey);
            UiFixture.At(pad.Rect, 0, 400, 300, 300);
            return pad.Entity.AddComponent<PointerProbe>();
        });
        // One finger goes down, moves and lifts, with a step after each phase so that each is seen
        // in its own frame. Both positions lie inside the pad, so the move causes no exit. Lifting
        // ends the hover too, which is why "exit" comes before "up" and "click".
        ui.Peer.Input.SetTouches(new TouchPoint(3, new Vector2(100, 500), Vector2.Zero, FingerPhase.Down));
        ui.Harness.Step();
        ui.Peer.Input.SetTouches(new TouchPoint(3, new Vector2(120, 510), new Vector2(20, 10), FingerPhase.Moved));
        ui.Harness.Step();
        ui.Peer.Input.SetTouches(new TouchPoint(3, new Vector2(120, 510), Vector2.Zero, FingerPhase.Up));
        ui.Harness.Step();
        // A further step with no touches shows that the finished touch leaves no late events
        // behind.
        ui.Peer.Input.SetTouches();
        ui.Harness.Step();
        Assert.Equal(["enter", "down 3", "exit", "up 3", "click 3"], probe.Events);
    }

    [Fact]
    public void The_canvas_scales_with_the_window_and_pointers_hit_the_scaled_widgets()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = ui.Build(() =>
        {
            var b = Ui.Button(ui.Root, "B", () => clicks++);
            // At 1280x720 this covers x 1160 to 1260 and y 650 to 700.
            b.Rect.Place(Anchors.BottomRight, new Vector2(-20, -20), new Vector2(100, 50));
            return b;
        });
        var host = (Shooter.Engine.Platform.HeadlessHost)ui.Peer.World.Host;
        // Doubling both sides gives scale 2; the step is needed before the new scale and
        // rectangles are read. Offsets and sizes double as well: x is 2560 - 40 - 200 = 2320 and y
        // is 1440 - 40 - 100 = 1300.
        host.SetResolution(2560, 1440, false);
        ui.Harness.Step();
        Assert.Equal(2f, ui.Canvas.Scale);
        Assert.Equal(new ScreenRect(2320, 1300, 200, 100), button.Rect.ScreenRect);
        ui.Click(2330, 1310);
        ui.Click(1160, 650); // where the button was at 1280x720
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hidden_widgets_take_no_pointer()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = ui.Build(() =>
        {
            var b = Ui.Button(ui.Root, "B", () => clicks++);
            UiFixture.At(b.Rect, 100, 100, 200, 100);
            return b;
        });
        // The same click is made with the button inactive and then active again. A total of 1
        // shows both that the hidden button missed its click and that the position was right.
        ui.Peer.Do(() => button.Entity.SetActive(false));
        ui.Click(150, 150);
        ui.Peer.Do(() => button.Entity.SetActive(true));
        ui.Click(150, 150);
        Assert.Equal(1, clicks);
    }
}
