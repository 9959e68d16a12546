using System.Numerics;
using Shooter.Engine.Physics;

namespace Shooter.Game.Player;

// How much room a falling body has on one side: a ray at hip height against the map, props and
// vehicles (never players or hit boxes).
internal static class AvatarFallRoom
{
    // Feet to head of a body lying down, with a little to spare.
    public const float BodyLength = 1.9f;

    public const float HipHeight = 0.9f;

    // What stops a falling body or the dead player's view: the map, props and vehicles.
    public static readonly int WallMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle);

    public static float Room(Vector3 from, Vector3 direction) =>
        Physics.Raycast(from, direction, out var hit, BodyLength, WallMask) ? hit.Distance : BodyLength;
}
