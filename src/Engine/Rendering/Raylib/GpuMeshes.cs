/*
 * Caches one GPU mesh per Mesh object and builds it the first time Get asks for it. Box, sphere
 * and plane come from raylib's generators and pass through FlipV; the cylinder, the capsule and
 * generated meshes go through Upload, which converts them to GL axes. This class owns the GPU
 * copies, so a returned one stays usable until its mesh is re-uploaded or Dispose runs.
 */
using Raylib_cs;

namespace Shooter.Engine.Rendering.Raylib;

/// <summary>GPU copies of meshes: the built-in shapes once, generated meshes again when their version changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, (Raylib_cs.Mesh Gpu, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);

    public Raylib_cs.Mesh Get(Mesh mesh)
    {
        // Primitives cannot change, so their version is not compared.
        if (_uploaded.TryGetValue(mesh, out var entry) && (mesh.Shape != PrimitiveShape.None || entry.Version == mesh.Version))
        {
            return entry.Gpu;
        }
        // On a cache miss the entry is all defaults with a vertex count of 0, so only a replaced
        // mesh is unloaded.
        if (entry.Gpu.VertexCount > 0)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Gpu);
        }
        var gpu = mesh.Shape switch
        {
            PrimitiveShape.Box => FlipV(Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f)),
            PrimitiveShape.Sphere => FlipV(Raylib_cs.Raylib.GenMeshSphere(0.5f, 16, 24)),
            PrimitiveShape.Plane => FlipV(Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1)),
            PrimitiveShape.Cylinder => Upload(MeshBuilder.BuildCylinder(0.5f, 1f, 24)),
            PrimitiveShape.Capsule => Upload(MeshBuilder.BuildCapsule(0.5f, 2f, 20, 8)),
            _ => Upload(mesh),
        };
        _uploaded[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
        }
        _uploaded.Clear();
    }

    // The ready-made shapes put v = 0 at the bottom; our textures are uploaded top row first.
    private static Raylib_cs.Mesh FlipV(Raylib_cs.Mesh gpu)
    {
        var uvs = new Span<float>(gpu.TexCoords, gpu.VertexCount * 2);
        for (var i = 1; i < uvs.Length; i += 2)
        {
            uvs[i] = 1f - uvs[i];
        }
        // The generator has already uploaded the mesh, so flipping the CPU array is not enough;
        // this rewrites the texture coordinate buffer, index 1.
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, gpu.VertexCount * 2 * sizeof(float), 0);
        return gpu;
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var gpu = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        GlSpace.Vertices(mesh.Vertices, new Span<float>(gpu.Vertices, mesh.Vertices.Length * 3));
        GlSpace.Vertices(mesh.Normals, new Span<float>(gpu.Normals, mesh.Normals.Length * 3));
        for (var i = 0; i < mesh.Uvs.Length; i++)
        {
            // Texture rows are stored bottom-up, so v grows upward like the engine's texture y.
            gpu.TexCoords[i * 2] = mesh.Uvs[i].X;
            gpu.TexCoords[i * 2 + 1] = 1f - mesh.Uvs[i].Y;
        }
        for (var i = 0; i < mesh.Triangles.Length; i++)
        {
            // The cast loses nothing: Mesh.SetData allows at most 65535 vertices, so the highest
            // index is 65534.
            gpu.Indices[i] = (ushort)mesh.Triangles[i];
        }
        // Passed by ref because raylib writes the new buffer ids into the struct, which later
        // drawing and unloading need.
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
