/*
 * Builds square textures pixel by pixel from a size, colours and, for the irregular ones, a seed.
 * Each method creates its own texture, fills it row by row from the bottom, then calls Apply so
 * the renderer sees a new version. No state is shared between calls. The random numbers are drawn
 * in a fixed order, so changing the loops or adding a draw changes the picture a seed gives.
 */
namespace Shooter.Engine.Rendering;

/// <summary>Small square textures painted in code: checkers, bricks, planks, speckled surfaces.</summary>
public static class TexturePainter
{
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var texture = new Texture(size, size) { Name = "checker" };
        // Whole-pixel squares win over the exact count: size 10 with 4 cells gives squares of 2
        // pixels, so 5 per side. Both Max calls keep the divisor at 1 or more.
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
            }
        }
        texture.Apply();
        return texture;
    }

    public static Texture Bricks(int size, Color brick, Color mortar, int seed = 1)
    {
        var texture = new Texture(size, size) { Name = "bricks" };
        var rows = 8;
        var rowHeight = size / rows;
        var brickWidth = size / 4;
        var random = new Random(seed);
        // Shades are drawn before the loop so that a brick keeps one brightness, from 0.82 to just
        // under 1.12, across its pixels. A row has 5 slots because shifted rows reach a fifth
        // column: at size 64, x 63 gives (63 + 8) / 16 = 4.
        var shades = Enumerable.Range(0, rows * 5).Select(_ => 0.82f + (float)random.NextDouble() * 0.3f).ToArray();
        for (var y = 0; y < size; y++)
        {
            var row = y / rowHeight;
            var offset = row % 2 == 0 ? 0 : brickWidth / 2;
            for (var x = 0; x < size; x++)
            {
                // Wrapping at the texture's width puts the joints of a shifted row half a brick
                // along: at size 64 they fall on x 8, 24, 40 and 56.
                var bx = (x + offset) % size;
                var column = (x + offset) / brickWidth;
                var joint = y % rowHeight == 0 || bx % brickWidth == 0;
                var shade = shades[(row * 5 + column) % shades.Length];
                texture.SetPixel(x, y, joint ? mortar : new Color(brick.r * shade, brick.g * shade, brick.b * shade, brick.a));
            }
        }
        texture.Apply();
        return texture;
    }

    public static Texture Planks(int size, Color wood, int seed = 2)
    {
        var texture = new Texture(size, size) { Name = "planks" };
        var random = new Random(seed);
        var plank = Math.Max(2, size / 4);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var edge = x % plank == 0 || (y == 0 || y == size - 1);
                // Grain stays between 0.75 and about 1.01. The sine runs along the plank, and the
                // 7-pixel shift per plank keeps neighbours from showing the same bands.
                var grain = 0.85f + 0.1f * MathF.Sin((y + (x / plank) * 7) * 0.9f) + (float)random.NextDouble() * 0.06f;
                texture.SetPixel(x, y, edge ? new Color(wood.r * 0.45f, wood.g * 0.45f, wood.b * 0.45f) : new Color(wood.r * grain, wood.g * grain, wood.b * grain));
            }
        }
        texture.Apply();
        return texture;
    }

    public static Texture Speckle(int size, Color baseColor, float variation, int seed = 3)
    {
        var texture = new Texture(size, size) { Name = "speckle" };
        var random = new Random(seed);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps the random 0..1 to -1..1 before scaling, so a variation of 0.2 gives
                // factors from 0.8 to just under 1.2.
                var shade = 1f + ((float)random.NextDouble() * 2f - 1f) * variation;
                texture.SetPixel(x, y, new Color(baseColor.r * shade, baseColor.g * shade, baseColor.b * shade, baseColor.a));
            }
        }
        texture.Apply();
        return texture;
    }
}
