using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Where the gunner's sight belongs on the screen: where a shell fired now would strike, as the seat's
/// camera sees it. The third-person camera sits above and behind the gun looking down at the
/// vehicle, so the middle of the screen lay well below where the shells flew (on level ground they
/// sailed over whatever the sight covered).
/// </summary>
public static class GunSight
{
    /// <summary>Without a shell's flight, the barrel's line counts as hitting nothing past this.</summary>
    public const float Range = 400f;

    // The flight is followed in steps this long (a ray cast each).
    private const float Step = 0.1f;

    private static readonly int Mask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle);

    /// <summary>Where a shell fired now would strike: along its falling flight, or the barrel's line.</summary>
    public static Vector3 AimPoint(Stryker_Weapons gun)
    {
        if (gun.Stryker_Main_Barrel is not { } barrel) return Vector3.Zero;
        var from = barrel.Position;
        var along = barrel.Forward;
        if (!(gun.ShellSpeed > 0f))
            return Physics.Raycast(from, along, out var straight, Range, Mask) ? straight.Point : from + along * Range;
        var velocity = along * gun.ShellSpeed;
        var gravity = gun.ShellFalls ? Physics.Gravity : Vector3.Zero;
        var at = from;
        for (float t = 0f; t < gun.ShellLifeTime; t += Step)
        {
            var next = at + velocity * Step + gravity * (0.5f * Step * Step);
            velocity += gravity * Step;
            var leg = next - at;
            float length = leg.Length();
            if (length > 1e-4f && Physics.Raycast(at, leg / length, out var hit, length, Mask)) return hit.Point;
            at = next;
        }
        return at;
    }

    /// <summary>
    /// The offset, in window pixels from the window's middle (+y down), at which the camera shows the
    /// point; false when the point is behind the camera.
    /// </summary>
    public static bool ScreenOffset(Transform camera, float verticalFovDegrees, Vector2 screen, Vector3 point, out Vector2 offset)
    {
        offset = default;
        var local = Vector3.Transform(point - camera.Position, Quaternion.Inverse(camera.Rotation));
        if (!(local.Z > 0.01f) || !(screen.X > 0) || !(screen.Y > 0)) return false;
        float tan = MathF.Tan(verticalFovDegrees * (MathF.PI / 360f));
        float y = local.Y / (local.Z * tan);
        float x = local.X / (local.Z * tan * (screen.X / screen.Y));
        offset = new Vector2(x * screen.X * 0.5f, -y * screen.Y * 0.5f);
        return float.IsFinite(offset.X) && float.IsFinite(offset.Y);
    }

    /// <summary>The seat camera showing now: the rig's third- or first-person one.</summary>
    public static Camera? ActiveCamera(VehicleCamera rig) =>
        (rig.TpCamActive ? rig.TPCamera : rig.FPCamera)?.GetComponent<Camera>();
}
