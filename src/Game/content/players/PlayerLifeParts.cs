using Shooter.Engine;
using Shooter.Engine.Rendering;
using Shooter.Game.Player;

namespace Shooter.Game.Content.Players;

// The health side of the player template: the name tag over the head, the stats' references to it
// and to the avatar, the owner-only interactions (use triggers, hazards, suicide) and the dead
// player's view of the body.
public static class PlayerLifeParts
{
    public static void Add(PlayerParts parts, AvatarBones bones)
    {
        var root = parts.Entity;
        var stats = root.GetComponent<PlayerStats>() ?? throw new InvalidOperationException("The player template has no PlayerStats.");
        stats.PlayerNetView = parts.View;
        stats.PlayerThirdPersonController = root.GetComponent<PlayerThirdPersonController>();
        if (parts.NameTagAnchor is { } anchor)
        {
            anchor.Entity.AddComponent<WorldLabel>(l =>
            {
                l.FontSize = 18f;
                l.MaxDistance = 60f;
            });
            stats.PlayerNameText = anchor.Entity.AddComponent<NameTag>(t =>
            {
                t.Player = stats;
                t.Head = bones.Head;
            });
        }
        var interactions = root.AddComponent<PlayerInteractables>(i =>
        {
            i.Enabled = false;
            i.PlayerNetView = parts.View;
        });
        parts.OwnerComponents.Add(interactions);
        // After the avatar's controller, so it moves the view once the body is posed for the frame.
        root.AddComponent<DeathCamera>(d =>
        {
            d.Eye = parts.Camera?.Transform;
            d.Focus = bones.Chest;
            d.AnchorHeight = PlayerBuilder.FeetToRoot;
        });
    }
}
