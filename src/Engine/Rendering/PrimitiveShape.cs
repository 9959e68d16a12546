namespace Shooter.Engine.Rendering;

/// <summary>
/// The built-in shapes, all centred on the origin: a unit box, a sphere of diameter 1, a cylinder of
/// diameter 1 and height 1, a capsule of diameter 1 and height 2, and a 1x1 plane facing +Y.
/// </summary>
public enum PrimitiveShape
{
    None,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
