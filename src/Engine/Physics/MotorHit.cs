using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>One contact of a character mover's move, at the physics-world level.</summary>
internal readonly record struct MotorHit(PhysicsShape Shape, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength);
