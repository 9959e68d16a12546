using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Game.Player;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Players;

// The player's weapon side: the first-person rig under the camera and the weapon manager (owner-only,
// so it joins PlayerParts.OwnerComponents). The rig, outermost first:
//   WeaponRig      the rig animator ("Movement", pistol layer 1) and the walk bob
//   WeaponRecoil   the recoil holder the weapon in hand rotates and pushes
//   WeaponSway     PlayerWeaponSway
//   WeaponHolder   parent of the weapon entities and their sound source; aim eases it between the
//                  hip and the aimed pose, and equipping sets it to the weapon's hip offset
public static class PlayerWeaponParts
{
    public static void Add(PlayerParts parts)
    {
        var parent = parts.FirstPersonWeapons?.Entity ?? throw new InvalidOperationException("The player has no FirstPersonWeapons transform.");
        var rig = Entity.Create("WeaponRig", parent);
        var animator = rig.AddComponent<ParameterAnimator>(a => a.Graph = RigGraph());
        rig.AddComponent<WeaponBob>(b => b.Animator = animator);
        var recoil = Entity.Create("WeaponRecoil", rig);
        var sway = Entity.Create("WeaponSway", recoil);
        sway.AddComponent<PlayerWeaponSway>(s => s.PlayerMovement = parts.Movement);
        var holder = Entity.Create("WeaponHolder", sway);
        var audio = holder.AddComponent<SoundSource>(s => s.SpatialBlend = 0f);

        var root = parts.Entity;
        var manager = root.AddComponent<PlayerWeaponManager>(m =>
        {
            m.Enabled = false;
            m.PlayerCharacterController = parts.Mover;
            m.PlayerMovementController = parts.Movement;
            m.PlayerNetView = parts.View;
            // The avatar (built before the weapons) shows the weapon in hand to the other peers.
            m.ThirdPersonController = root.GetComponent<PlayerThirdPersonController>();
            m.WeaponAudioSource = audio;
            m.WeaponMovementAnimator = animator;
            m.WeaponRecoilHolder = recoil.Transform;
            // The holder is also the offset transform: equipping puts it at the weapon's hip pose,
            // aiming eases it from there, so the two never add up.
            m.WeaponOffsetTransform = holder.Transform;
            m.WeaponHolder = holder.Transform;
        });
        parts.OwnerComponents.Add(manager);
        if (parts.Movement is not null) parts.Movement.PlayerWeaponManager = manager;
    }

    private static AnimatorGraph RigGraph()
    {
        var graph = new AnimatorGraph().AddFloat("Movement").AddFloat(WeaponBob.AimParameter);
        graph.AddLayer("Base").AddState("Move");
        graph.AddLayer("Pistol", weight: 0f).AddState("Hold");
        return graph;
    }
}
