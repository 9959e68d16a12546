namespace Shooter.Engine.Physics;

/// <summary>
/// Static triangle geometry for map pieces that boxes do not fit. Triangles are one-sided: a ray or a body
/// meets a triangle (a, b, c) only from the side its normal (b - a) x (c - a) points to. Use it without a
/// rigid body; the mesh is built into the shape when the collider is enabled or the mesh is replaced.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;

    public CollisionMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeDesc Describe() => ShapeDesc.FromMesh(_mesh);
}
