using Shooter.Engine.Rendering;

namespace Shooter.Engine.Tests.Rendering;

// World labels (name tags) were a fixed 18 px: large in an 800x600 window, small at 1920x1080. They
// keep their share of the window's height like the world they float in, never below a readable size.
public sealed class WorldLabelSizeTests
{
    [Theory]
    [InlineData(18f, 720f, 18f)]
    [InlineData(18f, 600f, 15f)]
    [InlineData(18f, 1080f, 27f)]
    [InlineData(18f, 2160f, 54f)]
    [InlineData(18f, 240f, 11f)] // the smallest window the app opens: kept readable
    [InlineData(24f, 720f, 24f)]
    public void A_label_keeps_its_share_of_the_window_height(float fontSize, float windowHeight, float pixels)
    {
        Assert.Equal(pixels, WorldLabel.PixelSize(fontSize, windowHeight));
    }
}
