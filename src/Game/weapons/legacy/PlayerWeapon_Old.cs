using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;
using Shooter.Game.Player;

namespace Shooter.Game.Weapons;

// The older, self-contained first-person weapon: it reads the fire input itself, fires one straight
// hit-scan ray per shot with a random damage, can fire explosive bullets, aims through its first
// scope, recoils only the camera and can fire in a loop (continuous sound and clip). It runs whenever
// its entity is active on the local player's rig; the weapon manager carries it in a slot like any
// weapon (PlayerWeaponManager.Legacy.cs). Firing lives in PlayerWeapon_Old.Firing.cs, reload, aim,
// recoil and HUD in PlayerWeapon_Old.Handling.cs.
public sealed partial class PlayerWeapon_Old : Component
{
    public string WeaponName = "";
    public int WeaponID;
    public int WeaponMinDamage;
    public int WeaponMaxDamage;
    public float WeaponFireRate = 0.1f;
    public float WeaponQuickDrawTime = 0.75f;
    public int CurrentMagazineAmmo;
    public int CurrentClips;
    public int MaxAmmoPerClip = 30;
    public int MaxWeaponClips = 4;
    public float WeaponMaxRange;
    public float WeaponDropOffRange;
    public WeaponAttachment WeaponAttachments = new();
    public WeaponFireType WeaponFiringType = WeaponFireType.Automatic;
    public BulletType WeaponBulletType = BulletType.Bullet;
    public int ExplosionRadius = 5;
    public bool IsAiming;
    public bool LoopedFire;
    public bool IsFireLoop;
    public int WeaponLayerMask;
    public Vector3 RecoilRotation;
    public Vector3 RecoilKickback;
    public Transform? WeaponBarrel;
    public MuzzleFlash? MuzzleFlash;
    public ParticleBurst? Tracer;
    public ParticleBurst? ShellEject;
    public Vector3 WeaponOffset;
    public MeshVisual[] WeaponRenderers = [];
    public ClipPlayer? WeaponAnimationComponent;
    public MotionClip? WeaponIdle;
    public MotionClip? WeaponDraw;
    public MotionClip? WeaponFire;
    public MotionClip? WeaponFireLoop;
    public MotionClip? WeaponReload;
    public SoundSource? WeaponAudioSource;
    public SoundClip? WeaponDrawSound;
    public SoundClip[] WeaponFireSounds = [];
    public SoundClip? WeaponFireLoopSound;
    public SoundClip? WeaponReloadSound;
    private PlayerMovementController? PlayerMovementManager;
    private float ShootTimer;
    private Vector3 CurrentRecoil1;
    private Vector3 CurrentRecoil2;
    private Vector3 CurrentRecoil3;
    private Vector3 CurrentRecoil4;
    private Transform? WeaponHolder;
    private Camera? PlayerCamera;

    // The avatar's network view (the player root's one view): it carries the third-person calls.
    private NetView? _thirdPersonView;
    // Whether the fire control was held in the previous frame: a semi-automatic shot needs a fresh press.
    private bool _attackWasHeld;

    // Read by tests and logs: state the component keeps private.
    internal Vector3 RotationRecoil => CurrentRecoil2;
    internal float NextShotTime => ShootTimer;
    internal bool IsReloading => IsPlayingClip(WeaponReload);
    internal bool IsDrawing => IsPlayingClip(WeaponDraw);
    internal bool ReloadPending => IsCallPending(nameof(WaitTillReload));

    protected override void OnEnable()
    {
        _thirdPersonView = Transform.Root.Entity.GetComponent<PlayerThirdPersonController>()?.ThirdPersonNetView
            ?? Transform.Root.Entity.GetComponent<NetView>();
        // The press of a semi-automatic weapon is taken from the held control, which the input manager
        // reports while IsAuto is set (whatever the command's source: mouse, touch, script or bot).
        if (WeaponFiringType is WeaponFireType.Automatic or WeaponFireType.SemiAutomatic && PlayerInputManager.instance is { } input)
            input.IsAuto = true;
        _attackWasHeld = true;
        _hud.Forget();
    }

    // Put away, dead or switched off: whatever loop runs ends here and on the other peers, and a reload
    // under way is abandoned (it neither refills nor uses a magazine).
    protected override void OnDisable()
    {
        StopWeapon();
        if (ReloadPending)
        {
            CancelCall(nameof(WaitTillReload));
            SendToAvatar("FinishReload", Net.CallTarget.All);
        }
    }

    protected override void OnStart()
    {
        var root = Transform.Root.Entity;
        WeaponHolder = Transform.Parent;
        PlayerCamera = root.GetComponentInChildren<Camera>(includeInactive: true);
        PlayerMovementManager = root.GetComponent<PlayerMovementController>();
        WeaponAudioSource = Transform.Parent?.Entity.GetComponent<SoundSource>();
        if (WeaponFireLoopSound is not null && WeaponAudioSource is not null) WeaponAudioSource.Clip = WeaponFireLoopSound;
    }

    protected override void OnUpdate()
    {
        SetFiringMode(WeaponFiringType);
        GetPlayerInput();
        _hud.Write(WeaponName, CurrentMagazineAmmo, CurrentClips);
        RecoilController();
    }

    private bool IsPlayingClip(MotionClip? clip) =>
        clip is not null && WeaponAnimationComponent is not null && WeaponAnimationComponent.IsPlaying(clip.Name);

    private bool IsRunning => PlayerMovementManager is { PlayerWalkingState: WalkingState.Running };

    // Semi-automatic weapons fire on the frame the control goes down, automatic ones while it is held;
    // shotgun and other kinds leave the input manager's value as it is.
    private void SetFiringMode(WeaponFireType FireMode)
    {
        var input = PlayerInputManager.instance;
        if (input is null || input.FreezePlayerControls) return;
        bool held = input.Attack;
        switch (FireMode)
        {
            case WeaponFireType.SemiAutomatic: input.Attack = held && !_attackWasHeld; break;
            case WeaponFireType.Automatic: input.Attack = held; break;
        }
        _attackWasHeld = held;
    }

    private void GetPlayerInput()
    {
        var input = PlayerInputManager.instance;
        if (input is null) return;
        if (input.Attack && !IsReloading && !IsDrawing && CurrentMagazineAmmo >= 1 && !IsRunning)
            FireWeapon();
        else if (!IsDrawing)
            StopWeapon();

        // A manual reload does not ask whether the magazine is full: it uses up a spare magazine.
        if ((input.Reload && CurrentClips >= 1) || (CurrentMagazineAmmo == 0 && CurrentClips >= 1))
            ReloadWeapon();

        if (input.Aim && !IsReloading && !IsRunning)
        {
            AimWeapon(true);
            input.AimSpeedModifier = FirstScope.ScopeAimSpeedModifier;
        }
        else
        {
            AimWeapon(false);
            input.AimSpeedModifier = 1f;
        }
    }

    private WeaponScope FirstScope => WeaponAttachments.WeaponScopes.Length > 0
        ? WeaponAttachments.WeaponScopes[0]
        : throw new InvalidOperationException($"{WeaponName} has no scope; a legacy weapon aims through its first scope.");

    private void SendToAvatar(string call, Net.CallTarget target)
    {
        if (_thirdPersonView is { IsDestroyed: false } view && !view.Entity.IsDestroyed) view.Call(call, target);
    }
}
