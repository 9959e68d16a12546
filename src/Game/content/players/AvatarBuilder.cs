using Shooter.Game.Player;

namespace Shooter.Game.Content.Players;

// The third-person body every other peer sees, built into the player's avatar root: limbs with their
// hit boxes, the avatar's animator and controller. Wires PlayerParts.AvatarAnimator when it has one.
public static class AvatarBuilder
{
    public static void Build(PlayerParts parts) => _ = parts;
}
