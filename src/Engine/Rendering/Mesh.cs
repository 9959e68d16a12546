/*
 * Two kinds of mesh share this type and are told apart by Shape. The primitives carry a shape and
 * empty arrays, so GpuMeshes makes their geometry from the shape. A mesh from the public
 * constructor keeps Shape at None and goes through SetData, which checks everything before it
 * stores anything. Each successful SetData raises Version, which GpuMeshes compares with the
 * version it last uploaded.
 */
using System.Numerics;

namespace Shooter.Engine.Rendering;

/// <summary>
/// Triangle geometry in the engine's axes (+X right, +Y up, +Z forward). Triangles are wound
/// counter-clockwise as seen from their front. A primitive mesh names a shared built-in shape;
/// a generated mesh carries its own arrays, uploaded again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(PrimitiveShape.Box);
    public static readonly Mesh Sphere = new(PrimitiveShape.Sphere);
    public static readonly Mesh Cylinder = new(PrimitiveShape.Cylinder);
    public static readonly Mesh Capsule = new(PrimitiveShape.Capsule);
    public static readonly Mesh Plane = new(PrimitiveShape.Plane);

    private Mesh(PrimitiveShape shape)
    {
        Shape = shape;
        Name = shape.ToString();
    }

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles, string name = "Generated")
    {
        // Set before SetData, whose error messages use the name.
        Name = name;
        SetData(vertices, normals, uvs, triangles);
    }

    public static Mesh ForShape(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => Box,
        PrimitiveShape.Sphere => Sphere,
        PrimitiveShape.Cylinder => Cylinder,
        PrimitiveShape.Capsule => Capsule,
        PrimitiveShape.Plane => Plane,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "no mesh for this shape"),
    };

    public string Name { get; }
    public PrimitiveShape Shape { get; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public int[] Triangles { get; private set; } = [];
    /// <summary>
    /// Stays 0 for primitives and is 1 once a generated mesh is constructed. The arrays are kept by
    /// reference, so writing into them in place does not raise it; call SetData again to get a new
    /// upload.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Replaces the geometry of a generated mesh.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (Shape != PrimitiveShape.None)
        {
            throw new InvalidOperationException($"the shared {Shape} mesh cannot be changed");
        }
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh {Name}: {vertices.Length} vertices but {normals.Length} normals and {uvs.Length} uvs");
        }
        // GpuMeshes narrows indices to 16 bits, hence the cap on vertices.
        if (triangles.Length % 3 != 0 || vertices.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"mesh {Name}: {triangles.Length} indices, {vertices.Length} vertices");
        }
        foreach (var index in triangles)
        {
            // The casts catch both ends with one comparison: -1 becomes 4294967295, which is past
            // any vertex count.
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh {Name}: index {index} past {vertices.Length} vertices");
            }
        }
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
        Version++;
    }
}
