using System.Numerics;

namespace Shooter.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// The geometry of one collider in its own entity's space: a box of full <see cref="Size"/>, a sphere of
/// <see cref="Radius"/>, an upright capsule of total <see cref="Height"/> (caps included) or a triangle mesh.
/// </summary>
internal readonly record struct ShapeDesc(ShapeKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, CollisionMesh? Mesh)
{
    public static ShapeDesc Box(Vector3 center, Vector3 size) => new(ShapeKind.Box, center, size, 0, 0, null);
    public static ShapeDesc Sphere(Vector3 center, float radius) => new(ShapeKind.Sphere, center, Vector3.Zero, radius, 0, null);
    public static ShapeDesc Capsule(Vector3 center, float radius, float height) => new(ShapeKind.Capsule, center, Vector3.Zero, radius, height, null);
    public static ShapeDesc FromMesh(CollisionMesh? mesh) => new(ShapeKind.Mesh, Vector3.Zero, Vector3.Zero, 0, 0, mesh);
}
