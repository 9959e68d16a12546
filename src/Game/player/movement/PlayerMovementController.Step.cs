/*
 * Turns one frame's command into a capsule move. OnUpdate calls PlayerMovement after look and
 * lean, so input is turned into world space with the body's new rotation. On the ground
 * moveDirection is rebuilt from input or a slide; in the air it carries over, and both paths then
 * add gravity and move the capsule. The grounded flag left by that move picks the branch of the
 * next frame, while falling and fallStartLevel carry a fall from its first airborne frame to its
 * landing.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Net;

namespace Shooter.Game.Player;

// The movement step of each frame and the fall damage it decides.
public sealed partial class PlayerMovementController
{
    /// <summary>
    /// About 1/√2: full input on both axes has length 1.414, and 1.414 × 0.7071 brings it back to
    /// 1.
    /// </summary>
    private const float DiagonalFactor = 0.7071f;
    private const float AnimatorDamping = 0.1f;

    // The footstep call's values, made once: a step every half second must not allocate.
    private static readonly object?[] s_normalStep = ["Normal"];
    private static readonly object?[] s_waterStep = ["Water"];

    private void PlayerMovement(in Command input)
    {
        var mover = RequireMover();
        var me = myTransform ?? Transform;
        float dt = Time.DeltaTime;
        float factor = limitDiagonalSpeed && input.InputX != 0 && input.InputY != 0 ? DiagonalFactor : 1f;

        SetBoth("Grounded", grounded);

        if (grounded)
        {
            SetFloatBoth("Vertical", input.InputY, dt);
            SetFloatBoth("Horizontal", input.InputX, dt);
            gravity = NormalGravity;

            float slope = ProbeGround(me.Position);

            // Runs once per fall, on the first grounded frame. With the default threshold of 10, a
            // 6 unit drop only lands with sound and camera clip, while a 12 unit drop also hurts.
            if (falling)
            {
                falling = false;
                SetLegsThenAvatar("Jump", false);
                float y = me.Position.Y;
                bool standardHeight = mover.Height == PlayerNormalHeight || mover.Height == PlayerCrouchedHeight;
                if (standardHeight && y < fallStartLevel - 0.3f && !InWater)
                {
                    PlayerStatistics?.PlayerGearAudioSource?.PlayOneShot(PlayerStatistics.GearPlayerLandSound, PlayerStatistics.GearSoundVolume);
                    if (PlayerCameraLand is not null) PlayerCameraAnimationComponent?.CrossFade(PlayerCameraLand.Name, 0.1f);
                }
                if (y < fallStartLevel - fallingDamageThreshold) FallingDamageAlert(fallStartLevel - y);
            }

            if (!WasStanding)
            {
                WasStanding = true;
                PlayerThirdPersonAnimator?.SetBool("Jump", false);
            }

            // Stance goes first because the walking speed below depends on it.
            UpdateStance(input, mover, dt);
            UpdateWalkingState(input);

            // The hit test must come first: without a hit there is no collider whose tag could be
            // read.
            bool sliding = hasHit && ((slope > slideLimit && slideWhenOverSlopeLimit)
                || (slideOnTaggedObjects && hit.Collider.CompareTag("Slide")));
            if (sliding)
            {
                var n = Vector3.Normalize(hit.Normal);
                // Removes the part along the normal, leaving the downhill direction. A normal of
                // (0.71, 0.71, 0) gives (0.71, -0.71, 0); flat ground gives zero, which the length
                // check keeps from being normalized into NaN.
                var down = new Vector3(hit.Normal.X, -hit.Normal.Y, hit.Normal.Z);
                down -= Vector3.Dot(down, n) * n;
                moveDirection = down.LengthSquared() > 1e-12f ? Vector3.Normalize(down) * slideSpeed : Vector3.Zero;
                // Also withholds air control if the slide ends in the air.
                playerControl = false;
            }
            else
            {
                // The constant downward part presses the body to the ground on slopes and steps:
                // 0.75 × 6 is 4.5 units per second when walking. Setting Y afresh also stops
                // gravity from building up on the ground.
                var local = new Vector3(input.InputX * factor, -antiBumpFactor, input.InputY * factor);
                moveDirection = Vector3.Transform(local, me.Rotation) * PlayerMovementSpeed;
                playerControl = true;
            }

            PlaySteps(mover);
            Breathe(mover);

            // Counts grounded frames with jump released. A jump resets it to 0, so holding the key
            // through the landing does not jump again until it has been let go for
            // antiBunnyHopFactor grounded frames.
            if (!input.Jump) jumpTimer++;
            else if (jumpTimer >= antiBunnyHopFactor)
            {
                moveDirection.Y = jumpSpeed;
                jumpTimer = 0;
            }
        }
        else
        {
            if (PlayerWalkingState != WalkingState.Idle) PlayerWalkingState = WalkingState.Idle;
            // Jumps count as falls too, measured from the first airborne frame and not from the
            // top of the arc. Stance is not updated in the air, so leaving the ground crouched
            // starts no fall.
            if (!falling && PlayerStanceState == PlayerStance.Standing)
            {
                falling = true;
                fallStartLevel = me.Position.Y;
                SetBoth("Jump", true);
            }
            if (airControl && playerControl)
            {
                // Only X and Z are replaced, in body space, before the rotation to world space; a
                // turn about the vertical leaves the jump or fall speed in Y alone.
                moveDirection.X = input.InputX * PlayerMovementSpeed * factor;
                moveDirection.Z = input.InputY * PlayerMovementSpeed * factor;
                moveDirection = Vector3.Transform(moveDirection, me.Rotation);
            }
        }

        moveDirection.Y -= gravity * dt;

        var game = GameManager.instance;
        bool alive = game?.IsAlive ?? true;
        bool inVehicle = game?.InVehicle ?? false;
        // The body stays put but gravity has already been added, so the downward speed grows until
        // something resets it, as the seat handlers do.
        if (!alive || inVehicle)
        {
            grounded = false;
            return;
        }
        grounded = (mover.Move(moveDirection * dt) & CollisionFlags.Below) != 0;
    }

    /// <summary>Casts the ground probe into <see cref="hit"/>; returns the slope in degrees (0 without a hit).</summary>
    private float ProbeGround(Vector3 position)
    {
        // When the ray from the body's centre misses, as on a ledge, the second starts one unit
        // above the last contact point.
        hasHit = Physics.Raycast(position, -Vector3.UnitY, out hit, rayDistance, GroundMask)
            || Physics.Raycast(contactPoint + Vector3.UnitY, -Vector3.UnitY, out hit, float.PositiveInfinity, GroundMask);
        if (!hasHit || hit.Normal.LengthSquared() == 0) return 0f;
        return Rotations.Angle(hit.Normal, Vector3.UnitY);
    }

    private void UpdateStance(in Command input, CharacterMover mover, float dt)
    {
        float glide = Math.Clamp(dt * 10f, 0f, 1f);
        // Sprint overrides crouch, so holding both stands the player up.
        bool stand = !input.Crouch || input.Sprint;
        PlayerStanceState = stand ? PlayerStance.Standing : PlayerStance.Crouching;
        if (PlayerWeaponHolder is not null)
            PlayerWeaponHolder.LocalPosition = Vector3.Lerp(PlayerWeaponHolder.LocalPosition, stand ? Vector3.Zero : PlayerCameraOffset, glide);
        mover.Height = stand ? PlayerNormalHeight : PlayerCrouchedHeight;
        mover.Center = stand ? Vector3.Zero : PlayerCenterOffset;
        SetBoth("Crouched", !stand);
    }

    private void UpdateWalkingState(in Command input)
    {
        // Uses the measured speed as well as input, so pushing against a wall counts as idle.
        bool moving = (input.InputX != 0 || input.InputY != 0) && PlayerMovementVelocity > 0.1f;
        var stats = PlayerStatistics;
        if (moving && input.Sprint)
        {
            PlayerWalkingState = WalkingState.Running;
            PlayerMovementSpeed = runSpeed;
            SetBoth("Sprinting", true);
            if (stats is not null) stats.RunMultiplier = 1.3f;
            var camera = PlayerCameraAnimationComponent;
            if (camera is not null && !camera.IsPlayingAny && PlayerCameraRun is not null) camera.Play(PlayerCameraRun.Name);
        }
        else if (moving)
        {
            PlayerWalkingState = WalkingState.Walking;
            PlayerMovementSpeed = PlayerStanceState == PlayerStance.Crouching ? PlayerCrouchSpeed : walkSpeed;
            if (stats is not null) stats.RunMultiplier = 1f;
            SetBoth("Sprinting", false);
        }
        else
        {
            // PlayerMovementSpeed keeps its last value: the first step from rest needs it, since
            // moving only becomes true once the body has speed.
            PlayerWalkingState = WalkingState.Idle;
            if (stats is not null) stats.RunMultiplier = 1f;
            SetBoth("Sprinting", false);
        }
    }

    private void PlaySteps(CharacterMover mover)
    {
        var stats = PlayerStatistics;
        if (stats is null || mover.Velocity.Length() <= 0.1f || stats.StepTimer > Time.Time || InVehicleNow()) return;
        // Keeps the divisions below away from zero.
        float speed = MathF.Max(PlayerMovementSpeed, 0.01f);
        if (!InWater)
        {
            // Faster movement shortens the gap between steps, and RunMultiplier stretches it by
            // 1.3 while sprinting. The water branch uses 4 in place of StepInterval: about 0.67 s
            // at speed 6.
            stats.StepTimer = Time.Time + stats.RunMultiplier * stats.StepInterval / speed;
            var clips = stats.FootstepSounds;
            if (clips.Length > 0) stats.FootstepAudiosource?.PlayOneShot(clips[Random.Range(0, clips.Length)], stats.FootStepVolume);
            PlayerNetView?.Call("PlayFootstepSoundNetwork", CallTarget.Others, s_normalStep);
        }
        else
        {
            stats.StepTimer = Time.Time + 4f / speed * stats.RunMultiplier;
            stats.FootstepAudiosource?.PlayOneShot(stats.PlayerWaterWadeSound, 0.5f);
            PlayerNetView?.Call("PlayFootstepSoundNetwork", CallTarget.Others, s_waterStep);
        }
    }

    private void Breathe(CharacterMover mover)
    {
        var stats = PlayerStatistics;
        if (stats is null || mover.Velocity.Length() <= 0f || PlayerWalkingState != WalkingState.Running
            || stats.SprintBreathTimer > Time.Time || InVehicleNow()) return;
        stats.SprintBreathTimer = Time.Time + stats.SprintBreathInterval;
        var clips = stats.PlayerSprintBreathSounds;
        if (clips.Length > 0) stats.PlayerGearAudioSource?.PlayOneShot(clips[Random.Range(0, clips.Length)], stats.BreathSoundVolume);
    }

    private static bool InVehicleNow() => GameManager.instance?.InVehicle ?? false;

    /// <summary>Damage of a fall: 7 per unit fallen, rounded half to even; none up to 2.5 units.</summary>
    public static int FallDamage(float fallDistance) =>
        fallDistance > 2.5f ? (int)Math.Round(7f * fallDistance, MidpointRounding.ToEven) : 0;

    /// <summary>Hurts the local player for a fall through the one damage call, self-inflicted.</summary>
    public void FallingDamageAlert(float fallDistance)
    {
        // Written as a negated comparison so that NaN is turned away too.
        if (!(fallDistance > 2.5f)) return;
        // For example, 12 units give 84, and 12.5 give 87.5, which rounds to 88.
        int damage = FallDamage(fallDistance);
        PlayerNetView?.Call("ApplyPlayerDamage", CallTarget.All, damage, "Falling", MatchNet.LocalPlayer, 1.0f, true);
    }

    private void SetBoth(string name, bool value)
    {
        PlayerThirdPersonAnimator?.SetBool(name, value);
        PlayerLegsAnimator?.SetBool(name, value);
    }

    private void SetLegsThenAvatar(string name, bool value)
    {
        PlayerLegsAnimator?.SetBool(name, value);
        PlayerThirdPersonAnimator?.SetBool(name, value);
    }

    private void SetFloatBoth(string name, float value, float dt)
    {
        PlayerThirdPersonAnimator?.SetFloat(name, value, AnimatorDamping, dt);
        PlayerLegsAnimator?.SetFloat(name, value, AnimatorDamping, dt);
    }
}
