/*
 * Checks the widgets that hold a value or arrange content: slider, dropdown, text field, list and
 * scroll view. Values are set from code through Peer.Do or by simulated mouse and keyboard input,
 * and the change callbacks append to a list, so a test sees both the final state and how often it
 * was reported. Input set directly on Peer.Input takes effect at the next harness step, whereas
 * the fixture's pointer helpers step by themselves.
 */
using Shooter.Engine.Input;
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

public class WidgetValueTests
{
    /// <summary>
    /// The rows cover a value in range, one beyond each end, rounding (2.6 to 3), a range with no
    /// width, and NaN, which has to end up as the minimum because it cannot be ordered against the
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 2.5f, 2.5f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, true, 2.6f, 3f)]
    [InlineData(1f, 1f, false, 5f, 1f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = ui.Build(() => Ui.Slider(ui.Root, min, max, min));
        ui.Peer.Do(() =>
        {
            // Set before the value, so the assignment below is already subject to rounding.
            slider.WholeNumbers = whole;
            slider.Value = set;
        });
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_reports_each_change_once_and_follows_the_pointer()
    {
        using var ui = new UiFixture();
        var seen = new List<float>();
        var slider = ui.Build(() =>
        {
            var s = Ui.Slider(ui.Root, 0f, 10f, 1f);
            UiFixture.At(s.Rect, 100, 100, 200, 20);
            s.OnValueChanged += seen.Add;
            return s;
        });
        // Just the first of these is reported: the second repeats the value, and the third changes
        // it silently.
        ui.Peer.Do(() =>
        {
            slider.Value = 4f;
            slider.Value = 4f;
            slider.SetValueWithoutNotify(6f);
        });
        // The track starts at x 100 and is 200 wide, so (150 - 100) / 200 of the range 0 to 10
        // gives 2.5. The press itself moves the value, and the drag to 250 gives 7.5. Releasing at
        // that point changes nothing, so it adds no report.
        ui.Press(150, 110);          // a quarter along the track
        ui.Peer.Input.SetMousePosition(new(250, 110));
        ui.Harness.Step();           // dragged to three quarters
        ui.Release(250, 110);
        Assert.Equal([4f, 2.5f, 7.5f], seen);
    }

    [Fact]
    public void Dropdown_value_clamps_and_shows_the_chosen_option()
    {
        using var ui = new UiFixture();
        var seen = new List<int>();
        var dropdown = ui.Build(() =>
        {
            var d = Ui.Dropdown(ui.Root, ["A", "B", "C"]);
            d.OnValueChanged += seen.Add;
            return d;
        });
        // 9 is clamped to 2, which is already the value and so is not reported. -1 is clamped to
        // 0, which is a change. That leaves the reports 2 and 0.
        ui.Peer.Do(() =>
        {
            dropdown.Value = 2;
            dropdown.Value = 9;
            dropdown.Value = -1;
        });
        Assert.Equal([2, 0], seen);
        Assert.Equal("A", dropdown.CaptionText!.Text);

        ui.Peer.Do(() =>
        {
            dropdown.SetValueWithoutNotify(1);
            // Editing the option list in place is followed by RefreshShownValue, which brings the
            // caption up to date without reporting a change.
            dropdown.Options[1] = "Bee";
            dropdown.RefreshShownValue();
        });
        Assert.Equal("Bee", dropdown.CaptionText.Text);
        Assert.Equal([2, 0], seen);
    }

    [Fact]
    public void Dropdown_opens_on_click_and_a_click_on_an_option_chooses_it()
    {
        using var ui = new UiFixture();
        var seen = new List<int>();
        var dropdown = ui.Build(() =>
        {
            var d = Ui.Dropdown(ui.Root, ["Deathmatch", "Team", "Gun Game"]);
            UiFixture.At(d.GetComponent<UiRect>()!, 100, 100, 240, 40);
            d.ItemHeight = 30f;
            d.OnValueChanged += seen.Add;
            return d;
        });
        ui.Click(150, 120);
        Assert.True(dropdown.IsExpanded);
        // The list opens under the box: items 30 high from y = 142.
        ui.Click(150, 142 + 30 * 2 + 15);
        ui.Harness.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
        Assert.Equal("Gun Game", dropdown.CaptionText!.Text);

        ui.Click(150, 120);
        ui.Click(900, 600);          // outside the list: it closes, nothing chosen
        ui.Harness.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void Text_field_types_while_focused_and_submits_on_enter()
    {
        using var ui = new UiFixture();
        var submitted = new List<string>();
        var field = ui.Build(() =>
        {
            var f = Ui.TextField(ui.Root, "Name");
            UiFixture.At(f.Rect, 100, 100, 300, 40);
            f.CharacterLimit = 8;
            f.OnSubmit += submitted.Add;
            return f;
        });
        // Typed before the field has focus, so the text must be dropped and not kept for later.
        ui.Peer.Input.Type("ignored");
        ui.Harness.Step();
        Assert.Equal("", field.Text);

        ui.Click(150, 120);
        Assert.True(field.IsFocused);
        // The control character is filtered out, and the remaining "Ann Lee Smith" is cut at the
        // limit of 8 characters, which leaves a trailing space. The backspace below removes that
        // space before the submit.
        ui.Peer.Input.Type("Ann\u0007 Lee Smith");
        ui.Harness.Step();
        Assert.Equal("Ann Lee ", field.Text);
        ui.Peer.Input.Tap(Key.Backspace);
        ui.Harness.Step();
        // Enter submits and drops the focus but keeps the text, so the placeholder stays hidden.
        ui.Peer.Input.Tap(Key.Enter);
        ui.Harness.Step();
        Assert.Equal(["Ann Lee"], submitted);
        Assert.False(field.IsFocused);
        Assert.False(field.Placeholder!.Enabled);

        ui.Peer.Do(() =>
        {
            // Activate gives focus without a click. Clearing the text brings the placeholder back
            // even while the field is focused.
            field.Activate();
            field.Clear();
        });
        Assert.True(field.IsFocused);
        Assert.True(field.Placeholder.Enabled);
        ui.Click(900, 600);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void List_stacks_rows_and_grows_as_rows_are_added()
    {
        using var ui = new UiFixture();
        var list = ui.Build(() =>
        {
            var l = Ui.List(ui.Root, spacing: 5f);
            l.Rect.Place(Anchors.TopLeft, new(10, 10), new(300, 0));
            return l;
        });
        for (var i = 0; i < 3; i++)
        {
            // The width of 0 is replaced by the list's 300, while the height of 20 is kept.
            // Stepping after each row lets the list lay out again as it grows.
            ui.Peer.Do(() => Ui.Text(list.Entity, $"row {i}", 16).Rect.Size = new(0, 20));
            ui.Harness.Step();
        }
        var rows = list.Entity.GetComponentsInChildren<UiText>().Select(t => t.Rect.Rect).ToArray();
        // Each row starts 20 + 5 below the last one, from the list's own y of 10. The height is 3
        // * 20 + 2 * 5 = 70, with no spacing after the last row.
        Assert.Equal([10f, 35f, 60f], rows.Select(r => r.Y));
        Assert.All(rows, r => Assert.Equal(300f, r.Width));
        Assert.Equal(70f, list.Rect.Rect.Height);
    }

    [Fact]
    public void Scroll_view_clips_hits_to_its_window_and_the_wheel_scrolls_within_bounds()
    {
        using var ui = new UiFixture();
        var clicked = new List<int>();
        var view = ui.Build(() =>
        {
            var v = Ui.ScrollList(ui.Root, spacing: 0f);
            UiFixture.At(v.GetComponent<UiRect>()!, 100, 100, 300, 100);
            for (var i = 0; i < 6; i++)
            {
                // A for loop has one variable that its lambdas share, so without this copy each
                // button would report 6.
                var index = i;
                Ui.Button(v.List!.Entity, $"Row {i}", () => clicked.Add(index)).Rect.Size = new(0, 40);
            }
            return v;
        });
        ui.Harness.Step();
        // The window covers y 100 to 200. Row 3 would lie at 220 to 260, so the point is on the
        // row but outside the window.
        ui.Click(150, 230);              // row 3 lies below the window: masked, nothing clicked
        ui.Click(150, 150);              // row 1
        ui.Peer.Input.SetMousePosition(new(150, 150));
        ui.Peer.Input.Scroll(new(0, -2));  // two notches down = 80 units
        ui.Harness.Step(2);
        Assert.Equal(80f, view.Offset);
        // With an offset of 80, the point 50 below the window's top is at 130 in the content,
        // within row 3 at 120 to 160.
        ui.Click(150, 150);              // now row 3
        // Ten more notches would add 400. The offset stops at content height minus window height,
        // 240 - 100 = 140.
        ui.Peer.Input.Scroll(new(0, -10));
        ui.Harness.Step(2);
        Assert.Equal(140f, view.Offset); // 6 x 40 content in a 100 window
        Assert.Equal([1, 3], clicked);
    }
}
