using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;

namespace Shooter.Game.Player;

// Whether the local viewer may read another player's name tag: a team mate's always (teams keep track
// of each other through walls), anyone else's only while their head is in plain sight of the camera,
// so a name never gives away an enemy behind a wall, a crate or a vehicle. Two rays per tag and frame,
// no caching: a player stepping out of cover is named in the very frame they show.
public static class NameTagSight
{
    // What hides a head: the map's geometry, props and vehicles. Not players or their hit boxes (a body
    // in between does not hide the one behind it), not triggers or water.
    public static readonly int SightMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle);

    // The ray from the eye stops this short of the head, so a head pressed against a wall still counts as seen.
    private const float HeadClearance = 0.15f;

    /// <summary>Both on the same side, a side other than none (in deathmatch everyone is on none).</summary>
    public static bool AreTeamMates(Team viewer, Team other) => viewer != Team.none && viewer == other;

    /// <summary>The local peer's side as the room has it (none before it joins or outside a match).</summary>
    public static Team ViewerTeam => MatchNet.LocalPlayer?.GetPlayerTeam() ?? Team.none;

    /// <summary>Whether <paramref name="label"/>, over a player of <paramref name="owner"/>'s side with its head at
    /// <paramref name="head"/>, may be drawn for this peer's camera this frame (its range is the renderer's to apply).
    /// <paramref name="ownerRides"/> is the vehicle the player sits in, if any.</summary>
    public static bool Shows(World world, WorldLabel label, Team owner, Vector3 head, RigidBody? ownerRides = null)
    {
        if (AreTeamMates(ViewerTeam, owner)) return true;
        // Without a camera, or out of the label's range, nothing is drawn anyway: no ray.
        var camera = RenderScene.Of(world).MainCamera;
        if (camera is null) return true;
        var eye = camera.Transform.Position;
        var at = label.Transform.Position + label.Offset;
        if (Vector3.DistanceSquared(at, eye) > label.MaxDistance * label.MaxDistance) return true;
        return InSight(world, eye, head, ViewClearance.RiddenBody(camera.Transform), ownerRides);
    }

    /// <summary>
    /// Nothing of the map, its props or its vehicles lies between <paramref name="eye"/> and <paramref name="head"/>,
    /// seen from either end. The vehicle the viewer rides in (<paramref name="viewerRides"/>) never hides anything
    /// from him; the one the head's owner sits in (<paramref name="ownerRides"/>) hides him only by its parts other
    /// than the one his head is in (a turret in front of the rear seats does, the car's cabin around him does not).
    /// </summary>
    public static bool InSight(World world, Vector3 eye, Vector3 head, RigidBody? viewerRides = null, RigidBody? ownerRides = null)
    {
        var to = head - eye;
        float distance = to.Length();
        if (!(distance > HeadClearance)) return true;
        var direction = to / distance;
        var physics = PhysicsScene.Of(world);
        if (physics.Raycast(eye, direction, out _, distance - HeadClearance, SightMask, TriggerQuery.Ignore, viewerRides, ownerRides)) return false;
        // Back from the head as well: a ray looks past the collider it starts in, so the first ray misses the
        // wall a camera is pushed into; this one meets that wall's face. Starting in the owner's own cabin, it
        // looks past just that part of his vehicle.
        return !physics.Raycast(head, -direction, out _, distance, SightMask, TriggerQuery.Ignore, viewerRides);
    }
}
