namespace Shooter.Engine.Physics;

/// <summary>An upright capsule (along the entity's Y axis) of total <see cref="Height"/>, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's radius must be non-negative.");
            if (_radius == value) return;
            _radius = value;
            OnGeometryChanged();
        }
    }

    /// <summary>Total height; a height below the diameter gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height must be non-negative.");
            if (_height == value) return;
            _height = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeDesc Describe() => ShapeDesc.Capsule(Center, _radius, _height);
}
