using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Vehicles;

/// <summary>
/// The seat camera rig, switched on for the occupant: a third- or first-person camera (V toggles),
/// and a look rig turned by the look input with clamped, smoothed angles. With a separate pitch
/// transform the rig is a yaw part and a pitch part, which is how the gunner's seat aims the turret.
/// The third-person camera backs away from the rig only as far as nothing stands in the way: its place
/// may be inside a wall behind the vehicle, or under the ground while the rig looks up.
/// </summary>
public sealed class VehicleCamera : Component
{
    private const float DegToRad = 0.01745329f;

    public enum CameraType
    {
        ThirdPerson = 0,
        FirstPerson = 1,
    }

    public CameraType CurrentCameraType = CameraType.ThirdPerson;
    public Transform? SeperateObject;
    private Quaternion s_OriginalRotation = Quaternion.Identity;
    public Entity? TPCamera;
    public Transform? CameraAnchor;
    public bool TpCamActive;
    public Vector2 rotationRangeY = new(70, 70);
    public Vector2 rotationRangeX = new(70, 70);
    public float rotationSpeed = 10;
    public float dampingTime = 0.2f;
    public bool autoZeroVerticalOnMobile = true;
    public bool autoZeroHorizontalOnMobile;
    public bool relative = true;
    private Vector3 m_TargetAngles;
    private Vector3 m_FollowAngles;
    private Vector3 m_FollowVelocity;
    private Quaternion m_OriginalRotation = Quaternion.Identity;
    public Entity? FPCamera;
    public bool FPCameraStatic = true;

    // The third-person camera's place in its parent as the template sets it, and how far from the
    // parent it stands now (less where a wall is in the way; float.MaxValue until first placed).
    private Vector3 _tpRest;
    private float _tpDistance = float.MaxValue;
    private RigidBody? _ownBody;

    // Rate (1/s) at which the camera eases back out once the way is clear again (it moves in at once).
    private const float ComeBackRate = 6f;

    /// <summary>Target angles in degrees (x pitch, y yaw), for tests and the HUD.</summary>
    public Vector3 TargetAngles => m_TargetAngles;

    /// <summary>Smoothed angles actually applied.</summary>
    public Vector3 FollowAngles => m_FollowAngles;

    protected override void OnCreate()
    {
        if (TPCamera is null || FPCamera is null || CameraAnchor is null)
            throw new InvalidOperationException($"{Entity.Name}: a seat camera needs TPCamera, FPCamera and CameraAnchor.");
        _tpRest = TPCamera.Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        m_OriginalRotation = Quaternion.Identity;
        if (SeperateObject is not null) s_OriginalRotation = Quaternion.Identity;
        TPCamera!.SetActive(true);
        TpCamActive = true;
        _tpDistance = float.MaxValue;
        _ownBody = ViewClearance.RiddenBody(Transform);
    }

    protected override void OnDisable()
    {
        if (GameManager.instance is not { MatchActive: true }) return;
        FPCamera?.SetActive(false);
        TPCamera?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        CameraSetController();
        ThirdPersonCamera();
        KeepThirdPersonCameraClear();
    }

    // Along the line from the camera's parent (inside the vehicle, which the sweep looks past) to its place.
    private void KeepThirdPersonCameraClear()
    {
        if (!TpCamActive || TPCamera!.Transform is not { Parent: { } rig } camera) return;
        var pivot = rig.Position;
        var offset = rig.TransformPoint(_tpRest) - pivot;
        float length = offset.Length();
        if (!(length > 1e-3f) || !float.IsFinite(length)) return;
        var direction = offset / length;
        float room = ViewClearance.Room(World, pivot, direction, length, own: _ownBody);
        _tpDistance = room <= _tpDistance ? room : MathF.Min(room, _tpDistance + (room - _tpDistance) * (1f - MathF.Exp(-ComeBackRate * Time.DeltaTime)));
        camera.Position = pivot + direction * _tpDistance;
    }

    private void CameraSetController()
    {
        if (PlayerInputManager.instance is not { ChangeCamera: true }) return;
        if (CurrentCameraType == CameraType.FirstPerson)
        {
            CurrentCameraType = CameraType.ThirdPerson;
            TPCamera!.SetActive(true);
            FPCamera!.SetActive(false);
            TpCamActive = true;
        }
        else
        {
            CurrentCameraType = CameraType.FirstPerson;
            TPCamera!.SetActive(false);
            FPCamera!.SetActive(true);
            TpCamActive = false;
        }
    }

    private void ThirdPersonCamera()
    {
        var anchor = CameraAnchor!;
        if (!TpCamActive && FPCameraStatic)
        {
            anchor.LocalRotation = m_OriginalRotation;
            if (SeperateObject is not null) SeperateObject.LocalRotation = s_OriginalRotation;
            return;
        }
        anchor.LocalRotation = m_OriginalRotation;

        var input = PlayerInputManager.instance;
        if (relative)
        {
            if (m_TargetAngles.Y > 180) { m_TargetAngles.Y -= 360; m_FollowAngles.Y -= 360; }
            if (m_TargetAngles.X > 180) { m_TargetAngles.X -= 360; m_FollowAngles.X -= 360; }
            if (m_TargetAngles.Y < -180) { m_TargetAngles.Y += 360; m_FollowAngles.Y += 360; }
            if (m_TargetAngles.X < -180) { m_TargetAngles.X += 360; m_FollowAngles.X += 360; }
            float mouseX = input?.MouseX ?? 0;
            float mouseY = input?.MouseY ?? 0;
            m_TargetAngles.Y = Clamp(m_TargetAngles.Y + mouseX * rotationSpeed, rotationRangeY.X * 0.5f, rotationRangeY.Y * 0.5f);
            m_TargetAngles.X = Clamp(m_TargetAngles.X + mouseY * rotationSpeed, rotationRangeX.X * 0.5f, rotationRangeX.Y * 0.5f);
        }
        else
        {
            var pointer = Input.MousePosition;
            float width = World.Host.ScreenWidth, height = World.Host.ScreenHeight;
            float tx = Math.Clamp(width > 0 ? pointer.X / width : 0, 0, 1);
            float ty = Math.Clamp(height > 0 ? pointer.Y / height : 0, 0, 1);
            m_TargetAngles.Y = rotationRangeY.X * 0.5f + (rotationRangeY.Y * 0.5f - rotationRangeY.X * 0.5f) * tx;
            m_TargetAngles.X = rotationRangeX.X * 0.5f + (rotationRangeX.Y * 0.5f - rotationRangeX.X * 0.5f) * ty;
        }

        m_FollowAngles = Smoothing.Damp(m_FollowAngles, m_TargetAngles, ref m_FollowVelocity, dampingTime, Time.DeltaTime);

        if (SeperateObject is null)
        {
            anchor.LocalRotation = m_OriginalRotation * Rotations.Euler(-m_FollowAngles.X, m_FollowAngles.Y, 0);
        }
        else
        {
            anchor.LocalRotation = m_OriginalRotation * Rotations.Euler(0, m_FollowAngles.Y, 0);
            SeperateObject.LocalRotation = s_OriginalRotation * Rotations.Euler(-m_FollowAngles.X, 0, 0);
        }
    }

    // Lower limit below it, else upper limit above that, else the value (a range given upside down keeps that order).
    private static float Clamp(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;
}
