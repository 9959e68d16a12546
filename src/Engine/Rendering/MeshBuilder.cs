/*
 * Collects vertices and triangle indices in growing lists and turns them into a Mesh. AddVertex
 * hands out the index that AddTriangle and AddQuad expect, so vertices come before the triangles
 * that use them. The static methods assemble whole shapes: the cylinder from a side ring and two
 * caps, the capsule from rows of latitude joined by quads. GpuMeshes calls them for the shared
 * cylinder and capsule.
 */
using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>Builds generated meshes: the round shapes that have no ready-made form, and simple ones for content.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// The three lists grow together, so one index addresses position, normal and uv alike. Sharing
    /// an index shares the normal, so a hard edge needs separate vertices.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise as seen from its front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d given counter-clockwise from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Copies the lists into new arrays, so later additions to the builder do not reach the mesh.
    /// Bad indices surface here, when the Mesh constructor checks them.
    /// </summary>
    public Mesh Build(string name) =>
        new([.. _vertices], [.. _normals], [.. _uvs], [.. _triangles], name);

    /// <summary>A cylinder about +Y, centred, with caps.</summary>
    public static Mesh BuildCylinder(float radius, float height, int sides)
    {
        var b = new MeshBuilder();
        var half = height / 2f;
        b.AddRing(radius, -half, half, sides, 0f, 1f);
        b.AddCap(radius, half, sides, up: true);
        b.AddCap(radius, -half, sides, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A capsule about +Y, centred: a cylinder with hemispheres, total height at least its diameter.</summary>
    public static Mesh BuildCapsule(float radius, float height, int sides, int rings)
    {
        var b = new MeshBuilder();
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height below
        // the diameter gives 0, which leaves a sphere.
        var half = MathF.Max(0f, height / 2f - radius);
        // Latitude rows from the top pole to the bottom one; the straight part sits between the hemispheres.
        var rows = new List<(float Y, float R, float Ny, float Nr)>();
        for (var i = 0; i <= rings; i++)
        {
            var a = MathF.PI / 2f * (1f - (float)i / rings);
            rows.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        // Starts at the equator again, at -half instead of +half. The quads between the two
        // equator rows form the straight side, so 8 rings give 18 rows.
        for (var i = 0; i <= rings; i++)
        {
            var a = -MathF.PI / 2f * i / rings;
            rows.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        // Keeps the v coordinate below from dividing by zero. With height 2, y runs from 1 to -1
        // and v from 1 to 0.
        var total = height <= 0 ? 1f : height;
        var start = b.VertexCount;
        foreach (var (y, r, ny, nr) in rows)
        {
            for (var s = 0; s <= sides; s++)
            {
                var t = MathF.Tau * s / sides;
                var dir = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
                b.AddVertex(new Vector3(dir.X * r, y, dir.Z * r), Vector3.Normalize(dir * nr + Vector3.UnitY * ny),
                    new Vector2((float)s / sides, 0.5f + y / total));
            }
        }
        for (var row = 0; row < rows.Count - 1; row++)
        {
            for (var s = 0; s < sides; s++)
            {
                // Each row holds sides + 1 vertices, so the vertex below is that many further on.
                // At a pole the row shrinks to a point, and one triangle of each quad there has
                // practically no area.
                var top = start + row * (sides + 1) + s;
                var bottom = top + sides + 1;
                b.AddQuad(top, top + 1, bottom + 1, bottom);
            }
        }
        return b.Build("Capsule");
    }

    private void AddRing(float radius, float y0, float y1, int sides, float v0, float v1)
    {
        var start = VertexCount;
        // Runs one step past the last side: the final pair repeats the first position with u = 1
        // instead of 0, so the texture does not run backwards across the closing face.
        for (var s = 0; s <= sides; s++)
        {
            var t = MathF.Tau * s / sides;
            var dir = new Vector3(MathF.Sin(t), 0f, MathF.Cos(t));
            AddVertex(new Vector3(dir.X * radius, y1, dir.Z * radius), dir, new Vector2((float)s / sides, v1));
            AddVertex(new Vector3(dir.X * radius, y0, dir.Z * radius), dir, new Vector2((float)s / sides, v0));
        }
        for (var s = 0; s < sides; s++)
        {
            // Vertices alternate top and bottom, so side s starts at start + 2s, and +2 and +3 are
            // the next side's pair.
            var top = start + s * 2;
            AddQuad(top, top + 2, top + 3, top + 1);
        }
    }

    private void AddCap(float radius, float y, int sides, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = VertexCount;
        for (var s = 0; s <= sides; s++)
        {
            var t = MathF.Tau * s / sides;
            var (sin, cos) = MathF.SinCos(t);
            AddVertex(new Vector3(sin * radius, y, cos * radius), normal, new Vector2(0.5f + sin / 2f, 0.5f + cos / 2f));
        }
        for (var s = 0; s < sides; s++)
        {
            // Rising s runs clockwise as seen from above, so the upper cap swaps the rim vertices
            // to face up; the lower cap keeps their order.
            if (up)
            {
                AddTriangle(centre, first + s + 1, first + s);
            }
            else
            {
                AddTriangle(centre, first + s, first + s + 1);
            }
        }
    }
}
