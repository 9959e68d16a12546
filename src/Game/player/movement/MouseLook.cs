using System.Numerics;
using Shooter.Engine;

namespace Shooter.Game.Player;

/// <summary>
/// Turns the body about the vertical axis and the weapon holder about its own x axis from the look
/// input, with the pitch clamped so the view never flips over.
/// </summary>
public sealed class MouseLook : Component
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;

    private Quaternion m_CharacterTargetRot = Quaternion.Identity;
    private Quaternion m_CameraTargetRot = Quaternion.Identity;

    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.LocalRotation;
        m_CameraTargetRot = camera.LocalRotation;
    }

    /// <summary>Applies this frame's look input (degrees = input × sensitivity).</summary>
    public void LookRotation(Transform character, Transform camera, float mouseX, float mouseY)
    {
        // Look input can come from a peer-free script or a computer player; a NaN would poison the pose for good.
        float yaw = Usable.OrZero(mouseX * XSensitivity);
        float pitch = Usable.OrZero(mouseY * YSensitivity);

        m_CharacterTargetRot *= Rotations.AngleAxis(yaw, Vector3.UnitY);
        m_CameraTargetRot *= Rotations.AngleAxis(-pitch, Vector3.UnitX);
        if (clampVerticalRotation) m_CameraTargetRot = ClampRotationAroundXAxis(m_CameraTargetRot);

        if (smooth)
        {
            float t = smoothTime * Time.DeltaTime;
            character.LocalRotation = Rotations.Slerp(character.LocalRotation, m_CharacterTargetRot, t);
            camera.LocalRotation = Rotations.Slerp(camera.LocalRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.LocalRotation = m_CharacterTargetRot;
            camera.LocalRotation = m_CameraTargetRot;
        }
    }

    /// <summary>The current view pitch in degrees (positive looks down, as a rotation about x does).</summary>
    public float CameraPitch => 2f * MathF.Atan(m_CameraTargetRot.X / m_CameraTargetRot.W) * Rotations.Rad2Deg;

    private Quaternion ClampRotationAroundXAxis(Quaternion q)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float angleX = 2f * Rotations.Rad2Deg * MathF.Atan(q.X);
        angleX = Math.Clamp(angleX, MinimumX, MaximumX);
        q.X = MathF.Tan(0.5f * Rotations.Deg2Rad * angleX);
        return Quaternion.Normalize(q);
    }
}
