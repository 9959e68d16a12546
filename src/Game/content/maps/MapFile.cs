using System.Numerics;
using System.Text.Json.Serialization;

namespace Shooter.Game.Content.Maps;

// A map as stored on disk: plain records read with System.Text.Json. Vectors are [x, y, z]
// arrays, angles are degrees, colours are "#RRGGBB" or "#RRGGBBAA". Everything optional
// defaults to empty so older files keep loading when new kinds of objects are added.
public sealed class MapFile
{
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public bool AllowVehicles { get; set; }
    public string SkyColor { get; set; } = "#87A8C8";
    public string FogColor { get; set; } = "#A8B8C8";
    public float FogDensity { get; set; } = 0.01f;
    public string AmbientColor { get; set; } = "#505860";
    // Colour used for the menu's preview sprite of this map.
    public string PreviewColor { get; set; } = "#606060";

    public List<MapBox> Boxes { get; set; } = [];
    public List<MapRamp> Ramps { get; set; } = [];
    public List<MapSpawn> Spawns { get; set; } = [];
    public MapCamera? SceneCamera { get; set; }
    public List<MapLight> Lights { get; set; } = [];
    public List<string> AmbientClips { get; set; } = [];

    // Reserved for the interaction, hazard and vehicle systems: kept in the file and exposed
    // to the scene assembly, which places them as tagged marker entities.
    public List<MapVolume> Triggers { get; set; } = [];
    public List<MapVolume> Water { get; set; } = [];
    public List<MapVolume> HurtVolumes { get; set; } = [];
    public List<MapPoint> Mines { get; set; } = [];

    // Breakable props the host creates when a test match starts ("Crate" or "Barrel"; the position is
    // one metre above the prop's base).
    public List<MapProp> Props { get; set; } = [];
}

public sealed class MapProp
{
    public string Kind { get; set; } = "";
    public float[] Position { get; set; } = [0, 1, 0];
    public float Yaw { get; set; }
}

// A solid axis-aligned (optionally yawed) block: floors, walls, crates, containers.
public sealed class MapBox
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float[] Size { get; set; } = [1, 1, 1];
    public float Yaw { get; set; }
    public string Surface { get; set; } = "Untagged";
    public string Color { get; set; } = "#808080";
}

// A sloped slab from the middle of its bottom edge to the middle of its top edge.
public sealed class MapRamp
{
    public string Name { get; set; } = "";
    public float[] From { get; set; } = [0, 0, 0];
    public float[] To { get; set; } = [0, 1, 4];
    public float Width { get; set; } = 3;
    public float Thickness { get; set; } = 0.3f;
    public string Surface { get; set; } = "Untagged";
    public string Color { get; set; } = "#808080";
}

public sealed class MapSpawn
{
    public string Tag { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
}

public sealed class MapCamera
{
    public float[] Position { get; set; } = [0, 10, -10];
    public float[] LookAt { get; set; } = [0, 0, 0];
    public float FieldOfView { get; set; } = 60;
}

public sealed class MapLight
{
    // "directional" is the only kind the renderer draws today; others are kept for later.
    public string Kind { get; set; } = "directional";
    public float[] Direction { get; set; } = [-0.4f, -1f, 0.3f];
    public float[] Position { get; set; } = [0, 0, 0];
    public string Color { get; set; } = "#FFFFFF";
    public float Intensity { get; set; } = 1;
}

// A box-shaped volume: use triggers, water, hurt zones. Action/Value carry what the volume does.
public sealed class MapVolume
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float[] Size { get; set; } = [1, 1, 1];
    public string Action { get; set; } = "";
    public int Value { get; set; }
    // Shown while the player stands in a use trigger.
    public string Hint { get; set; } = "";
}

public sealed class MapPoint
{
    public string Name { get; set; } = "";
    public float[] Position { get; set; } = [0, 0, 0];
    public float Yaw { get; set; }
}

public static class MapVectors
{
    public static Vector3 ToVector(float[]? v) =>
        v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : Vector3.Zero;

    public static bool IsVector(float[]? v) =>
        v is { Length: 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]);
}
