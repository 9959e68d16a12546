using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Maps;

namespace Shooter.Game.Content.Scenes;

// Turns the solid parts of a map file into entities: boxes and ramps with their surface tags.
public static class MapGeometry
{
    public static void Build(MapFile map, Entity root)
    {
        foreach (var box in map.Boxes)
        {
            var e = Solid(root, box.Name, box.Surface, box.Color);
            e.Transform.SetLocalPositionAndRotation(MapVectors.ToVector(box.Position), Rotations.Euler(0, box.Yaw, 0));
            e.Transform.LocalScale = MapVectors.ToVector(box.Size);
        }
        foreach (var ramp in map.Ramps)
        {
            var (position, rotation, size) = RampPose(ramp);
            var e = Solid(root, ramp.Name, ramp.Surface, ramp.Color);
            e.Transform.SetLocalPositionAndRotation(position, rotation);
            e.Transform.LocalScale = size;
        }
    }

    // A ramp is a slab whose top face runs from From to To; the slab hangs below that line.
    public static (Vector3 Position, Quaternion Rotation, Vector3 Size) RampPose(MapRamp ramp)
    {
        var from = MapVectors.ToVector(ramp.From);
        var to = MapVectors.ToVector(ramp.To);
        var along = to - from;
        float length = along.Length();
        var forward = along / length;
        var rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var centre = (from + to) * 0.5f - up * (ramp.Thickness * 0.5f);
        return (centre, rotation, new Vector3(ramp.Width, ramp.Thickness, length));
    }

    private static Entity Solid(Entity root, string name, string surface, string color)
    {
        var e = Entity.Create(string.IsNullOrEmpty(name) ? surface : name, root);
        e.Tag = surface;
        e.Layer = PhysicsLayers.Ground;
        // A unit box scaled by the entity: the collider follows the same scale as the visual.
        e.AddComponent<BoxCollider>();
        MapFileReader.TryParseColor(color, out var c);
        e.AddComponent<MeshVisual>(v =>
        {
            v.Mesh = Mesh.Box;
            v.Material = new Material(new Color(c.X, c.Y, c.Z, c.W));
        });
        return e;
    }
}
