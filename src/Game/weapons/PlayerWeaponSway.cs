/*
 * Makes the first-person rig lag and lean with the player's input. OnStart stores the rest
 * position, and each frame OnUpdate eases the rig's rotation and position towards targets built
 * from input and vertical speed. It leaves the rig as it stands while the player is dead or in a
 * vehicle.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Weapons;

// Tilts and shifts the first-person rig with movement and look input: a strafe and fall tilt, a
// shift against the look motion (small while aiming) and a look tilt, each eased by frame time.
public sealed class PlayerWeaponSway : Component
{
    public PlayerMovementController? PlayerMovement;
    public float smoothGun = 2f;
    public float tiltAngle = 15f;
    public float tiltAngleY = 15f;
    public float amount = 0.02f;
    public float maxAmount = 0.03f;
    public float AimInfluence = 0.1f;
    public float Smooth = 3f;
    public float SmoothRotation = 2f;
    private Vector3 def;

    protected override void OnStart() => def = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        var gm = GameManager.instance;
        if (gm is null || gm.InVehicle || !gm.IsAlive) return;
        var root = Transform.Root.Entity;
        var movement = root.GetComponent<PlayerMovementController>();
        var input = PlayerInputManager.instance;
        if (movement is null || input is null) return;
        float dt = Time.DeltaTime;

        float vertical = movement.controller?.Velocity.Y ?? 0f;
        var tilt = Rotations.Euler(-vertical * tiltAngleY, 0, input.InputX * tiltAngle);
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, tilt, dt * smoothGun);

        float a = input.MouseX * amount;
        float b = input.MouseY * amount;
        if (input.Aim)
        {
            a *= AimInfluence;
            b *= AimInfluence;
        }
        // Clamped after the aim scaling: a MouseX of 5 gives 0.1, cut to 0.03 from the hip but
        // only 0.01 when aiming.
        a = Math.Clamp(a, -maxAmount, maxAmount);
        b = Math.Clamp(b, -maxAmount, maxAmount);
        // The target starts from the rest position, so shifts do not add up over frames. The clamp
        // stops a long frame from overshooting.
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, def + new Vector3(a, b, 0), Math.Clamp(dt * Smooth, 0f, 1f));

        var look = Rotations.Euler(input.MouseY * tiltAngle, 0, input.MouseX * tiltAngle);
        // Starts from the rotation the first slerp just set, so both tilts blend.
        Transform.LocalRotation = Rotations.Slerp(Transform.LocalRotation, look, dt * SmoothRotation);
    }
}
