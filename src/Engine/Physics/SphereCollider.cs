/*
 * Supplies a sphere's centre and radius as a shape description, and calls OnGeometryChanged when
 * the radius takes a new value.
 */
namespace Shooter.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Written as a negation so that NaN is rejected too.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be non-negative.");
            if (_radius == value) return;
            _radius = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeDesc Describe() => ShapeDesc.Sphere(Center, _radius);
}
