using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>A query result at the physics-world level: the struck shape, where, its surface normal and the distance along the query.</summary>
internal readonly record struct ShapeHit(PhysicsShape Shape, Vector3 Point, Vector3 Normal, float Distance);
