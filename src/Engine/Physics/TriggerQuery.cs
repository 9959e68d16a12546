namespace Shooter.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Triggers are passed through (the default of every query).</summary>
    Ignore = 0,
    /// <summary>Triggers are reported like solid colliders.</summary>
    Collide = 1,
}
