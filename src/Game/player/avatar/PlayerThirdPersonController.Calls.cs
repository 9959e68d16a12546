using System.Collections;
using Shooter.Engine;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

// The avatar's remote calls, all sent by the owner's peer: weapon equips, shots, reloads and death.
public sealed partial class PlayerThirdPersonController
{
    // Remote call "SetThirdPersonWeapon" (all peers, buffered), sent when the owner equips a weapon.
    [RemoteCall]
    public void SetThirdPersonWeapon(int WeaponID, bool haveSkin, int skinID)
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(SetThirdPersonWeapon))) return;
        var weapons = GameManager.instance?.AllGameWeapons ?? [];
        if ((uint)WeaponID >= (uint)weapons.Length)
        {
            Log.Warning($"SetThirdPersonWeapon: no weapon {WeaponID} (the list has {weapons.Length}); ignored.");
            return;
        }
        if (PlayDrawAnimation)
        {
            PlayerThirdPersonAnimator?.SetTrigger(AvatarParameters.DrawWeapon);
            Rig?.StartDraw();
        }
        else
        {
            PlayDrawAnimation = true;
        }
        if (ThirdPersonWorldWeapon is not null) ThirdPersonWorldWeapon.Destroy();
        ThirdPersonWorldWeapon = null;
        var template = weapons[WeaponID].ThirdPersonTemplate;
        if (ThirdPersonWeaponHolder is not null && !string.IsNullOrEmpty(template))
        {
            var model = World.Templates.Create(template, ThirdPersonWeaponHolder.Position, ThirdPersonWeaponHolder.Rotation, ThirdPersonWeaponHolder.Entity);
            if (model is not null)
            {
                model.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
                ThirdPersonWorldWeapon = model;
                if (model.GetComponent<ThirdPersonWeapon>() is { } w) PlayerThirdPersonAnimator?.SetInt(AvatarParameters.WeaponType, w.WeaponHoldType);
                if (IsOwnAvatar) model.SetActive(false);
            }
        }
        if (haveSkin) StartRoutine(TryApplySkin(skinID));
    }

    // Waits a frame, so the new model is in place, then puts the skin on its skin meshes.
    public IEnumerator TryApplySkin(int ID)
    {
        yield return null;
        var holder = IsOwnAvatar ? FirstPersonWeaponHolder : ThirdPersonWeaponHolder;
        if (holder is null) yield break;
        SkinLookup.Apply(FindEntitiesWhitTag_WhithParent(holder, "SkinMesh"), ID, Log);
    }

    // Remote call "ThirdPersonFireWeapon": the shot pose, flash and sound on the avatar.
    [RemoteCall]
    public void ThirdPersonFireWeapon()
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(ThirdPersonFireWeapon))) return;
        PlayerThirdPersonAnimator?.SetTrigger(AvatarParameters.Shoot);
        Rig?.Kick();
        var weapon = ThirdPersonWorldWeapon?.GetComponent<ThirdPersonWeapon>();
        if (weapon is null) return;
        if (weapon.WeaponFireSound.Length > 0)
        {
            weapon.MuzzleFlash?.Play();
            weapon.ThirdPersonAudioSource?.PlayOneShot(weapon.WeaponFireSound[0]);
        }
        if (weapon.WeaponFireLoopSound is not null && weapon.ThirdPersonAudioSource is { } source)
        {
            weapon.MuzzleFlash?.Play();
            source.Clip = weapon.WeaponFireLoopSound;
            source.Loop = true;
            source.Play();
        }
    }

    // Remote call "ThirdPersonStopWeapon" (other peers), sent when the owner stops a looping fire.
    // Nothing else ends the loop that a continuous weapon's shot started.
    [RemoteCall]
    public void ThirdPersonStopWeapon()
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(ThirdPersonStopWeapon))) return;
        var weapon = ThirdPersonWorldWeapon?.GetComponent<ThirdPersonWeapon>();
        if (weapon?.ThirdPersonAudioSource is not { } source || weapon.WeaponFireLoopSound is null) return;
        if (!source.Loop || source.Clip != weapon.WeaponFireLoopSound || !source.IsPlaying) return;
        source.Stop();
        source.Loop = false;
    }

    [RemoteCall]
    public void ThirdPersonReload()
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(ThirdPersonReload))) return;
        PlayerThirdPersonAnimator?.SetBool(AvatarParameters.Reloading, true);
    }

    [RemoteCall]
    public void FinishReload()
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(FinishReload))) return;
        PlayerThirdPersonAnimator?.SetBool(AvatarParameters.Reloading, false);
    }

    // Remote call "OnThirdPersonDeath" (all peers): the body stops aiming and falls.
    [RemoteCall]
    public void OnThirdPersonDeath()
    {
        if (!PlayerIdentity.CallIsFromCreator(ThirdPersonNetView, nameof(OnThirdPersonDeath))) return;
        UseTarget = false;
        var animator = PlayerThirdPersonAnimator;
        if (animator is not null)
        {
            for (int layer = AvatarParameters.UpperBodyLayer; layer <= AvatarParameters.ShootLayer; layer++)
                animator.SetLayerWeight(layer, 0f);
            animator.SetTrigger(AvatarParameters.Death);
        }
        Rig?.StartDeath(FallForward());
        // A dead body takes no more hits; its limb boxes would also fight the ground as it falls.
        foreach (var c in PlayerThirdPersonColliders)
            if (c is not null && !c.IsDestroyed) c.Enabled = false;
        if (ThirdPersonModelCollider is not null) ThirdPersonModelCollider.Enabled = true;
        if (ThirdPersonModelRigidbody is not null)
        {
            ThirdPersonModelRigidbody.Enabled = true;
            ThirdPersonModelRigidbody.IsKinematic = false;
        }
        Log.Info($"Avatar of {Transform.Root.Entity.Name} falls{(Rig is { FallsForward: true } ? " forward" : "")}.");
    }

    // A body goes over backwards, unless a wall stands within its length behind it and there is
    // more room in front: it would otherwise lie half inside the wall. Each peer decides for its
    // own copy; the copies stand within centimetres of each other, so they agree.
    private bool FallForward()
    {
        var avatar = Rig?.Bones?.Body.Parent;
        if (avatar is null) return false;
        var back = -avatar.Forward;
        back.Y = 0;
        if (back.LengthSquared() < 1e-6f) return false;
        back = System.Numerics.Vector3.Normalize(back);
        var hips = avatar.Position + new System.Numerics.Vector3(0, AvatarFallRoom.HipHeight, 0);
        float behind = AvatarFallRoom.Room(hips, back);
        return behind < AvatarFallRoom.BodyLength && AvatarFallRoom.Room(hips, -back) > behind;
    }
}
