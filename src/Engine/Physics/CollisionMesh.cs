/*
 * Checks triangle data once, at construction, then exposes the same arrays by reference, without
 * copying them.
 */
using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>Triangle soup for a static mesh collider: vertices in the collider's local space, three indices per triangle.</summary>
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"A collision mesh needs whole triangles; got {indices.Length} indices.", nameof(indices));
        foreach (var i in indices)
        {
            // The cast to uint lets one comparison catch both ends: -1 becomes 4294967295, which
            // exceeds any array length, so it is rejected just like an index equal to Length.
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
}
