/*
 * Walks a player up the three ramps by held commands alone, then off the top, and compares the
 * health lost with the damage rule. Walk and Face do the steering, each starting where the last
 * one stopped, so the order of legs matters. Heights are checked at each landing, which shows on
 * which leg a climb went wrong.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;
using Shooter.Testing.Match;
using static Shooter.Game.Content.Players.PlayerBuilder;

namespace Shooter.Game.Tests.Players;

// The Dockyard's watchtower: its ramps carry a player up to the 12 m top, and jumping off it costs
// the fall damage of a 12 m drop on every peer.
public sealed class WatchtowerTests
{
    [Fact]
    public void TheTowerCanBeClimbedAndItsTopIsHighEnoughForFallDamage()
    {
        using var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var ann = peers[0];
        var commands = new HeldCommands();
        // Spawning comes first because the position is set on the entity it creates. A root height
        // of FeetToRoot puts the feet at height 0.
        ann.Do(() =>
        {
            ann.GameManager.SpawnPlayer("none");
            // At the foot of the first ramp.
            ann.GameManager.LocalPlayerEntity!.Transform.Position = new Vector3(-30f, FeetToRoot, -6.5f);
            PlayerInputManager.instance!.CommandSource = commands;
        });
        h.RunUntil(() => BobHasAnn(peers), "Bob has Ann's player");
        var player = ann.GameManager.LocalPlayerEntity!;
        Vector3 Feet() => player.Transform.Position - new Vector3(0, FeetToRoot, 0);

        // Holds forward until the feet meet the condition, with a limit of 900 for the wait. The
        // pause after letting go brings the player to rest before its height is read or it turns.
        void Walk(Func<Vector3, bool> until, string what)
        {
            commands.Held.InputY = 1f;
            h.RunUntil(() => until(Feet()), what, 900);
            commands.Held.InputY = 0f;
            h.RunFor(0.3f);
        }
        // Turns the short way: from 180 to -90 the difference is -270, which wraps to 90, so
        // MouseX is 45.
        void Face(float yaw)
        {
            // MouseLook turns the body by twice the look delta, in degrees.
            commands.Held.MouseX = Rotations.Wrap180(yaw - player.Transform.EulerAngles.Y) / 2f;
            h.Step();
            // The delta counts for every frame it is held, so it is cleared after one, or the body
            // would turn on.
            commands.Held.MouseX = 0f;
            h.Step();
            Assert.InRange(Rotations.Wrap180(player.Transform.EulerAngles.Y - yaw), -1f, 1f);
        }

        // Yaw 0 walks towards +Z, 90 towards +X, 180 towards -Z and -90 towards -X, which is why
        // each leg tests a different axis and sign.
        Face(0f);
        Walk(f => f.Z > 9.2f, "up the first ramp onto the first landing");
        Assert.InRange(Feet().Y, 3.8f, 4.3f);
        Face(90f);
        Walk(f => f.X > -27.3f, "across the first landing");
        Face(180f);
        Walk(f => f.Z < -3.8f, "up the second ramp onto the second landing");
        Assert.InRange(Feet().Y, 7.8f, 8.3f);
        Face(-90f);
        Walk(f => f.X < -29.8f, "across the second landing");
        Face(0f);
        Walk(f => f.Z > 13.2f, "up the third ramp to the top");
        float top = Feet().Y;
        Assert.InRange(top, 11.8f, 12.3f);
        // Full health here shows that the climb cost nothing, so the loss below comes from the
        // drop, and 100 is the right base for it.
        Assert.Equal(100, ann.StatsOf(ann)!.PlayerHealth);

        // Off the open north side, down to the yard.
        Face(0f);
        commands.Held.InputY = 1f;
        // Height alone could be met in mid-air just above the yard, so the player must be grounded
        // as well.
        h.RunUntil(() => Feet().Y < 0.3f && player.GetComponent<PlayerParts>()!.Mover!.IsGrounded, "down in the yard", 900);
        commands.Held.InputY = 0f;
        // Uses the height measured at the top, not a flat 12 m, so the small spread allowed there
        // does not shift the expected damage.
        int expected = 100 - DamageRules.Scaled(7, top);
        // The loss can reach the peers at different times, so the wait goes on until all of them
        // show it.
        h.RunUntil(() => peers.All(p => p.StatsOf(ann)!.PlayerHealth < 100), "the fall damage on both peers");
        Assert.All(peers, p => Assert.InRange(p.StatsOf(ann)!.PlayerHealth, expected - 2, expected + 2));
        Assert.True(ann.GameManager.IsAlive);
    }

    private static bool BobHasAnn(MatchPeer[] peers) => peers[1].PlayerCopy(peers[0]) is not null;
}
