/*
 * Turns the weapon definitions of WeaponCatalogue into entity templates. Register hands the world
 * one factory per template name, and a factory builds its entity when it is called: the model from
 * WeaponModels first, then effects and sounds on the model's points, and last the behaviour
 * component that gets references to all of these. Definitions with a Legacy part go to
 * LegacyWeaponTemplates instead. First-person and third-person copies are built separately from
 * the same definition, so a change to one does not reach the other unless it is made in the model
 * or the definition.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Content.Audio;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.Weapons;

namespace Shooter.Game.Content.Weapons;

// The templates of every weapon of the weapon file: the first-person weapon ("FP " + name) with its
// PlayerWeapon, clips, flash and shells; the third-person model ("TP " + name) the avatars hold; the
// launchers' projectiles; and the effect templates they use.
public static class WeaponTemplates
{
    // First-person models are drawn at a bit over half size so they sit in the view like held weapons.
    public const float FirstPersonScale = 0.55f;

    // What the hit-scan rays test: solid geometry, props, vehicles, water and the players' hit boxes,
    // not the movers' capsules (the hit boxes inside them decide) and not projectiles or triggers.
    public static readonly int WeaponLayerMask = PhysicsLayers.MaskOf(PhysicsLayers.Default) | PhysicsLayers.MaskOf(PhysicsLayers.Ground)
        | PhysicsLayers.MaskOf(PhysicsLayers.Prop) | PhysicsLayers.MaskOf(PhysicsLayers.Vehicle)
        | PhysicsLayers.MaskOf(PhysicsLayers.Water) | PhysicsLayers.MaskOf(PhysicsLayers.PlayerHitbox);

    /// <summary>
    /// Names already in the world are skipped, so of two weapons that share a projectile name the
    /// first in the catalogue supplies its settings. The lambdas capture the w and p of their own
    /// round of the loop, so each factory keeps its own definition.
    /// </summary>
    public static void Register(World world)
    {
        // The weapons and projectiles name their impacts and explosion by effect template, so
        // those are registered along with them.
        EffectTemplates.Register(world);
        foreach (var w in WeaponCatalogue.All)
        {
            if (!world.Templates.Contains(w.FirstPersonTemplate)) world.Templates.Register(w.FirstPersonTemplate, () => FirstPerson(w));
            if (!world.Templates.Contains(w.ThirdPersonTemplate)) world.Templates.Register(w.ThirdPersonTemplate, () => ThirdPerson(w));
            if (w.Projectile is { } p && !world.Templates.Contains(p.TemplateName)) world.Templates.Register(p.TemplateName, () => Projectile(p));
        }
    }

    /// <summary>
    /// The root keeps its own scale and only the model under it is shrunk and animated, so whatever
    /// holds the root can place it without disturbing either. The model has to be built first, as
    /// flash, shells, clips and PlayerWeapon all refer to its parts.
    /// </summary>
    public static Entity FirstPerson(WeaponDefinition d)
    {
        if (d.Legacy is not null) return LegacyWeaponTemplates.FirstPerson(d);
        var root = Entity.Create(d.FirstPersonTemplate);
        var parts = WeaponModels.Build(d.Model, root);
        // Turns real metres into view size: the rifle's 0.67 from origin to muzzle becomes about
        // 0.37.
        parts.Root.Transform.LocalScale = new Vector3(FirstPersonScale);
        var flash = Flash(parts.Muzzle, d.Model == "knife");
        var shells = ShellEject(parts.ShellPort, d);

        var clips = root.AddComponent<ClipPlayer>(c => c.Target = parts.Root.Transform);
        var idle = clips.AddClip(WeaponClips.IdleClip(WeaponClips.Idle)).Clip;
        var secondaryIdle = clips.AddClip(WeaponClips.IdleClip(WeaponClips.SecondaryIdle)).Clip;
        var draw = clips.AddClip(WeaponClips.DrawClip(d.DrawTime)).Clip;
        // Asks for the weapon type, while the flash above goes by the model name. A knife's
        // definition needs both to agree, or it gets a knife stroke with a flash or a gun's kick
        // without one.
        bool knife = d.Uses(PlayerWeapon.WeaponType.knife);
        // Launchers, shotguns and snipers kick more than twice as far as the other classes. Both
        // fire clips use the same value.
        float kick = d.Class is Match.WeaponClass.Launcher or Match.WeaponClass.Shotgun or Match.WeaponClass.Sniper ? 0.06f : 0.025f;
        var fire = clips.AddClip(knife ? WeaponClips.KnifeClip(WeaponClips.Fire) : WeaponClips.FireClip(WeaponClips.Fire, kick)).Clip;
        var fireSecondary = clips.AddClip(WeaponClips.FireClip(WeaponClips.FireSecondary, kick)).Clip;
        var empty = clips.AddClip(WeaponClips.EmptyClip()).Clip;
        // Made from the definition's reload time, as the draw and switch clips are from theirs, so
        // changing a time in the weapon file also changes its animation.
        var reload = clips.AddClip(WeaponClips.ReloadClip(WeaponClips.Reload, d.ReloadTime)).Clip;
        var reloadSecondary = clips.AddClip(WeaponClips.ReloadClip(WeaponClips.ReloadSecondary, d.ReloadTime)).Clip;
        // Without a second mode there is nothing to switch to, so clip and switch sound both stay
        // null.
        var modeSwitch = d.SecondMode is not null ? clips.AddClip(WeaponClips.SwitchClip(d.SwitchTime)).Clip : null;
        root.AddComponent<ClipOnEnable>(c => { c.Player = clips; c.Clip = WeaponClips.Draw; });

        var second = d.SecondMode;
        var shot = WeaponSounds.Shot(d.Sound);
        root.AddComponent<PlayerWeapon>(w =>
        {
            w.WeaponName = d.Name;
            w.WeaponID = d.Id;
            w.Damage = d.Damage;
            w.ClipSize = d.ClipSize;
            // The weapon starts with a full magazine; Clips is set on its own, so the loaded
            // rounds are not taken from it.
            w.Ammoleft = d.ClipSize;
            w.Clips = d.Clips;
            w.FirstModeFireRate = d.FirstMode.FireRate;
            // A weapon without a second mode gets the first mode's rate here, so the field holds a
            // usable rate, while the type below becomes none.
            w.SecondModeFireRate = second?.FireRate ?? d.FirstMode.FireRate;
            w.WeaponRange = d.Range;
            w.WeaponImpactForce = d.ImpactForce;
            w.FirstMode = d.FirstMode.Type;
            w.FirstModeFiringType = d.FirstMode.Firing;
            w.SecondMode = second?.Type ?? PlayerWeapon.WeaponType.none;
            w.SecondModeFiringType = second?.Firing ?? PlayerWeapon.WeaponFiringType.semi;
            w.CurrentMode = d.FirstMode.Type;
            w.CurrentFiringType = d.FirstMode.Firing;
            w.WeaponLayerMask = WeaponLayerMask;
            // Both modes fire from the one muzzle the model has, and use the same shot sound.
            w.FirstModeBarrel = parts.Muzzle.Transform;
            w.SecondModeBarrel = parts.Muzzle.Transform;
            w.baseInaccuracyhip = d.SpreadHip;
            w.baseInaccuracyaim = d.SpreadAim;
            w.AimPosition = d.AimPosition;
            w.WeaponOffset = d.WeaponOffset;
            w.AimFov = d.AimFov;
            w.AimSpeedModifier = d.AimSpeedModifier;
            w.shotsPerBurst = d.ShotsPerBurst;
            w.BurstTime = d.BurstTime;
            w.pelletsPerShot = d.PelletsPerShot;
            w.Projectile = d.Projectile?.TemplateName ?? "";
            w.RecoilRotation = d.RecoilRotation;
            w.RecoilKickback = d.RecoilKickback;
            w.ConcreteImpact = EffectTemplates.Concrete;
            w.WoodImpact = EffectTemplates.Wood;
            w.MetalImpact = EffectTemplates.Metal;
            w.FleshImpact = EffectTemplates.Flesh;
            w.SandImpact = EffectTemplates.Sand;
            w.WaterImpact = EffectTemplates.Water;
            w.WeaponPrimaryMuzzleFlash = flash;
            w.WeaponShellEject = shells;
            w.WeaponDrawSound = WeaponSounds.Draw();
            w.WeaponFirePrimarySound = shot;
            w.WeaponFireSecondarySound = shot;
            w.WeaponCurrentFireSound = shot;
            // A ClipSize of 0 means there is no magazine: reload sound, empty sound and reload
            // animation stay null, and ShellEject adds no shells by the same test. Code that reads
            // these has to expect null.
            w.WeaponReloadSound = d.ClipSize > 0 ? WeaponSounds.Reload() : null;
            w.WeaponEmptySound = d.ClipSize > 0 ? WeaponSounds.DryFire() : null;
            w.WeaponSwitchModeSound = second is not null ? WeaponSounds.SwitchMode() : null;
            w.WeaponMovementType = d.Movement;
            w.WeaponAnimationComponent = clips;
            w.WeaponPrimaryIdleAnimation = idle;
            w.WeaponDrawAnimation = draw;
            w.WeaponFireAnimation = fire;
            w.WeaponReloadAnimation = d.ClipSize > 0 ? reload : null;
            w.WeaponFireEmptyAnimation = empty;
            w.WeaponSwitchAnimation = modeSwitch;
            w.WeaponSecondaryIdleAnimation = secondaryIdle;
            w.WeaponFireSecondaryAnimation = fireSecondary;
            w.WeaponReloadSecondaryAnimation = reloadSecondary;
        });
        return root;
    }

    // The avatar's copy: the same model at full size, placed so its butt (or its grip, for one-handed
    // weapons) sits at the avatar's weapon holder on the right shoulder, with a flash and a positioned
    // shot sound. ThirdPersonWeapon tells the avatar where the hands go.
    public static Entity ThirdPerson(WeaponDefinition d) => d.Legacy is not null
        ? LegacyWeaponTemplates.ThirdPerson(d)
        : ThirdPersonWeaponOf(d, flashSize: 0.45f, d.Model == "knife" ? [] : [WeaponSounds.Shot(d.Sound)]).Entity;

    // The avatar's copy both kinds of weapon share: model at the holder, flash (none for the knife),
    // positioned source and hands.
    internal static ThirdPersonWeapon ThirdPersonWeaponOf(WeaponDefinition d, float flashSize, SoundClip[] fireSounds)
    {
        // Unlike the first-person copy, the model keeps its full size and is moved instead, so the
        // hand points taken from its parts belong to the placed model.
        var root = Entity.Create(d.ThirdPersonTemplate);
        var parts = WeaponModels.Build(d.Model, root);
        var (offset, hold) = HoldOf(d.Model);
        parts.Root.Transform.LocalPosition = offset;
        // The preset is applied first and the lines after it adjust it; in the other order the
        // preset could overwrite them. The knife gets null, so the avatar code has to cope with a
        // missing flash.
        var burst = d.Model == "knife" ? null : parts.Muzzle.AddComponent<ParticleBurst>(p =>
        {
            p.AsMuzzleFlash();
            p.Count = 10;
            p.StartSize = flashSize;
            p.Lifetime = 0.08f;
        });
        // A spatial blend of 1 makes the shot fully positional, so others hear where it comes
        // from. The source gets no clip here; the sounds are handed to ThirdPersonWeapon.
        var audio = root.AddComponent<SoundSource>(s => { s.SpatialBlend = 1f; s.MaxDistance = 150f; s.MinDistance = 2f; });
        return root.AddComponent<ThirdPersonWeapon>(w =>
        {
            w.RightHandTransform = parts.Grip.Transform;
            // Null for a weapon without a support hand, such as the knife.
            w.LeftHandTransform = parts.LeftHand?.Transform;
            w.MuzzleFlash = burst;
            w.ThirdPersonAudioSource = audio;
            w.WeaponFireSound = fireSounds;
            w.WeaponHoldType = hold;
        });
    }

    // Where the model sits against the shoulder holder, and the avatar's hold pose number:
    // 0 a long gun at the shoulder, 1 a pistol at arm's length, 2 a knife, 3 a launcher on the shoulder.
    internal static (Vector3 Offset, int Hold) HoldOf(string model) => model switch
    {
        "pistol" or "revolver" or "machinepistol" => (new Vector3(0, 0.02f, 0.48f), 1),
        "knife" => (new Vector3(0, -0.12f, 0.42f), 2),
        "launcher" => (new Vector3(-0.06f, 0.12f, 0.05f), 3),
        "smg" => (new Vector3(0, 0.05f, 0.36f), 0),
        "sniper" => (new Vector3(0, 0.08f, 0.52f), 0),
        "shotgun" or "autoshotgun" => (new Vector3(0, 0.06f, 0.5f), 0),
        _ => (new Vector3(0, 0.05f, 0.46f), 0),
    };

    /// <summary>
    /// Builds the flash in two layers: a star shape that can be switched on and off, and a particle
    /// burst on the muzzle itself, which stays active when the star is hidden. Returns null for a
    /// knife.
    /// </summary>
    internal static MuzzleFlash? Flash(Entity muzzle, bool knife)
    {
        if (knife) return null;
        var star = Entity.Create("Star", muzzle);
        star.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.3f);
        star.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Sphere; v.Material = new Material(new Color(1f, 0.85f, 0.45f, 0.85f)) { Unlit = true }; });
        var cross = Entity.Create("Cross", star);
        // The cross is a child of the star, so the scales multiply: 1.7 * 0.16 = 0.272 wide but
        // only 0.16 * 0.16 = 0.026 high, a thin bar that sticks out on both sides of the ball.
        cross.Transform.LocalScale = new Vector3(1.7f, 0.16f, 0.3f);
        cross.AddComponent<MeshVisual>(v => { v.Mesh = Mesh.Box; v.Material = new Material(new Color(1f, 0.7f, 0.3f, 0.7f)) { Unlit = true }; });
        // Starts hidden, and the cross with it, so no flash shows before the first shot.
        star.SetActive(false);
        var burst = muzzle.AddComponent<ParticleBurst>(p => { p.AsMuzzleFlash(); p.StartSize = 0.2f; p.EndSize = 0.06f; });
        return muzzle.AddComponent<MuzzleFlash>(f => { f.Particles = burst; f.Star = star; });
    }

    /// <summary>
    /// Returns null where nothing is thrown out: weapons without a magazine and launchers.
    /// </summary>
    internal static ParticleBurst? ShellEject(Entity port, WeaponDefinition d)
    {
        if (d.ClipSize == 0 || d.Uses(PlayerWeapon.WeaponType.launcher)) return null;
        bool shotgun = d.Uses(PlayerWeapon.WeaponType.shotgun);
        return port.AddComponent<ParticleBurst>(p =>
        {
            // One particle per burst, so one shell each time it is played.
            p.Count = 1; p.Lifetime = 0.6f; p.Speed = 1.6f; p.Spread = 0.15f;
            // EndSize and EndColor read back the start values, so these must be set first. Equal
            // ends keep the shell from shrinking or fading as it falls.
            p.StartSize = shotgun ? 0.02f : 0.012f; p.EndSize = p.StartSize;
            p.StartColor = shotgun ? new Color(0.75f, 0.12f, 0.1f) : new Color(0.85f, 0.65f, 0.25f);
            p.EndColor = p.StartColor;
            // Shells fall under normal gravity and are drawn as solid things; additive blending
            // would make them glow.
            p.Gravity = 9.81f; p.Additive = false;
        });
    }

    /// <summary>
    /// The root carries the physics, network view and behaviour; the model and trail under it are
    /// only for show. Body and view are created before ProjectileBehaviour, which keeps references
    /// to both.
    /// </summary>
    public static Entity Projectile(ProjectileDefinition p)
    {
        var root = Entity.Create(p.TemplateName);
        // This layer is not in WeaponLayerMask, so hit-scan shots pass through a flying
        // projectile.
        root.Layer = PhysicsLayers.Projectile;
        var view = root.AddComponent<NetView>();
        // Continuous collision checks the path between two physics steps, so a fast projectile
        // does not jump through a thin wall.
        var body = root.AddComponent<RigidBody>(b => { b.Mass = 1f; b.UseGravity = p.UseGravity; b.ContinuousCollision = true; });
        // A sphere about the origin, wider than the visible body of 0.04 radius and its fins, so
        // the hit does not depend on how the projectile is turned.
        root.AddComponent<SphereCollider>(c => c.Radius = 0.12f);
        WeaponModels.Projectile(root);
        var trail = Entity.Create("Trail", root);
        // Just behind the body, which ends at -0.2, and turned half round so that its +Z faces
        // backwards and the smoke leaves away from the flight.
        trail.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, -0.25f), Rotations.Euler(0, 180, 0));
        trail.AddComponent<ParticleBurst>(b =>
        {
            b.AsSmoke(); b.Count = 3; b.Lifetime = 0.5f; b.Speed = 0.6f; b.StartSize = 0.12f; b.EndSize = 0.6f;
            b.Loop = true; b.PlayOnEnable = true;
        });
        // The launch sound sits on the projectile and starts when it is enabled, so it is heard
        // moving away with it.
        root.AddComponent<SoundSource>(s => { s.Clip = WeaponSounds.Shot("launcher"); s.SpatialBlend = 1f; s.PlayOnEnable = true; s.MaxDistance = 120f; });
        root.AddComponent<ProjectileBehaviour>(b =>
        {
            b.ProjectileName = p.Name;
            b.ProjectileSpeed = p.Speed;
            b.ProjectileLifeTime = p.LifeTime;
            b.ProjectileRigidbody = body;
            b.ProjectileNetView = view;
            b.ProjectileExplosion = EffectTemplates.Explosion;
            b.ExplosionRadius = p.Radius;
            b.ExplosionMaxDamage = p.MaxDamage;
            b.ExplodeOnImpact = true;
            // The same setting goes to the rigid body above; keep the two equal so that physics
            // and behaviour agree on the flight.
            b.UseGravity = p.UseGravity;
        });
        return root;
    }
}
