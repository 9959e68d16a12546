using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Engine.UI;
using Shooter.Game.Economy;
using Shooter.Testing;

namespace Shooter.Game.Tests.Economy;

// An applied skin's cell under the pointer used to turn light orange with its grey weapon line on it
// (1.7:1). Every line of a shop row or inventory cell reads at 4.5:1 or more against what is drawn
// behind it, in each state the pointer can put the cell in, with the real pointer over the real screen.
public sealed class EconomyContrastTests
{
    private const double Readable = 4.5;

    public enum Pointer { Away, Over, Down }

    [Theory]
    [InlineData("InventorySkin0", Pointer.Away)] // applied
    [InlineData("InventorySkin0", Pointer.Over)]
    [InlineData("InventorySkin0", Pointer.Down)]
    [InlineData("InventorySkin1", Pointer.Away)] // owned, not applied
    [InlineData("InventorySkin1", Pointer.Over)]
    [InlineData("InventorySkin1", Pointer.Down)]
    [InlineData("InventoryCase0", Pointer.Over)]
    [InlineData("ShopCase0", Pointer.Away)]
    [InlineData("ShopCase0", Pointer.Over)]
    [InlineData("ShopCase0", Pointer.Down)]
    public void EveryLineOfACellReadsInEachPointerState(string cellName, Pointer pointer)
    {
        using var h = new WorldHarness();
        var (peer, _, _, screen) = RouletteFixture.Build(h, "{\"cases\":[0],\"skins\":[7,9],\"allowedSkins\":[7],\"money\":500}");
        peer.Do(() => screen.SetActive(true));
        peer.Step(2);
        var cell = peer.World.Find(cellName)!;
        // The weapon line as a match's weapon list fills it (this fixture has no weapons).
        if (cell.GetComponent<ItemVisualize>()!.detailText is { } weapon && cellName.StartsWith("InventorySkin")) weapon.Text = "Light Machine Gun";
        var button = cell.GetComponent<UiButton>()!;
        var centre = cell.GetComponent<UiRect>()!.ScreenRect.Center;
        peer.Input.SetMousePosition(pointer == Pointer.Away ? new Vector2(2f, 2f) : centre);
        if (pointer == Pointer.Down) peer.Input.Hold(MouseButton.Left);
        peer.Step(2);
        Assert.Equal(pointer != Pointer.Away, button.IsHovered);
        Assert.Equal(pointer == Pointer.Down, button.IsPressed);

        var list = new UiDrawList();
        peer.Do(() => UiSystem.Of(peer.World).BuildDrawList(list));
        var area = cell.GetComponent<UiRect>()!.ScreenRect;
        // Each line's own glyphs: the last text drawn with its letters (a drop shadow comes first).
        var lines = list.Commands.Select((c, i) => (c, i))
            .Where(x => x.c.Kind == UiDrawKind.Text && area.Contains(x.c.Rect.Min + new Vector2(1f, 1f)))
            .GroupBy(x => x.c.Text.ToString()).Select(g => g.Last()).ToList();
        Assert.NotEmpty(lines);
        foreach (var (text, index) in lines)
        {
            // A point inside the first letters, half way down the line.
            var at = text.Rect.Min + new Vector2(3f, text.FontSize * 0.5f);
            var behind = Behind(list.Commands, index, at);
            double ratio = Contrast.Ratio(text.Color, behind);
            Assert.True(ratio >= Readable, $"{cellName} ({pointer}): \"{text.Text}\" {text.Color} on {behind}: {ratio:0.00}:1");
        }
    }

    // The colour the screen has at a point once every rect and sprite drawn before a command is
    // blended in, from black; a sprite counts with the brighter of its two possible rows there.
    private static Color Behind(List<UiDrawCommand> commands, int before, Vector2 at)
    {
        var colour = new Color(0f, 0f, 0f, 1f);
        for (int i = 0; i < before; i++)
        {
            var c = commands[i];
            if (!c.Rect.Contains(at)) continue;
            Color paint;
            if (c.Kind == UiDrawKind.Rect) paint = c.Color;
            else if (c.Kind == UiDrawKind.Sprite && c.Sprite is { } sprite) paint = c.Color * SpriteAt(sprite, c.Rect, at);
            else continue;
            colour = Color.Lerp(colour, paint.WithAlpha(1f), paint.a);
        }
        return colour;
    }

    private static Color SpriteAt(Sprite sprite, ScreenRect rect, Vector2 at)
    {
        float u = (at.X - rect.X) / rect.Width, v = (at.Y - rect.Y) / rect.Height;
        int x = sprite.X + Math.Clamp((int)(u * sprite.Width), 0, sprite.Width - 1);
        int y = Math.Clamp((int)(v * sprite.Height), 0, sprite.Height - 1);
        var a = sprite.Texture.GetPixel(x, sprite.Y + y);
        var b = sprite.Texture.GetPixel(x, sprite.Y + sprite.Height - 1 - y);
        return Contrast.Ratio(a, Color.Black) >= Contrast.Ratio(b, Color.Black) ? a : b;
    }
}
