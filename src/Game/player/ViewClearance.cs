using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;

namespace Shooter.Game.Player;

// How far a view may stand from the point it watches before it would enter a wall, the ground, a prop or
// a vehicle: a sphere as wide as the corners of the picture's near plane, swept out from that point, so
// neither the eye nor the edges of the picture end up inside something (which would show its far side
// and what stands behind it).
public static class ViewClearance
{
    public static readonly int WallMask = AvatarFallRoom.WallMask;

    // Covers the near plane's corners of a 0.1 m near clip at 65 degrees in a 21:9 window (0.18 m), with room to spare.
    public const float Radius = 0.25f;

    /// <summary>The free distance from <paramref name="pivot"/> along <paramref name="direction"/> (unit length), at most
    /// <paramref name="length"/>, keeping <paramref name="radius"/> off everything but <paramref name="own"/> (the vehicle the view rides).</summary>
    public static float Room(World world, Vector3 pivot, Vector3 direction, float length, float radius = Radius, RigidBody? own = null) =>
        PhysicsScene.Of(world).SphereCast(pivot, radius, direction, out var hit, length, WallMask, TriggerQuery.Ignore, own) ? hit.Distance : length;

    /// <summary>The rigid body that carries <paramref name="part"/> from above it (the vehicle a seated player or a
    /// seat camera rides in), or null.</summary>
    public static RigidBody? RiddenBody(Transform? part)
    {
        for (var t = part?.Parent; t is not null; t = t.Parent)
        {
            if (t.Entity.TryGetComponent<RigidBody>(out var body) && body.IsActiveAndEnabled) return body;
        }
        return null;
    }
}
