using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Mirrors the turret's aim: the peer that owns <see cref="Stryker_NetView"/> turns the turret (through
/// the gunner's seat camera) and streams the base's yaw and the gun's pitch; every other peer eases toward them.
/// </summary>
public sealed class Stryker_Turret : Component, IStateStream
{
    private const float EaseFactor = 0.1f;

    public NetView? Stryker_NetView;
    public Transform? Stryker_Turret_Base;
    public Transform? Stryker_Turret_Gun;
    public Quaternion Stryker_Turret_Base_Rotation_Synced;
    public Quaternion Stryker_Turret_Gun_Rotation_Synced;

    protected override void OnUpdate() => HandleTurretAiming();

    private void HandleTurretAiming()
    {
        if (Stryker_NetView is null || Stryker_NetView.IsMine) return;
        Ease(Stryker_Turret_Base, Stryker_Turret_Base_Rotation_Synced);
        Ease(Stryker_Turret_Gun, Stryker_Turret_Gun_Rotation_Synced);
    }

    // Normalised interpolation by a fixed fraction per frame; an all-zero target (nothing received yet)
    // leaves the rotation as it is.
    private static void Ease(Transform? part, Quaternion target)
    {
        if (part is null || target == default) return;
        var from = part.LocalRotation;
        // The shorter way round: q and -q are the same rotation.
        if (Quaternion.Dot(from, target) < 0) target = -target;
        part.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(from, target, EaseFactor));
    }

    // The gunner's look rig only yaws the base and only pitches the gun, so two angles travel in 16 bits
    // each (6 bytes instead of two rotations' 10); the receivers rebuild the same two rotations. The gun's
    // pitch stays within the rig's -18 .. 8 degrees; the range leaves room for another rig.
    public const float MaxGunPitch = 45f;

    private float _lastGoodYaw;
    private float _lastGoodPitch;

    public void WriteState(StateWriter writer)
    {
        // A rotation that is not a number (our own fault somewhere) streams the last good angle instead.
        float yaw = Stryker_Turret_Base is { } b ? Rotations.Wrap180(Rotations.ToEuler(b.LocalRotation).Y) : 0f;
        float pitch = Stryker_Turret_Gun is { } g ? Rotations.Wrap180(Rotations.ToEuler(g.LocalRotation).X) : 0f;
        writer.WriteRanged(Usable.OrLast(ref _lastGoodYaw, yaw), -180f, 180f);
        writer.WriteRanged(Usable.OrLast(ref _lastGoodPitch, pitch), -MaxGunPitch, MaxGunPitch);
    }

    public void ReadState(StateReader reader)
    {
        float yaw = reader.ReadRanged(-180f, 180f);
        float pitch = reader.ReadRanged(-MaxGunPitch, MaxGunPitch);
        if (reader.Failed) return;
        // Both angles arrive within their ranges (a ranged value cannot be out of range or not a number).
        Stryker_Turret_Base_Rotation_Synced = Rotations.Euler(0, yaw, 0);
        Stryker_Turret_Gun_Rotation_Synced = Rotations.Euler(pitch, 0, 0);
    }
}
