/*
 * Turns a map's boxes and ramps into a small square picture seen from above. For is the cached way
 * in and calls Draw for a map name it has not met; Draw fits the scale, brings boxes and ramps
 * into one common form, sorts them by top height and passes each to FillRotatedRect. Later shapes
 * overwrite earlier pixels, so the sort alone decides what stays visible where shapes overlap.
 */
using System.Numerics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;

namespace Shooter.Game.Content;

// The menu's map picture: a top-down plan of the map's boxes and ramps, tallest drawn last,
// shaded by height so containers, walls and towers read at a glance.
public static class MapPreview
{
    public const int Size = 128;

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// The map name alone is the key, so a map changed under the same name keeps its first picture.
    /// Drawing inside the lock stops two threads from painting one map twice.
    /// </summary>
    public static Sprite For(MapFile map)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(map.Name, out var cached)) return cached;
            var sprite = new Sprite(Draw(map));
            Cache[map.Name] = sprite;
            return sprite;
        }
    }

    public static Texture Draw(MapFile map)
    {
        var texture = new Texture(Size, Size) { Name = "Preview " + map.Name };
        MapFileReader.TryParseColor(map.PreviewColor, out var bg);
        texture.Fill(new Color(bg.X, bg.Y, bg.Z));

        // Fit the ground (the largest box footprint) into the picture.
        float extent = 1;
        // Extent starts at 1 so a map without boxes still gets a finite scale. Yaw and ramps are
        // not measured; whatever reaches past the picture is clipped.
        foreach (var b in map.Boxes)
            extent = MathF.Max(extent, MathF.Max(MathF.Abs(b.Position[0]) + b.Size[0] / 2, MathF.Abs(b.Position[2]) + b.Size[2] / 2));
        // An extent of 31.5 gives 126 / 63 = 2 pixels per map unit, with a pixel spare at each
        // edge.
        float scale = (Size - 2) / (2 * extent);

        var shapes = new List<(float Top, Vector3 Centre, Vector2 Half, float Yaw, Vector4 Color)>();
        foreach (var b in map.Boxes)
        {
            MapFileReader.TryParseColor(b.Color, out var c);
            var centre = MapVectors.ToVector(b.Position);
            shapes.Add((centre.Y + b.Size[1] / 2, centre, new Vector2(b.Size[0] / 2, b.Size[2] / 2), b.Yaw, c));
        }
        foreach (var r in map.Ramps)
        {
            MapFileReader.TryParseColor(r.Color, out var c);
            var from = MapVectors.ToVector(r.From);
            var to = MapVectors.ToVector(r.To);
            var flat = new Vector2(to.X - from.X, to.Z - from.Z);
            // X goes first so that yaw 0 runs along Z, the axis holding half the ramp's length; a
            // ramp towards +X gets 90 degrees.
            float yaw = MathF.Atan2(flat.X, flat.Y) * 180f / MathF.PI;
            shapes.Add((MathF.Max(from.Y, to.Y), (from + to) / 2, new Vector2(r.Width / 2, flat.Length() / 2), yaw, c));
        }
        shapes.Sort((a, b) => a.Top.CompareTo(b.Top));

        foreach (var s in shapes)
        {
            // Height 0 gives 0.75; the limits are met at height 8 and at -3.
            float shade = Math.Clamp(0.75f + s.Top * 0.05f, 0.6f, 1.15f);
            var color = new Color(MathF.Min(1, s.Color.X * shade), MathF.Min(1, s.Color.Y * shade), MathF.Min(1, s.Color.Z * shade));
            FillRotatedRect(texture, s.Centre, s.Half, s.Yaw, scale, color);
        }
        texture.Apply();
        return texture;
    }

    private static void FillRotatedRect(Texture t, Vector3 centre, Vector2 half, float yawDegrees, float scale, Color color)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        // Half the diagonal covers the rectangle at any yaw.
        float reach = half.Length() * scale + 1;
        float cx = Size / 2f + centre.X * scale, cy = Size / 2f + centre.Z * scale;
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(Size - 1, (int)(cx + reach));
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(Size - 1, (int)(cy + reach));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Back into the shape's own axes (map X right, Z up in the picture).
                float dx = (x + 0.5f - cx) / scale, dz = (y + 0.5f - cy) / scale;
                float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
                if (MathF.Abs(lx) <= half.X && MathF.Abs(lz) <= half.Y) t.SetPixel(x, y, color);
            }
    }
}
