/*
 * Paints a weapon class as a one-colour silhouette on a transparent square and keeps the finished
 * sprite for later calls. For looks in the cache, and on a miss fills in the rectangles that Shape
 * lists for the class; a class without its own list gets the last, default shape.
 */
using Shooter.Engine.Rendering;
using Shooter.Game.Match;

namespace Shooter.Game.Content;

// Small side-view silhouettes for the loadout, one per weapon class, drawn from a few rectangles.
public static class WeaponIcons
{
    public const int Size = 64;

    private static readonly Dictionary<WeaponClass, Sprite> Cache = [];
    private static readonly object Gate = new();

    // Rectangles as x, y, width, height in a 64 x 64 picture (y up).
    private static (int X, int Y, int W, int H)[] Shape(WeaponClass c) => c switch
    {
        WeaponClass.Rifle => [(6, 32, 44, 6), (50, 33, 10, 3), (16, 22, 6, 10), (30, 24, 5, 8), (2, 30, 8, 8)],
        WeaponClass.Sniper => [(4, 33, 52, 4), (56, 34, 6, 2), (20, 38, 16, 5), (12, 24, 6, 9), (0, 30, 8, 8)],
        WeaponClass.LightMachine => [(6, 30, 46, 9), (52, 33, 10, 3), (18, 18, 12, 12), (34, 24, 5, 6), (0, 30, 8, 8)],
        WeaponClass.Shotgun => [(6, 32, 50, 5), (10, 28, 40, 3), (14, 22, 6, 8), (0, 30, 8, 8)],
        WeaponClass.Launcher => [(4, 30, 56, 10), (22, 20, 6, 10), (36, 22, 5, 8), (56, 28, 6, 14)],
        WeaponClass.SubMachine => [(14, 32, 32, 7), (46, 34, 8, 3), (26, 18, 6, 14), (18, 22, 5, 10)],
        WeaponClass.Pistol => [(18, 34, 28, 7), (20, 20, 8, 14), (46, 36, 4, 3)],
        _ => [(10, 31, 30, 4), (40, 30, 16, 6), (56, 31, 4, 4)],
    };

    /// <summary>
    /// The lock covers both look-up and painting, so a class is painted once and all callers share
    /// one sprite and texture; drawing on that texture would change the icon everywhere.
    /// </summary>
    public static Sprite For(WeaponClass weaponClass)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(weaponClass, out var cached)) return cached;
            var texture = new Texture(Size, Size) { Name = "Icon " + weaponClass };
            texture.Fill(Color.Clear);
            var body = new Color(0.86f, 0.88f, 0.9f);
            // Ends are exclusive: x 6 with width 44 fills columns 6 to 49, and the next part
            // starts at 50. Overlaps are harmless because all parts share one colour.
            foreach (var (x, y, w, h) in Shape(weaponClass))
                for (int j = y; j < y + h; j++)
                    for (int i = x; i < x + w; i++)
                        texture.SetPixel(i, j, body);
            texture.Apply();
            return Cache[weaponClass] = new Sprite(texture);
        }
    }
}
