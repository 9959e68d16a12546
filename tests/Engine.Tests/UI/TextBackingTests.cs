/*
 * Checks two aids for reading text over a scene: a backing box sized to the laid-out text, and a
 * brightness floor for its colour. Draw builds a single UiText in a short-lived world, lets the
 * test adjust it, and returns the draw commands, from which position, order and colour are read.
 */
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;

namespace Shooter.Engine.Tests.UI;

public class TextBackingTests
{
    /// <summary>
    /// The setup runs after the defaults, so a test can override them, and before the draw, so its
    /// changes count. The rectangle spans x 100 to 500 at scale 1.
    /// </summary>
    private static List<UiDrawCommand> Draw(Action<UiText> setup, string text = "Bob joined", TextAlign align = TextAlign.MiddleRight)
    {
        var world = new World(new WorldOptions { LogToConsole = false });
        try
        {
            using (world.Enter())
            {
                var ui = Entity.Create("Line").AddComponent<UiText>();
                ui.Text = text;
                ui.FontSize = 20;
                ui.Align = align;
                setup(ui);
                var list = new UiDrawList();
                ui.Draw(list, new ScreenRect(100, 50, 400, 30), 1f, FixedFontMetrics.Instance);
                return list.Commands;
            }
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void The_backing_fits_the_laid_out_text_and_is_drawn_first()
    {
        var commands = Draw(t =>
        {
            t.Backing = new Color(0, 0, 0, 0.8f);
            t.BackingPadding = new System.Numerics.Vector2(8, 2);
        });
        var backing = commands[0];
        Assert.Equal(UiDrawKind.Rect, backing.Kind);
        // 10 characters at 11 px give 110, so the box starts at 500 - 110 - 8 = 382 and is 126
        // wide, with padding on both sides.
        float width = "Bob joined".Length * 20 * 0.55f; // the fixed metrics
        // Right-aligned in a 400-wide rect at x 100: the text ends at 500, the box 8 px past it.
        Assert.Equal(500 - width - 8, backing.Rect.X, 2);
        Assert.Equal(width + 16, backing.Rect.Width, 2);
        Assert.Equal(UiDrawKind.Text, commands[1].Kind);
        // No backing asked for: none drawn.
        Assert.All(Draw(_ => { }), c => Assert.Equal(UiDrawKind.Text, c.Kind));
    }

    /// <summary>
    /// Brightness is weighted as 0.299 red, 0.587 green and 0.114 blue. Pure blue has 0.114 and
    /// pure red 0.299, both below the floor of 0.55, while the green row has about 0.71 and must
    /// come out unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, true)]     // pure blue: lifted, still bluest
    [InlineData(1f, 0f, 0f, true)]     // pure red is darker than the floor too
    [InlineData(0.3f, 1f, 0.3f, false)] // bright green stays
    public void Too_dark_colours_are_drawn_lighter_with_their_hue_and_the_colour_kept(float r, float g, float b, bool lifted)
    {
        // Keeps the widget from the setup so that its own Color can be compared with the drawn
        // one: the lift applies to the draw command and leaves the property alone.
        UiText? text = null;
        var commands = Draw(t =>
        {
            t.Color = new Color(r, g, b);
            t.MinBrightness = 0.55f;
            text = t;
        });
        var drawn = commands.First(c => c.Kind == UiDrawKind.Text).Color;
        Assert.Equal(new Color(r, g, b), text!.Color);
        Assert.Equal(lifted, drawn != new Color(r, g, b));
        // The small allowance absorbs float rounding in a colour lifted to just the floor.
        Assert.True(0.299f * drawn.r + 0.587f * drawn.g + 0.114f * drawn.b >= 0.55f - 1e-4f);
        // The strongest channel stays the strongest.
        Assert.Equal(Array.IndexOf([r, g, b], Math.Max(r, Math.Max(g, b))),
            Array.IndexOf([drawn.r, drawn.g, drawn.b], Math.Max(drawn.r, Math.Max(drawn.g, drawn.b))));
    }
}
