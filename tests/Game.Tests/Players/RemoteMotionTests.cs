/*
 * Compares a player on its owner's peer with the copy another peer holds, then checks the pose
 * filter and the pose buffer directly, without a match. The match tests begin with Spawned, which
 * returns a running harness that the caller has to dispose, and they steer Ann by changing the
 * returned HeldCommands between steps. CopyOf then finds her entity in Bob's world, so both
 * transforms can be read side by side after each step.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Testing.Match;

namespace Shooter.Game.Tests.Players;

/// <summary>What other peers see of a player moving: the stream, the buffer, and what is refused.</summary>
public sealed class RemoteMotionTests
{
    /// <summary>
    /// Matches on the owner's actor and includes inactive entities, so a switched-off copy is found
    /// too. Single throws when the viewer holds no copy for that owner, or more than one.
    /// </summary>
    private static PlayerParts CopyOf(MatchPeer viewer, MatchPeer owner) =>
        viewer.Do(() => viewer.World.FindComponents<PlayerParts>(includeInactive: true)
            .Single(p => p.View!.OwnerActor == owner.Client.Local.Actor));

    /// <summary>
    /// Only Ann spawns, so exactly one PlayerParts in Bob's world means that her copy has arrived.
    /// The commands are hooked up before the spawn, and a new HeldCommands is left untouched until
    /// a test sets Held.
    /// </summary>
    private static (MatchHarness H, MatchPeer Ann, MatchPeer Bob, HeldCommands AnnBot) Spawned()
    {
        var h = new MatchHarness();
        var peers = h.StartMatch(["Ann", "Bob"]);
        var bot = new HeldCommands();
        peers[0].Do(() =>
        {
            PlayerInputManager.instance!.CommandSource = bot;
            peers[0].GameManager.SpawnPlayer("none");
        });
        h.RunUntil(() => peers[1].Do(() => peers[1].World.FindComponents<PlayerParts>(includeInactive: true).Length) == 1, "Bob sees Ann's player");
        // Gives the new player and its copy time to settle before a test notes a starting
        // position.
        h.RunFor(0.5f);
        return (h, peers[0], peers[1], bot);
    }

    [Fact]
    public void The_other_peer_sees_the_walk_and_the_turn_smoothly_and_ends_where_the_owner_is()
    {
        var (h, ann, bob, bot) = Spawned();
        using var _ = h;
        var mine = ann.GameManager.LocalPlayerEntity!.Transform;
        var theirs = CopyOf(bob, ann).Entity.Transform;
        var start = mine.Position;
        float startYaw = Rotations.ToEuler(mine.Rotation).Y;

        float dt = h.Worlds.FrameTime;
        float largestStep = 0;
        var last = theirs.Position;
        bot.Held.InputY = 1;
        for (int i = 0; i < 90; i++)
        {
            bot.Held.MouseX = i >= 45 ? 1f : 0f; // turns 2 degrees a frame in the second half
            h.Step();
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, theirs.Position));
            last = theirs.Position;
        }
        // Letting go of everything and running 30 more frames gives the copy, which trails its
        // owner, time to catch up. Its steps are still measured here, so a final snap into place
        // would fail too.
        bot.Held = default;
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, theirs.Position));
            last = theirs.Position;
        }

        // Measured in a straight line, not along the path. At 6 m/s, 45 frames straight ahead
        // cover 4.5 m, and 45 more bend through a quarter circle of radius about 2.9 m, ending
        // roughly 7.9 m from the start. That is why the lower bound is 7.2 m although the path is
        // 9 m long.
        float walked = Vector3.Distance(start, mine.Position);
        Assert.InRange(walked, 6f * 1.5f * 0.8f, 6f * 1.5f * 1.05f);
        Assert.True(Vector3.Distance(mine.Position, theirs.Position) < 0.05f, $"owner at {mine.Position}, copy at {theirs.Position}");
        // 45 frames of 2 degrees make 90. Wrapping keeps a turn across the 180 degree seam from
        // reading as one of about 270.
        float turned = Rotations.Wrap180(Rotations.ToEuler(mine.Rotation).Y - startYaw);
        Assert.InRange(MathF.Abs(turned), 80f, 100f);
        Assert.True(Rotations.Angle(mine.Rotation, theirs.Rotation) < 1f);
        // Interpolated, not stepped from state to state: no frame moves the copy much more than a frame's walk.
        Assert.True(largestStep < 6f * dt * 1.6f, $"the copy jumped {largestStep} in one frame");
    }

    [Fact]
    public void A_dead_players_copy_stops_streaming_and_stands_still()
    {
        var (h, ann, bob, bot) = Spawned();
        using var _ = h;
        var theirs = CopyOf(bob, ann).Entity.Transform;
        // Only the flag on Ann's own copy is cleared. Her movement keeps running, so she still
        // walks over 3 m below while Bob's copy has to stay put.
        ann.Do(() => ann.GameManager.LocalPlayerEntity!.GetComponent<PlayerStats>()!.isAlive = false);
        // Lets poses already on their way arrive before the resting place is noted.
        h.Step(3);
        var before = theirs.Position;
        bot.Held.InputY = 1;
        h.RunFor(1f);
        Assert.True(Vector3.Distance(ann.GameManager.LocalPlayerEntity!.Transform.Position, before) > 3f);
        Assert.True(Vector3.Distance(before, theirs.Position) < 0.01f, $"the copy moved to {theirs.Position}");
    }

    [Fact]
    public void An_absurd_position_from_the_owner_is_dropped_with_a_log_line()
    {
        var (h, ann, bob, _) = Spawned();
        using var __ = h;
        var theirs = CopyOf(bob, ann).Entity.Transform;
        var before = theirs.Position;
        // The warning is expected in Bob's log because the receiving peer refuses the pose. It is
        // announced before the bad position is set.
        bob.Test.ExpectLog(LogLevel.Warning, "Dropped a pose");
        ann.Do(() =>
        {
            var me = ann.GameManager.LocalPlayerEntity!;
            // Movement is switched off so that the position set by hand is not worked on by the
            // walking code.
            me.GetComponent<PlayerParts>()!.Movement!.Enabled = false;
            me.Transform.Position = new Vector3(1e7f, 0, 0);
        });
        h.RunFor(0.5f);
        Assert.True(Vector3.Distance(before, theirs.Position) < 0.01f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 1f, false)]
    [InlineData(0f, float.PositiveInfinity, 0f, 1f, false)]
    [InlineData(0f, 0f, 200_000f, 1f, false)]
    [InlineData(0f, 0f, 0f, 0f, false)]          // a zero rotation
    [InlineData(12f, 1f, -30f, 1f, true)]
    public void Usable_poses(float x, float y, float z, float w, bool usable) =>
        Assert.Equal(usable, NetTransformSync.Usable(new Vector3(x, y, z), new Quaternion(0, 0, 0, w)));

    [Fact]
    public void The_buffer_interpolates_between_states_and_extrapolates_no_more_than_250_ms()
    {
        var buffer = new PoseBuffer();
        // The states lie 50 ms and 1 m apart, which is 0.02 m per ms. So 1025 gives 0.5, 1150
        // gives 2 + 50 * 0.02 = 3, and the 250 ms limit gives 2 + 250 * 0.02 = 7.
        buffer.Add(1000, new Vector3(0, 0, 0), Quaternion.Identity);
        buffer.Add(1050, new Vector3(1, 0, 0), Quaternion.Identity);
        buffer.Add(1100, new Vector3(2, 0, 0), Quaternion.Identity);
        // The refused states carry X = 9, so one that slipped in would also spoil the samples
        // below.
        Assert.False(buffer.Add(1100, new Vector3(9, 0, 0), Quaternion.Identity)); // a repeat
        Assert.False(buffer.Add(1075, new Vector3(9, 0, 0), Quaternion.Identity)); // out of order

        (float X, bool Settled) At(int t)
        {
            buffer.Sample(t, out var p, out _, out bool settled);
            return (p.X, settled);
        }
        Assert.Equal((0f, false), At(900));           // before the oldest: hold it
        Assert.Equal(0.5f, At(1025).X, 4);
        Assert.Equal(1.5f, At(1075).X, 4);
        Assert.Equal(3f, At(1150).X, 4);              // carried on along the last step
        Assert.Equal((7f, true), At(1350));           // 250 ms past the newest, then it holds
        Assert.Equal((7f, true), At(5000));
    }
}
