using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Content.Weapons;

// Small helpers for models made of primitives: boxes and cylinders placed in a parent's space.
// Sizes are full extents in metres; cylinders lie along +Z unless turned.
internal static class ModelKit
{
    public const string SkinTag = "SkinMesh";

    public static Entity Box(Entity parent, string name, Vector3 position, Vector3 size, Material material, Vector3 euler = default)
    {
        var e = Entity.Create(name, parent);
        e.Transform.SetLocalPositionAndRotation(position, Rotations.Euler(euler));
        e.Transform.LocalScale = size;
        e.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Box; v.Material = material; });
        return e;
    }

    // A cylinder of the given radius and length along +Z (turned by euler after that).
    public static Entity Tube(Entity parent, string name, Vector3 position, float radius, float length, Material material, Vector3 euler = default)
    {
        var e = Entity.Create(name, parent);
        e.Transform.SetLocalPositionAndRotation(position, Rotations.Euler(euler) * Rotations.Euler(90, 0, 0));
        e.Transform.LocalScale = new Vector3(radius * 2, length, radius * 2);
        e.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Cylinder; v.Material = material; });
        return e;
    }

    public static Entity Ball(Entity parent, string name, Vector3 position, Vector3 size, Material material)
    {
        var e = Entity.Create(name, parent);
        e.Transform.LocalPosition = position;
        e.Transform.LocalScale = size;
        e.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Sphere; v.Material = material; });
        return e;
    }

    // An empty marker transform (barrels, ejection ports, hand grips).
    public static Entity Point(Entity parent, string name, Vector3 position, Vector3 euler = default)
    {
        var e = Entity.Create(name, parent);
        e.Transform.SetLocalPositionAndRotation(position, Rotations.Euler(euler));
        return e;
    }

    // An open tube part along +Z (a scope and its rings), centred on the sight line at depth z.
    public static Entity OpenTube(Entity parent, string name, float z, float radius, float wall, float length, Material material)
    {
        var e = Entity.Create(name, parent);
        e.Transform.LocalPosition = new Vector3(0, 0, z);
        var mesh = OpenTube(radius, wall, length, 24);
        e.AddComponent<MeshVisual>(v => { v.Mesh = mesh; v.Material = material; });
        return e;
    }

    // The model's marker points: muzzle, ejection port (turned to throw shells sideways), grip, and
    // the left hand's hold for two-handed weapons.
    public static WeaponModelParts Parts(Entity model, Vector3 muzzle, Vector3 shellPort, Vector3 grip, Vector3? leftHand) =>
        new(model, Point(model, "Muzzle", muzzle), Point(model, "ShellPort", shellPort, new Vector3(0, 90, 0)), Point(model, "Grip", grip),
            leftHand is { } l ? Point(model, "LeftHand", l) : null);

    // A part a skin recolours: tagged, with a material of its own so a skin texture set on it
    // changes this copy of the weapon only.
    public static Entity Skin(this Entity e)
    {
        e.Tag = SkinTag;
        if (e.GetComponent<MeshVisual>() is { } visual) visual.Material = visual.Material.Clone();
        return e;
    }

    // A tube open at both ends whose wall is seen from inside and outside: the sniper's scope, so
    // looking through it shows the ring of the tube around a clear view. Faces are wound both ways so
    // every wall shows whichever side the camera is on.
    public static Mesh OpenTube(float radius, float wall, float length, int sides)
    {
        var b = new MeshBuilder();
        float z0 = -length / 2, z1 = length / 2;
        void Ring(float r, bool outward)
        {
            int start = b.VertexCount;
            for (int s = 0; s <= sides; s++)
            {
                float t = MathF.Tau * s / sides;
                var dir = new Vector3(MathF.Sin(t), MathF.Cos(t), 0);
                var n = outward ? dir : -dir;
                b.AddVertex(dir * r + new Vector3(0, 0, z0), n, new Vector2((float)s / sides, 0));
                b.AddVertex(dir * r + new Vector3(0, 0, z1), n, new Vector2((float)s / sides, 1));
            }
            for (int s = 0; s < sides; s++)
            {
                int a = start + s * 2;
                b.AddQuad(a, a + 1, a + 3, a + 2);
                b.AddQuad(a, a + 2, a + 3, a + 1);
            }
        }
        Ring(radius, outward: true);
        Ring(radius - wall, outward: false);
        // The two end rims.
        foreach (var z in new[] { z0, z1 })
        {
            int start = b.VertexCount;
            var n = new Vector3(0, 0, z > 0 ? 1 : -1);
            for (int s = 0; s <= sides; s++)
            {
                float t = MathF.Tau * s / sides;
                var dir = new Vector3(MathF.Sin(t), MathF.Cos(t), 0);
                b.AddVertex(dir * radius + new Vector3(0, 0, z), n, Vector2.Zero);
                b.AddVertex(dir * (radius - wall) + new Vector3(0, 0, z), n, Vector2.Zero);
            }
            for (int s = 0; s < sides; s++)
            {
                int a = start + s * 2;
                b.AddQuad(a, a + 1, a + 3, a + 2);
                b.AddQuad(a, a + 2, a + 3, a + 1);
            }
        }
        return b.Build("OpenTube");
    }
}
