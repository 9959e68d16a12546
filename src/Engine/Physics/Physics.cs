/*
 * Forwards every call to the PhysicsScene of the world that is current at that moment and keeps no
 * state of its own. The scene is looked up again on each access, so two calls in a row reach
 * different scenes if World.Current changes between them.
 */
using System.Numerics;

namespace Shooter.Engine.Physics;

/// <summary>
/// Queries and settings of the current world's physics, for game components:
/// <c>if (Physics.Raycast(origin, dir, out var hit, range, mask)) ...</c>.
/// Use <see cref="PhysicsScene.Of(World)"/> to address a world explicitly.
/// </summary>
public static class Physics
{
    public static PhysicsScene Scene => PhysicsScene.Of(World.Current);

    public static Vector3 Gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Scene.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// For callers that need only a yes or no: runs the same scene query and discards the hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Scene.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultMask, TriggerQuery triggers = TriggerQuery.Ignore) =>
        Scene.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// The defaults are wider than those of the rays: AllMask instead of DefaultMask, and
    /// TriggerQuery.Collide instead of Ignore.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Component> results, int layerMask = PhysicsLayers.AllMask,
        TriggerQuery triggers = TriggerQuery.Collide) =>
        Scene.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Leaving out the last argument passes true, so only an explicit false asks for the opposite.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Scene.IgnoreLayerCollision(layerA, layerB, ignore);
}
