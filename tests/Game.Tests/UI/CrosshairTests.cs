/*
 * Draws crosshairs from given settings and compares the texture pixel by pixel, then checks the
 * setters, the colour channels and the image that the component builds for itself. The drawing
 * tests go through Draw, which returns the texture and the component, and AssertOnly, which takes
 * the arms as boxes. Pixel rows count from the bottom, so the top arm has the larger Y values.
 */
using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.UI;
using Shooter.Testing;

namespace Shooter.Game.Tests.UI;

public class CrosshairTests
{
    /// <summary>
    /// Has to equal the colour of a new Crosshair, because the drawing tests set none.
    /// </summary>
    private static readonly Color Arm = new(0, 1, 0, 1);

    /// <summary>Draws the settings in a world and returns which pixels are painted, by (x, y) bottom-up.</summary>
    private static (Texture Texture, SimpleCrosshair Component) Draw(Crosshair settings)
    {
        // The harness is gone once this returns, so callers work with the texture and the
        // component outside the world they were made in.
        using var harness = new WorldHarness();
        SimpleCrosshair? component = null;
        Texture? texture = null;
        var peer = harness.AddWorld(setup: _ =>
        {
            component = Entity.Create("Crosshair").AddComponent<SimpleCrosshair>(c => c.Configure(settings, null));
            texture = component.DrawCrosshair();
        });
        return (texture!, component!);
    }

    /// <summary>True where a box in the list covers (x, y).</summary>
    private static bool Covered((int X0, int X1, int Y0, int Y1)[] boxes, int x, int y) =>
        boxes.Any(b => x >= b.X0 && x <= b.X1 && y >= b.Y0 && y <= b.Y1);

    /// <summary>
    /// Box edges are inclusive and boxes may overlap. Pixels outside them must be clear, so stray
    /// paint fails as well as a missing arm.
    /// </summary>
    private static void AssertOnly(Texture texture, params (int X0, int X1, int Y0, int Y1)[] arms)
    {
        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                var expected = Covered(arms, x, y) ? Arm : Color.Clear;
                Assert.True(expected == texture.GetPixel(x, y), $"pixel ({x}, {y}) is {texture.GetPixel(x, y)}, expected {expected}");
            }
        }
    }

    [Fact]
    public void Defaults_paint_four_arms_round_a_ten_pixel_clear_centre()
    {
        var (texture, _) = Draw(new Crosshair());
        // Two arms of 10 and the clear 10 between them make 30.
        Assert.Equal((30, 30), (texture.Width, texture.Height));
        AssertOnly(texture,
            (14, 15, 20, 29),  // top
            (20, 29, 14, 15),  // right
            (14, 15, 0, 9),    // bottom
            (0, 9, 14, 15));   // left
    }

    [Fact]
    public void Odd_thickness_starts_one_pixel_further_left()
    {
        var (texture, _) = Draw(new Crosshair { thickness = 3 });
        AssertOnly(texture, (13, 15, 20, 29), (20, 29, 13, 15), (13, 15, 0, 9), (0, 9, 13, 15));
    }

    [Fact]
    public void Thickness_wins_the_side_when_it_is_larger_than_both_arms()
    {
        var (texture, _) = Draw(new Crosshair { size = 1, gap = 0, thickness = 6 });
        // The arms need only 1 + 1 pixels with no gap, so the thickness of 6 decides the side.
        Assert.Equal((6, 6), (texture.Width, texture.Height));
        // half 3, start 0: the arms are the full-width rows and columns next to the centre lines.
        AssertOnly(texture, (0, 5, 3, 3), (3, 3, 0, 5), (0, 5, 2, 2), (2, 2, 0, 5));
    }

    [Theory]
    [InlineData("size", -1, 1)]
    [InlineData("thickness", 0, 1)]
    [InlineData("gap", -4, 0)]
    [InlineData("gap", 7, 7)]
    public void Setters_clamp_to_their_floor(string setting, int value, int stored)
    {
        var (_, c) = Draw(new Crosshair());
        // The world used by Draw is already disposed, so a new one is set up for the setters to
        // run in. Passing false leaves out the redraw, and only the stored value is checked.
        using var harness = new WorldHarness();
        harness.AddWorld(setup: _ =>
        {
            switch (setting)
            {
                case "size": c.SetSize(value, false); break;
                case "thickness": c.SetThickness(value, false); break;
                default: c.SetGap(value, false); break;
            }
        });
        int actual = setting switch { "size" => c.GetSize(), "thickness" => c.GetThickness(), _ => c.GetGap() };
        Assert.Equal(stored, actual);
    }

    [Fact]
    public void A_colour_channel_takes_the_value_over_255_unclamped()
    {
        var (_, c) = Draw(new Crosshair());
        // The value is divided by 255, so 128 is stored as about 0.502. The 510 below gives 2,
        // which shows that no upper limit is applied.
        c.SetColor(CrosshairColorChannel.ALPHA, 128, false);
        Assert.Equal(128 / 255f, c.GetColor().a, 5);
        c.SetColor(CrosshairColorChannel.RED, 255, false);
        Assert.Equal(1f, c.GetColor().r);
        c.SetColor(CrosshairColorChannel.BLUE, 510, false);
        Assert.Equal(2f, c.GetColor().b);
    }

    [Fact]
    public void Creation_makes_its_own_image_and_a_redrawing_setter_resizes_it()
    {
        using var harness = new WorldHarness();
        SimpleCrosshair? c = null;
        // No Configure call here: the component has to come up with default settings and build its
        // canvas and image below its own entity.
        harness.AddWorld(setup: _ => c = Entity.Create("Hud").AddComponent<SimpleCrosshair>());
        var image = c!.Entity.Transform.Find("Crosshair Canvas/Crosshair Image")!.Entity.GetComponent<Engine.UI.UiImage>()!;
        Assert.False(image.PointerHit);
        Assert.Equal(30, image.Sprite!.Texture.Width);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), image.Sprite.Pivot);

        // Arms of 20 on both sides of the clear 10 make 50. The texture and the rectangle on
        // screen have to grow together, or the picture would be scaled.
        harness.Worlds[0].Do(() => c.SetSize(20, true));
        Assert.Equal(50, image.Sprite.Texture.Width);
        Assert.Equal(new System.Numerics.Vector2(50, 50), image.GetComponent<Engine.UI.UiRect>()!.Size);

        var before = image.Sprite;
        harness.Worlds[0].Do(() => c.SetGap(9, false));
        Assert.Same(before, image.Sprite); // no redraw without the flag
    }

    [Fact]
    public void Size_needed_ignores_writes()
    {
        // Assigning 99 is accepted without an error but changes nothing: reading gives 30, the
        // side that the default settings need.
        var settings = new Crosshair { SizeNeeded = 99 };
        Assert.Equal(30, settings.SizeNeeded);
    }
}
