/*
 * Turns a weapon definition that has a Legacy record into two entity trees, one for the player's
 * own view and one for the avatar. FirstPerson builds the model first, then the flash, shell
 * ejector and clips that attach to it, and last the PlayerWeapon_Old component, which is handed
 * references to them all. ThirdPerson leaves most of that to WeaponTemplates and adds only what
 * looped fire needs. In both, LoopedFire chooses the fire presentation, while d.Sound separately
 * chooses the clips.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Audio;
using Shooter.Game.Player;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// The templates of the weapon file's legacy weapons: the first-person weapon carries PlayerWeapon_Old
// (with a looped fire clip and sound for looped weapons), the third-person model the avatars hold
// carries the loop sound and ThirdPersonFireLoop so other peers see and hear the loop.
public static class LegacyWeaponTemplates
{
    public const string FireLoopClip = "FireLoop";
    public const string ScopeName = "Scope";

    public static Entity FirstPerson(WeaponDefinition d)
    {
        // Checked before the first Entity.Create, so a definition without legacy data leaves no
        // half-built entity behind.
        var legacy = d.Legacy ?? throw new ArgumentException($"{d.Name} is not a legacy weapon.", nameof(d));
        var root = Entity.Create(d.FirstPersonTemplate);
        var parts = WeaponModels.Build(d.Model, root);
        // The scale goes on the model, not on the weapon's root. The clip player below targets the
        // same model transform, so the clips leave the root's own transform alone.
        parts.Root.Transform.LocalScale = new Vector3(WeaponTemplates.FirstPersonScale);
        var flash = WeaponTemplates.Flash(parts.Muzzle, knife: false);
        var shells = WeaponTemplates.ShellEject(parts.ShellPort, d);

        var clips = root.AddComponent<ClipPlayer>(c => c.Target = parts.Root.Transform);
        var idle = clips.AddClip(WeaponClips.IdleClip(WeaponClips.Idle)).Clip;
        var draw = clips.AddClip(WeaponClips.DrawClip(d.DrawTime)).Clip;
        // A weapon with a ClipSize of 0 gets no reload clip, and the null also switches off its
        // reload sound further down.
        var reload = d.ClipSize > 0 ? clips.AddClip(WeaponClips.ReloadClip(WeaponClips.Reload, d.ReloadTime)).Clip : null;
        MotionClip? fire = null, fireLoop = null;
        // Just one of fire and fireLoop is set; the other stays null and reaches the component
        // that way. FireRate is used as seconds per shot, so a smaller value fires faster.
        if (legacy.LoopedFire) fireLoop = clips.AddClip(LoopClip(d.FirstMode.FireRate)).Clip;
        else fire = clips.AddClip(WeaponClips.FireClip(WeaponClips.Fire, 0.05f)).Clip;
        root.AddComponent<ClipOnEnable>(c => { c.Player = clips; c.Clip = WeaponClips.Draw; });

        // Null for a sound kind that only loops, such as "hmg"; it then becomes an empty array
        // below, not an array holding null.
        var shot = LegacySounds.Shot(d.Sound);
        root.AddComponent<PlayerWeapon_Old>(w =>
        {
            w.WeaponName = d.Name;
            w.WeaponID = d.Id;
            w.WeaponMinDamage = legacy.MinDamage;
            w.WeaponMaxDamage = legacy.MaxDamage;
            w.WeaponFireRate = d.FirstMode.FireRate;
            w.WeaponQuickDrawTime = d.DrawTime;
            // The weapon starts full: the loaded rounds and spare magazines equal their maximums.
            w.CurrentMagazineAmmo = d.ClipSize;
            w.CurrentClips = d.Clips;
            w.MaxAmmoPerClip = d.ClipSize;
            w.MaxWeaponClips = d.Clips;
            w.WeaponMaxRange = d.Range;
            // Equal to the maximum range, so the drop-off distance is not set apart from it.
            w.WeaponDropOffRange = d.Range;
            // The aim position, speed and field of view travel in a scope entry, so a weapon whose
            // model has only iron sights gets one too.
            w.WeaponAttachments = new WeaponAttachment
            {
                WeaponScopes = [new WeaponScope
                {
                    ScopeName = ScopeName,
                    WeaponScopeOffset = d.AimPosition,
                    ScopeAimSpeedModifier = d.AimSpeedModifier,
                    ScopeFieldOfView = d.AimFov,
                }],
            };
            w.WeaponFiringType = legacy.FireType;
            w.WeaponBulletType = legacy.BulletType;
            w.ExplosionRadius = legacy.ExplosionRadius;
            w.LoopedFire = legacy.LoopedFire;
            w.WeaponLayerMask = WeaponTemplates.WeaponLayerMask;
            w.RecoilRotation = d.RecoilRotation;
            w.RecoilKickback = d.RecoilKickback;
            w.WeaponBarrel = parts.Muzzle.Transform;
            w.MuzzleFlash = flash;
            w.ShellEject = shells;
            w.WeaponOffset = d.WeaponOffset;
            // Gathered after the model and flash are in place, with inactive objects included so
            // that hidden parts are not missed.
            w.WeaponRenderers = root.GetComponentsInChildren<MeshVisual>(includeInactive: true);
            w.WeaponAnimationComponent = clips;
            w.WeaponIdle = idle;
            w.WeaponDraw = draw;
            w.WeaponFire = fire;
            w.WeaponFireLoop = fireLoop;
            w.WeaponReload = reload;
            w.WeaponDrawSound = WeaponSounds.Draw();
            w.WeaponFireSounds = shot is null ? [] : [shot];
            w.WeaponFireLoopSound = legacy.LoopedFire ? LegacySounds.Loop(d.Sound) : null;
            w.WeaponReloadSound = reload is not null ? WeaponSounds.Reload() : null;
        });
        return root;
    }

    // The avatar's copy: the model at full size against the shoulder holder, a flash, a positioned
    // source, the shot or the loop sound, and the loop's presentation for looped weapons.
    public static Entity ThirdPerson(WeaponDefinition d)
    {
        var legacy = d.Legacy ?? throw new ArgumentException($"{d.Name} is not a legacy weapon.", nameof(d));
        var shot = LegacySounds.Shot(d.Sound);
        var weapon = WeaponTemplates.ThirdPersonWeaponOf(d, flashSize: 0.5f, shot is null ? [] : [shot]);
        // Single-shot weapons are complete here, since their shot was passed in above.
        if (!legacy.LoopedFire) return weapon.Entity;
        weapon.WeaponFireLoopSound = LegacySounds.Loop(d.Sound);
        // The cadence follows the definition, but the "hmg" sound loop has a fixed 0.1 s per shot,
        // so another fire rate would put sight and sound out of step.
        weapon.Entity.AddComponent<ThirdPersonFireLoop>(l => { l.Weapon = weapon; l.Cadence = d.FirstMode.FireRate; });
        return weapon.Entity;
    }

    // The first-person clip of a looped fire: a steady shake back and forth at the gun's cadence.
    private static MotionClip LoopClip(float cadence) => new(FireLoopClip, cadence * 2, ClipWrap.Loop, t =>
    {
        // k is 1 at each shot and 0 halfway to the next: with a cadence of 0.1 it is 1 at t = 0, 0
        // at 0.05 and 1 again at 0.1. The clip lasts two cadences, so the kick joins up where it
        // wraps. The Max keeps a zero cadence from dividing by zero.
        float k = 0.5f + 0.5f * MathF.Cos(MathF.Tau * t / MathF.Max(cadence, 1e-3f));
        // The kick pushes up to 3 cm back along the barrel; the two sines add a small sway at
        // their own frequencies.
        return new ClipPose(new Vector3(0.003f * MathF.Sin(t * 97f), 0.004f * k, -0.03f * k), Rotations.Euler(-2.5f * k, 0, 0.8f * MathF.Sin(t * 61f)));
    });
}
