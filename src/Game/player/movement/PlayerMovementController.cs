using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Game.Match;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

/// <summary>
/// Moves the owner's body with the capsule mover: walk, sprint, crouch, jump (one jump per press
/// and never on the landing frame), slides, air control, falls with fall damage, lean and look. It
/// also drives the movement parameters of the legs and avatar animators, the camera's run and land
/// clips and the step, wading and breathing sounds. Enabled only on the owner's copy.
/// </summary>
public sealed partial class PlayerMovementController : Component
{
    public MouseLook? PlayerMouseLook;
    public Transform? PlayerCamera;
    public Transform? PlayerWeaponHolder;
    /// <summary>The weapon manager of this player (set by the weapon parts).</summary>
    public Weapons.PlayerWeaponManager? PlayerWeaponManager;
    /// <summary>The avatar's animator, which receives the movement parameters before the legs do.</summary>
    public ParameterAnimator? PlayerThirdPersonAnimator;
    public PlayerStats? PlayerStatistics;
    public Entity? PlayerLegs;
    public ParameterAnimator? PlayerLegsAnimator;
    public NetView? PlayerNetView;
    public float walkSpeed = 6f;
    public float runSpeed = 11f;
    public bool InWater;
    public bool limitDiagonalSpeed = true;
    private Vector3 moveDirection;
    private bool grounded;
    public CharacterMover? controller;
    private Transform? myTransform;
    private float PlayerMovementSpeed = 6f;
    public float PlayerMovementVelocity;
    private RayHit hit;
    private bool hasHit;
    public float NormalGravity = 20f;
    public WalkingState PlayerWalkingState;
    public float jumpSpeed = 8f;
    public float gravity = 20f;
    public float fallingDamageThreshold = 10f;
    private float fallStartLevel;
    private bool falling;
    public bool WasStanding;
    private float slideLimit;
    public PlayerStance PlayerStanceState;
    public Vector3 PlayerCenterOffset;
    public Vector3 PlayerCameraOffset;
    public float PlayerNormalHeight = 1.8f;
    public float PlayerCrouchSpeed = 3f;
    public float PlayerCrouchedHeight = 0.8f;
    public Transform? LeaningPivotTransform;
    public bool isLeaning;
    public float LeanSpeed = 100f;
    public float MaxLeanAngle = 20f;
    private float CurrentLeanAngle;
    public bool slideWhenOverSlopeLimit;
    public bool slideOnTaggedObjects;
    public float slideSpeed = 12f;
    public bool airControl;
    public float antiBumpFactor = 0.75f;
    public int antiBunnyHopFactor = 1;
    private float rayDistance;
    private Vector3 contactPoint;
    private bool playerControl;
    private int jumpTimer;
    public ClipPlayer? PlayerCameraAnimationComponent;
    public MotionClip? PlayerCameraLand;
    public MotionClip? PlayerCameraRun;

    /// <summary>What the ground probe may hit: world geometry, not players, hit boxes, triggers or water.</summary>
    public const int GroundMask = PhysicsLayers.DefaultMask
        & ~(1 << PhysicsLayers.Player) & ~(1 << PhysicsLayers.PlayerHitbox)
        & ~(1 << PhysicsLayers.Trigger) & ~(1 << PhysicsLayers.Water);

    // Read by tests and the benchmark; the rules keep these private to the controller.
    internal float LeanAngle => CurrentLeanAngle;
    internal bool IsGrounded => grounded;
    internal bool IsFalling => falling;
    internal float FallStartLevel => fallStartLevel;
    internal int JumpTimer => jumpTimer;
    internal Vector3 MoveDirection => moveDirection;
    internal float MovementSpeed => PlayerMovementSpeed;

    protected override void OnCreate()
    {
        if (PlayerMouseLook is not null && PlayerWeaponHolder is not null) PlayerMouseLook.Init(Transform, PlayerWeaponHolder);
    }

    protected override void OnStart()
    {
        PlayerLegs?.SetActive(true);
        myTransform = Transform;
        PlayerMovementSpeed = walkSpeed;
        var mover = RequireMover();
        rayDistance = mover.Height * 0.5f + mover.Radius;
        slideLimit = mover.SlopeLimit - 0.1f;
        jumpTimer = antiBunnyHopFactor;
    }

    protected override void OnUpdate()
    {
        var input = PlayerInputManager.instance;
        var command = input is null ? default : new Command(input);
        RotateView(command);
        PlayerLeaning(command);
        PlayerMovement(command);
    }

    protected override void OnPhysicsStep()
    {
        if (controller is not null) PlayerMovementVelocity = controller.Velocity.Length();
    }

    protected override void OnMoverHit(in MoverHit moverHit) => contactPoint = moverHit.Point;

    // Messages from the water volume.
    public void PlayerEnterWater() => InWater = true;

    public void PlayerExitWater() => InWater = false;

    private void RotateView(in Command input)
    {
        if (PlayerMouseLook is null || PlayerWeaponHolder is null) return;
        PlayerMouseLook.LookRotation(Transform, PlayerWeaponHolder, input.MouseX, input.MouseY);
    }

    private void PlayerLeaning(in Command input)
    {
        // Shift is the sprint key: leaning is off while it is held.
        float target = input.LeanLeft && !input.Sprint ? MaxLeanAngle
            : input.LeanRight && !input.Sprint ? -MaxLeanAngle
            : 0f;
        isLeaning = target != 0f;
        float step = LeanSpeed * Time.DeltaTime;
        float delta = Rotations.Wrap180(target - CurrentLeanAngle);
        if (delta == -180f) delta = 180f;
        CurrentLeanAngle = MathF.Abs(delta) <= step ? target : CurrentLeanAngle + MathF.Sign(delta) * step;
        if (LeaningPivotTransform is not null)
            LeaningPivotTransform.LocalRotation = Rotations.AngleAxis(CurrentLeanAngle, Vector3.UnitZ);
    }

    private CharacterMover RequireMover() =>
        controller ?? throw new InvalidOperationException($"{this} has no character mover wired (controller is null).");

    /// <summary>The per-player command as this component reads it: a copy of the input manager's fields.</summary>
    private readonly struct Command(PlayerInputManager m)
    {
        public readonly float InputX = Usable.OrZero(m.InputX);
        public readonly float InputY = Usable.OrZero(m.InputY);
        public readonly float MouseX = m.MouseX;
        public readonly float MouseY = m.MouseY;
        public readonly bool Jump = m.Jump;
        public readonly bool Sprint = m.Sprint;
        public readonly bool Crouch = m.Crouch;
        public readonly bool LeanLeft = m.LeanLeft;
        public readonly bool LeanRight = m.LeanRight;
    }
}
