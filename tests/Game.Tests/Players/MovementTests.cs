/*
 * Runs the player movement code against a simulated world and checks falling, leaning, crouching,
 * walking, jumping, sliding and looking, plus the field of view of a newly created player. Apart
 * from the plain fall damage formula, each test builds its own MovementFixture, sets inputs on
 * Held, advances time with Step, RunFor or RunUntil, then reads the controller, the transforms or
 * the recorded damage calls. Held inputs stay set until a test changes them, so the order of
 * assignments and steps is part of each scenario. Speeds are measured as the distance covered in
 * one second after a short run-up.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Content.Players;
using Shooter.Game.Player;

namespace Shooter.Game.Tests.Players;

public sealed class MovementTests
{
    /// <summary>
    /// The whole distance is multiplied, not just the part beyond 2.5, so damage jumps from 0 at
    /// 2.5 to 18 at 2.6.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0)]      // not more than 2.5: nothing
    [InlineData(2.6f, 18)]     // 18.2
    [InlineData(10.5f, 74)]    // 73.5 goes to the even 74
    [InlineData(12f, 84)]
    [InlineData(12.5f, 88)]    // 87.5 goes to the even 88
    [InlineData(11.5f, 80)]    // 80.5 goes to the even 80
    public void Fall_damage_is_seven_per_unit_rounded_half_to_even(float distance, int damage) =>
        Assert.Equal(damage, PlayerMovementController.FallDamage(distance));

    [Theory]
    [InlineData(12f, 84)]
    [InlineData(14f, 98)]
    public void A_real_fall_past_the_threshold_sends_one_self_inflicted_falling_call(float drop, int damage)
    {
        using var f = new MovementFixture(feet: new Vector3(0, drop, 0));
        Assert.True(f.RunUntil(() => f.Movement.IsGrounded && !f.Movement.IsFalling, 300), "never landed");
        // Ten more steps on the ground give a repeated damage call time to show up, which
        // Assert.Single would then reject.
        f.Step(10);
        var call = Assert.Single(f.Recorder.Calls);
        Assert.Equal((damage, "Falling", true, 1f), call);
    }

    [Fact]
    public void A_fall_below_the_threshold_hurts_nothing_but_lands_with_the_camera_dip()
    {
        using var f = new MovementFixture(feet: new Vector3(0, 3, 0));
        var camera = f.Movement.PlayerCameraAnimationComponent!;
        // The landing is decided in the first grounded step.
        Assert.True(f.RunUntil(() => f.Movement.IsGrounded && !f.Movement.IsFalling, 300));
        // FallDamage would give 21 for 3 units, above its own 2.5 cutoff, so an empty recorder
        // depends on the controller deciding separately whether a fall counts.
        Assert.Empty(f.Recorder.Calls);
        Assert.True(camera.IsPlaying(PlayerClips.CameraLandName));
    }

    [Fact]
    public void A_fall_that_starts_crouched_is_no_fall_at_all()
    {
        // The box is 12 high and centred at 6, so its top is at 12, right under the feet, and its
        // edge is 2 units away along Z.
        using var f = new MovementFixture(scenery: _ => MovementFixture.Box("Ledge", new Vector3(0, 6, 0), new Vector3(4, 12, 4)),
            feet: new Vector3(0, 12, 0));
        f.Held.Crouch = true;
        f.Step(20);
        Assert.Equal(PlayerStance.Crouching, f.Movement.PlayerStanceState);
        // Walk off the 12-unit ledge crouched.
        f.Held.InputY = 1;
        // The player is already grounded on the ledge, so the height check is what makes this wait
        // for the floor below.
        Assert.True(f.RunUntil(() => f.Position.Y < 2 && f.Movement.IsGrounded, 600), $"still at {f.Position}");
        f.Step(5);
        // The same 12-unit drop made standing costs about 84, so only the crouched start explains
        // the missing call.
        Assert.Empty(f.Recorder.Calls);
        Assert.False(f.Movement.PlayerCameraAnimationComponent!.IsPlaying(PlayerClips.CameraLandName));
    }

    [Fact]
    public void Walking_off_a_high_ledge_standing_takes_fall_damage()
    {
        using var f = new MovementFixture(scenery: _ => MovementFixture.Box("Ledge", new Vector3(0, 6, 0), new Vector3(4, 12, 4)),
            feet: new Vector3(0, 12, 0));
        f.Held.InputY = 1;
        Assert.True(f.RunUntil(() => f.Position.Y < 2 && f.Movement.IsGrounded, 600), $"still at {f.Position}");
        f.Step(5);
        var call = Assert.Single(f.Recorder.Calls);
        Assert.Equal("Falling", call.Source);
        // The fall starts in the first airborne step, a little below the ledge's top.
        Assert.InRange(call.Damage, 82, 86);
    }

    [Fact]
    public void Leaning_rolls_the_pivot_at_lean_speed_up_to_the_limit_and_back_and_never_while_sprinting()
    {
        using var f = new MovementFixture();
        f.Held.LeanLeft = true;
        f.RunFor(0.1f);
        // After 0.1 s the roll must be partway, which means a rate of about 90 to 117 degrees a
        // second. At that rate the next 0.3 s would overshoot 20, so the exact 20 below shows the
        // limit holding.
        Assert.InRange(f.Movement.LeanAngle, 9f, 11.7f);
        Assert.True(f.Movement.isLeaning);
        f.RunFor(0.3f);
        Assert.Equal(20f, f.Movement.LeanAngle);
        var roll = Rotations.ToEuler(f.Parts.LeanPivot!.LocalRotation).Z;
        Assert.Equal(20f, roll, 2);

        f.Held.LeanLeft = false;
        f.Held.LeanRight = true;
        // The swing from 20 to -20 covers 40 degrees, about 0.44 s at the slowest accepted rate,
        // so half a second is enough.
        f.RunFor(0.5f);
        Assert.Equal(-20f, f.Movement.LeanAngle);

        // Shift held: no lean, the roll comes back to 0 at lean speed.
        f.Held.Sprint = true;
        f.RunFor(0.1f);
        Assert.InRange(f.Movement.LeanAngle, -11.7f, -9f);
        Assert.False(f.Movement.isLeaning);
        f.RunFor(0.2f);
        Assert.Equal(0f, f.Movement.LeanAngle);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_at_once_glides_the_view_down_and_walks_at_crouch_speed()
    {
        using var f = new MovementFixture();
        f.Held.Crouch = true;
        // A single step is enough for the stance, height and centre, while the holder must still
        // be more than 0.1 above its target.
        f.Step();
        Assert.Equal(PlayerStance.Crouching, f.Movement.PlayerStanceState);
        Assert.Equal(f.Movement.PlayerCrouchedHeight, f.Mover.Height);
        Assert.Equal(f.Movement.PlayerCenterOffset, f.Mover.Center);
        var holder = f.Parts.WeaponHolder!.Transform;
        Assert.True(holder.LocalPosition.Y > f.Movement.PlayerCameraOffset.Y + 0.1f, "the view glides, it does not jump");
        f.RunFor(1f);
        Assert.Equal(f.Movement.PlayerCameraOffset.Y, holder.LocalPosition.Y, 2);

        var start = f.Position;
        f.Held.InputY = 1;
        // Lets the walk get up to speed before the start point is taken, so the next second's
        // distance equals the speed.
        f.RunFor(0.2f);
        start = f.Position;
        f.RunFor(1f);
        Assert.Equal(f.Movement.PlayerCrouchSpeed, Vector3.Distance(start, f.Position), 1);

        // Crouch with sprint stands up and runs.
        f.Held.Sprint = true;
        f.RunFor(0.3f);
        Assert.Equal(PlayerStance.Standing, f.Movement.PlayerStanceState);
        Assert.Equal(f.Movement.PlayerNormalHeight, f.Mover.Height);
        Assert.Equal(WalkingState.Running, f.Movement.PlayerWalkingState);
        start = f.Position;
        f.RunFor(1f);
        Assert.Equal(f.Movement.runSpeed, Vector3.Distance(start, f.Position), 1);
    }

    /// <summary>
    /// The diagonal keeps the total speed at 6: 6 / √2 is about 4.24 on each axis. InputY moves the
    /// player along world Z.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 6f, 0f)]
    [InlineData(1f, 1f, 4.24f, 4.24f)]
    [InlineData(0f, -1f, 0f, -6f)]
    public void Walking_speed_per_axis_with_the_diagonal_limited(float x, float y, float perSecondX, float perSecondZ)
    {
        using var f = new MovementFixture();
        f.Held.InputX = x;
        f.Held.InputY = y;
        f.RunFor(0.3f);
        var start = f.Position;
        f.RunFor(1f);
        var moved = f.Position - start;
        Assert.Equal(perSecondX, moved.X, 1);
        Assert.Equal(perSecondZ, moved.Z, 1);
    }

    [Fact]
    public void A_held_jump_jumps_once_and_a_press_on_the_landing_frame_does_not_jump()
    {
        using var f = new MovementFixture();
        int takeoffs = 0;
        bool wasGrounded = true;
        // A takeoff is a change from grounded to airborne between two calls, so this has to run
        // after each step or a jump could be missed.
        void Count()
        {
            bool g = f.Movement.IsGrounded;
            if (wasGrounded && !g) takeoffs++;
            wasGrounded = g;
        }

        f.Held.Jump = true;
        // 180 steps leave time to land with the key still down; a jump that repeated while held
        // would raise the count above 1.
        for (int i = 0; i < 180; i++) { f.Step(); Count(); }
        Assert.Equal(1, takeoffs);
        Assert.True(f.Movement.IsGrounded);

        // Released for one grounded frame, then pressed again: a second jump.
        f.Held.Jump = false;
        f.Step(); Count();
        f.Held.Jump = true;
        f.Step(); Count();
        f.Held.Jump = false;
        for (int i = 0; i < 90; i++) { f.Step(); Count(); }
        Assert.Equal(2, takeoffs);

        // Pressed exactly in the first grounded frame after a jump: the landing frame does not jump.
        f.Held.Jump = true;
        f.Step(); Count();
        f.Held.Jump = false;
        // Count runs inside the condition so that wasGrounded stays current while RunUntil does
        // the stepping.
        Assert.True(f.RunUntil(() => { Count(); return f.Movement.IsGrounded; }, 200));
        f.Held.Jump = true;
        f.Step(); Count();
        f.Held.Jump = false;
        for (int i = 0; i < 60; i++) { f.Step(); Count(); }
        // One takeoff each from the held press, the second press and the jump before the landing;
        // a jump from the landing-frame press would make it 4.
        Assert.Equal(3, takeoffs);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Ground_tagged_slide_makes_the_player_slide_only_when_sliding_on_tagged_ground_is_on(bool slideOnTagged, bool slides)
    {
        // With a 20 degree tilt the top surface at the centre is near 6.53, so the feet start
        // about 0.17 above it and the first 0.2 s lets them settle.
        using var f = new MovementFixture(
            scenery: _ => MovementFixture.Box("Chute", new Vector3(0, 6, 0), new Vector3(6, 1, 30), Rotations.Euler(20, 0, 0), tag: "Slide"),
            feet: new Vector3(0, 6.7f, 0));
        f.Movement.slideOnTaggedObjects = slideOnTagged;
        f.RunFor(0.2f);
        var start = f.Position;
        f.RunFor(0.5f);
        float moved = Vector3.Distance(start, f.Position);
        if (slides) Assert.True(moved > 3f, $"slid only {moved}");
        else Assert.True(moved < 0.3f, $"moved {moved} with no input");
    }

    [Fact]
    public void Looking_turns_the_body_about_y_and_the_holder_about_x_and_stops_at_ninety_degrees_up_or_down()
    {
        using var f = new MovementFixture();
        var body = f.Player.Transform;
        var holder = f.Parts.WeaponHolder!.Transform;
        float yaw0 = Rotations.ToEuler(body.Rotation).Y;
        f.Held.MouseX = 5; // 10 degrees a frame to the right
        f.Step(3);
        f.Held.MouseX = 0;
        f.Step();
        // Wrap180 keeps the difference right when the yaw crosses the 360 degree seam: three
        // frames of 10 degrees must read as 30.
        Assert.Equal(30f, Rotations.Wrap180(Rotations.ToEuler(body.Rotation).Y - yaw0), 1);
        Assert.Equal(0f, Rotations.ToEuler(holder.LocalRotation).Y, 1);

        f.Held.MouseY = 20; // up, 40 degrees a frame, far past the limit
        // Ten frames ask for 400 degrees, so only a clamp can leave the pitch at -90, which is
        // straight up. The way back needs 180 and is asked for 400 again.
        f.Step(10);
        Assert.Equal(-90f, f.Parts.Look!.CameraPitch, 1);
        f.Held.MouseY = -20;
        f.Step(10);
        Assert.Equal(90f, f.Parts.Look!.CameraPitch, 1);
        // The body never pitches.
        Assert.Equal(0f, Rotations.ToEuler(body.Rotation).X, 1);
    }

    [Fact]
    public void A_new_player_looks_through_the_field_of_view_the_player_chose()
    {
        using var f = new MovementFixture();
        var camera = f.Ui.Peer.Do(() =>
        {
            var world = f.Ui.Peer.World;
            // The setting is changed before the template is created, because the new camera is
            // expected to have it with no further step; the fixture's own player already exists by
            // then.
            Shooter.Game.UI.PlayerSettings.Of(world).SetFieldOfView(90);
            return world.Templates.Create("RedTeamPlayer", new Vector3(5, 2, 5), Quaternion.Identity)!.GetComponent<PlayerParts>()!.Camera!;
        });
        Assert.Equal(90f, camera.FieldOfView);
    }
}
