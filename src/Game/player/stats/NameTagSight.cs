using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;

namespace Shooter.Game.Player;

// Whether the local viewer may read another player's name tag: a team mate's always (teams keep track
// of each other through walls), anyone else's only while their head is in plain sight of the camera,
// so a name never gives away an enemy behind a wall or a crate. One ray per tag and frame, no caching:
// a player stepping out of cover is named in the very frame they show.
public static class NameTagSight
{
    // What hides a head: the map's geometry and props. Not players or their hit boxes (a body in
    // between does not hide the one behind it), not triggers or water, and not vehicles, which a seated
    // player's head sits inside.
    public static readonly int SightMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop);

    // The ray stops this short of the head, so a head pressed against a wall still counts as seen.
    private const float HeadClearance = 0.15f;

    /// <summary>Both on the same side, a side other than none (in deathmatch everyone is on none).</summary>
    public static bool AreTeamMates(Team viewer, Team other) => viewer != Team.none && viewer == other;

    /// <summary>The local peer's side as the room has it (none before it joins or outside a match).</summary>
    public static Team ViewerTeam => MatchNet.LocalPlayer?.GetPlayerTeam() ?? Team.none;

    /// <summary>Whether <paramref name="label"/>, over a player of <paramref name="owner"/>'s side with its head at
    /// <paramref name="head"/>, may be drawn for this peer's camera this frame (its range is the renderer's to apply).</summary>
    public static bool Shows(World world, WorldLabel label, Team owner, Vector3 head)
    {
        if (AreTeamMates(ViewerTeam, owner)) return true;
        // Without a camera, or out of the label's range, nothing is drawn anyway: no ray.
        var camera = RenderScene.Of(world).MainCamera;
        if (camera is null) return true;
        var eye = camera.Transform.Position;
        var at = label.Transform.Position + label.Offset;
        if (Vector3.DistanceSquared(at, eye) > label.MaxDistance * label.MaxDistance) return true;
        return InSight(world, eye, head);
    }

    /// <summary>Nothing of the map or its props lies between <paramref name="eye"/> and <paramref name="head"/>.</summary>
    public static bool InSight(World world, Vector3 eye, Vector3 head)
    {
        var to = head - eye;
        float distance = to.Length();
        if (!(distance > HeadClearance)) return true;
        return !PhysicsScene.Of(world).Raycast(eye, to / distance, out _, distance - HeadClearance, SightMask, TriggerQuery.Ignore);
    }
}
