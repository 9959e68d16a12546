/*
 * Keeps a box's full edge lengths, checks each new size, and calls OnGeometryChanged only after a
 * different one is stored, so Describe already sees it.
 */
using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>An oriented box of full <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // The negated test also rejects NaN, which fails every comparison; zero passes.
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size must be non-negative.");
            if (_size == value) return;
            _size = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeDesc Describe() => ShapeDesc.Box(Center, _size);
}
