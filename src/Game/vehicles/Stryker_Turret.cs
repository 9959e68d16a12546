using System.Numerics;
using Shooter.Engine;
using Shooter.Game.Network;
using Shooter.Net;

namespace Shooter.Game.Vehicles;

/// <summary>
/// Mirrors the turret's aim: the peer that owns <see cref="Stryker_NetView"/> turns the turret (through
/// the gunner's seat camera) and streams the base and gun rotations; every other peer eases toward them.
/// </summary>
public sealed class Stryker_Turret : Component, IStateStream
{
    private const float EaseFactor = 0.1f;

    public NetView? Stryker_NetView;
    public Transform? Stryker_Turret_Base;
    public Transform? Stryker_Turret_Gun;
    public Quaternion Stryker_Turret_Base_Rotation_Synced;
    public Quaternion Stryker_Turret_Gun_Rotation_Synced;

    private bool _warnedBadState;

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

    public void WriteState(StateWriter writer)
    {
        writer.WriteRotation(Stryker_Turret_Base?.LocalRotation ?? Quaternion.Identity);
        writer.WriteRotation(Stryker_Turret_Gun?.LocalRotation ?? Quaternion.Identity);
    }

    public void ReadState(StateReader reader)
    {
        var turret = reader.ReadRotation();
        var gun = reader.ReadRotation();
        if (reader.Failed) return;
        if (!IsRotation(turret) || !IsRotation(gun))
        {
            if (!_warnedBadState) Log.Warning($"{Entity.Name}: dropped a turret state that is not a rotation ({turret}, {gun}).");
            _warnedBadState = true;
            return;
        }
        Stryker_Turret_Base_Rotation_Synced = Quaternion.Normalize(turret);
        Stryker_Turret_Gun_Rotation_Synced = Quaternion.Normalize(gun);
    }

    private static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && MathF.Abs(q.Length() - 1) < 0.1f;
}
