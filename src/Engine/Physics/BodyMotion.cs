namespace Shooter.Engine.Physics;

/// <summary>How a body moves: not at all, where its entity puts it, or by the simulation.</summary>
internal enum BodyMotion
{
    Static,
    Kinematic,
    Dynamic,
}
