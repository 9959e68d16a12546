/*
 * Runs one carried weapon while its entity is active. OnEnable finds the manager on the root
 * entity and sets up the rig animator; OnStart relies on that manager, gathers the other
 * references and loads the first mode's settings into the current ones. From then on OnUpdate
 * turns input into shots, reloads, aiming and mode changes, then moves the recoil, the HUD and the
 * rig. Firing is gated by IsReady, which combines a mode-switch flag with the state of the
 * animation clips and of the player's movement.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Input;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;

namespace Shooter.Game.Weapons;

// The first-person weapon in the local player's hands: its data, its per-frame input handling and
// the order of its frame step. Firing lives in PlayerWeapon.Firing.cs, the handling side (reload,
// aim, modes, recoil, HUD, rig animation) in PlayerWeapon.Handling.cs.
public sealed partial class PlayerWeapon : Component
{
    public string WeaponName = "";
    public int WeaponID;
    public int Damage = 35;
    public int ClipSize = 30;
    public int Ammoleft = 30;
    public int Clips = 4;
    /// <summary>
    /// The rate in force for the current mode. OnStart overwrites the 0.1 with FirstModeFireRate,
    /// so a change to this initial value has no effect after start.
    /// </summary>
    private float FireRate = 0.1f;
    public float FirstModeFireRate;
    public float SecondModeFireRate;
    public float WeaponRange;
    public float WeaponImpactForce;
    private bool CanSwitchWeaponMode = true;
    public WeaponType FirstMode = WeaponType.bullet;
    public WeaponFiringType FirstModeFiringType = WeaponFiringType.auto;
    public WeaponType SecondMode = WeaponType.none;
    public WeaponFiringType SecondModeFiringType = WeaponFiringType.semi;
    public WeaponType CurrentMode = WeaponType.bullet;
    public WeaponFiringType CurrentFiringType = WeaponFiringType.auto;
    public int WeaponLayerMask;
    private float ShootTimer;
    public Transform? Weaponbarrel;
    public Transform? FirstModeBarrel;
    public Transform? SecondModeBarrel;
    public float baseInaccuracyhip = 1.2f;
    public float baseInaccuracyaim = 0.1f;
    /// <summary>
    /// The base spread, exposed as Spread. OnStart scales it by the hip inaccuracy, so with the
    /// defaults it becomes 3 * 1.2 = 3.6.
    /// </summary>
    private float triggerTime = 3f;
    public Vector3 AimPosition;
    public Vector3 WeaponOffset;
    public int AimFov = 40;
    public float AimSpeedModifier = 1f;
    private bool IsAiming;
    private Camera? PlayerCamera;
    public int shotsPerBurst = 3;
    public float BurstTime = 0.07f;
    /// <summary>
    /// True blocks a new burst in GetPlayerInput, so a flag left set would keep burst mode from
    /// firing. PlayerWeaponManager clears it on equipping.
    /// </summary>
    public bool Bursting;
    public int pelletsPerShot = 10;
    // Template name of the launcher's projectile.
    public string Projectile = "";
    public Transform? WeaponRecoilHolder;
    public Vector3 RecoilRotation;
    public Vector3 RecoilKickback;
    public float RecoilModifier = 1f;
    private Vector3 CurrentRecoil1;
    private Vector3 CurrentRecoil2;
    private Vector3 CurrentRecoil3;
    private Vector3 CurrentRecoil4;
    public Texture? CrosshairFirstMode;
    public Texture? CrosshairSecondMode;
    // Impact effect template names per surface.
    public string ConcreteImpact = "";
    public string WoodImpact = "";
    public string MetalImpact = "";
    public string FleshImpact = "";
    public string SandImpact = "";
    public string WaterImpact = "";
    public MuzzleFlash? WeaponPrimaryMuzzleFlash;
    public ParticleBurst? WeaponShellEject;
    public SoundSource? WeaponAudiosource;
    public SoundClip? WeaponDrawSound;
    public SoundClip? WeaponCurrentFireSound;
    public SoundClip? WeaponFirePrimarySound;
    public SoundClip? WeaponFireSecondarySound;
    public SoundClip? WeaponReloadSound;
    public SoundClip? WeaponEmptySound;
    public SoundClip? WeaponSwitchModeSound;
    public ParameterAnimator? WeaponMovementAnimator;
    public MovementType WeaponMovementType = MovementType.Rifle;
    public ClipPlayer? WeaponAnimationComponent;
    public MotionClip? WeaponPrimaryIdleAnimation;
    public MotionClip? WeaponDrawAnimation;
    public MotionClip? WeaponFireAnimation;
    public MotionClip? WeaponReloadAnimation;
    public MotionClip? WeaponFireEmptyAnimation;
    public MotionClip? WeaponSwitchAnimation;
    public MotionClip? WeaponSecondaryIdleAnimation;
    public MotionClip? WeaponFireSecondaryAnimation;
    public MotionClip? WeaponReloadSecondaryAnimation;
    public PlayerMovementController? PlayerMovementController;
    public CharacterMover? PlayerCharacterController;
    public PlayerWeaponManager? PlayerWeaponManager;
    public Transform? WeaponHolder;
    public NetView? WeaponNetView;

    // Read by tests and the HUD: the state the Parts keep private.
    internal float CurrentFireRate => FireRate;
    internal bool IsAimingNow => IsAiming;
    internal bool CanSwitchMode => CanSwitchWeaponMode;
    internal float Spread => triggerTime;
    internal float NextShotTime => ShootTimer;
    internal Vector3 RotationRecoil => CurrentRecoil2;
    internal Vector3 PositionRecoil => CurrentRecoil4;

    protected override void OnEnable()
    {
        PlayerWeaponManager = Transform.Root.Entity.GetComponent<PlayerWeaponManager>();
        WeaponMovementAnimator = PlayerWeaponManager?.WeaponMovementAnimator;
        // Layer 1 is the pistol hold. The animator belongs to the manager and serves whichever
        // weapon is in hand, so the weight is set again on enabling, in both directions: a rifle
        // drawn after a pistol has to bring it back to 0.
        if (WeaponMovementAnimator is not null && WeaponMovementAnimator.LayerCount > 1)
            WeaponMovementAnimator.SetLayerWeight(1, WeaponMovementType == MovementType.Pistol ? 1f : 0f);
        if (PlayerInputManager.instance is { } input) input.IsAuto = FirstModeFiringType == WeaponFiringType.auto;
        // A mode switch cut short by putting the weapon away must not leave it unable to fire:
        // the switch is abandoned (the routine stopped with the entity) and the weapon stays in its mode.
        CanSwitchWeaponMode = true;
        _hud.Forget();
    }

    protected override void OnStart()
    {
        var root = Transform.Root.Entity;
        PlayerMovementController = root.GetComponent<PlayerMovementController>();
        PlayerCharacterController = root.GetComponent<CharacterMover>();
        WeaponHolder = Transform.Parent;
        PlayerCamera = PlayerMovementController?.PlayerCamera?.Entity.GetComponent<Camera>();
        // The manager comes from OnEnable, which therefore has to run before this.
        WeaponRecoilHolder = PlayerWeaponManager?.WeaponRecoilHolder;
        Bursting = false;
        IsAiming = false;
        CanSwitchWeaponMode = true;
        // From here to the fire sound, the mode's settings change as a set: mode, rate, barrel,
        // firing type and sound must describe the same mode. Values assigned to the Current fields
        // beforehand are lost.
        CurrentMode = FirstMode;
        _inSecondMode = false;
        FireRate = FirstModeFireRate;
        Weaponbarrel = FirstModeBarrel;
        CurrentFiringType = FirstModeFiringType;
        WeaponAudiosource = Transform.Parent?.Entity.GetComponent<SoundSource>();
        // Scales the field in place, so a second run would compound it: 3.6 would become 4.32.
        triggerTime *= baseInaccuracyhip;
        WeaponCurrentFireSound = WeaponFirePrimarySound;
    }

    protected override void OnUpdate()
    {
        // A missing GameManager does not match the pattern, so the weapon still works without one.
        if (GameManager.instance is { InVehicle: true }) return;
        // Input goes first so that whatever it changes in Ammoleft, Clips or the mode reaches the
        // HUD in the same frame.
        GetPlayerInput();
        RecoilController();
        _hud.Write(WeaponName, Ammoleft, Clips, counted: CurrentMode != WeaponType.knife, mode: FireModeLabel);
        WeaponMovementAnimationController();
    }

    /// <summary>
    /// A missing clip or animation component counts as not playing, so a weapon without a reload or
    /// draw clip is never held back by IsReady on its account.
    /// </summary>
    private bool IsPlayingClip(MotionClip? clip) =>
        clip is not null && WeaponAnimationComponent is not null && WeaponAnimationComponent.IsPlaying(clip.Name);

    /// <summary>
    /// No flag records a reload: it lasts as long as its clip plays, so stopping or replacing that
    /// clip also ends this state.
    /// </summary>
    internal bool IsReloading => IsPlayingClip(WeaponReloadAnimation);
    internal bool IsDrawing => IsPlayingClip(WeaponDrawAnimation);

    /// <summary>
    /// Without a movement controller the player counts as not running, and may fire.
    /// </summary>
    private bool IsRunning => PlayerMovementController is { } m && m.PlayerWalkingState == WalkingState.Running;

    // Ready: no mode switch running, neither the reload nor the draw clip playing, not running.
    private bool IsReady => CanSwitchWeaponMode && !IsReloading && !IsRunning && !IsDrawing;

    private void GetPlayerInput()
    {
        var input = PlayerInputManager.instance;
        if (input is null) return;
        // The knife is tested before the ammunition, so it strikes even with Ammoleft at 0.
        if (CurrentMode == WeaponType.knife && input.Attack && IsReady)
        {
            KnifeFire();
        }
        else if (input.Attack && Ammoleft >= 1 && IsReady)
        {
            // A mode without a case here, such as none, lets the attack pass without a shot.
            switch (CurrentMode)
            {
                case WeaponType.bullet: WeaponFire(); break;
                // Attack can still be held while a burst runs; the flag keeps a second one from
                // starting on top of it.
                case WeaponType.burst: if (!Bursting) WeaponBurstFire(); break;
                case WeaponType.shotgun: WeaponFireShotgun(); break;
                case WeaponType.launcher: WeaponFireLauncher(); break;
            }
        }
        else if (Input.GetMouseButtonDown(MouseButton.Left) && Ammoleft == 0 && Clips == 0 && IsReady
                 && !input.FreezePlayerControls && !(PlayerWeaponManager?.WeaponMovementAnimator?.IsInTransition(0) ?? false)
                 && WeaponEmptySound is not null)
        {
            // The dry click needs a fresh press, not a held button, and both counts at 0. With
            // Ammoleft 0 and Clips 2 this branch stays silent.
            WeaponAudiosource?.PlayOneShot(WeaponEmptySound, 0.4f);
        }
        // These three run whether or not an attack was handled above, and after it, so the reload
        // check sees the count that firing left.
        ReloadChecks(input);
        AimState(input);
        ModeSwitchCheck(input);
    }
}
