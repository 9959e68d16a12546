using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Network;

namespace Shooter.Game.Player;

// The full-body avatar the other peers see: hidden (and not collidable) on its owner's screen, its
// chest aimed where the owner looks, holding a third-person model of the owner's weapon, and playing
// shots, reloads, draws and the death fall on request of the owner's peer. Its only stream is the
// aim value, one float per tick.
public sealed partial class PlayerThirdPersonController : Component
{
    public Component? PlayerMovementManager;
    public NetView? ThirdPersonNetView;
    public ParameterAnimator? PlayerThirdPersonAnimator;
    public List<RigidBody> PlayerThirdPersonRigidbodies = [];
    public List<Collider> PlayerThirdPersonColliders = [];
    public List<MeshVisual> ThirdPersonRenderers = [];
    public Transform? ThirdPersonWeaponHolder;
    public Transform? FirstPersonWeaponHolder;
    public Transform? PlayerCamera;
    public Entity? ThirdPersonWorldWeapon;
    public float SyncedAimangle;
    public bool WeaponIK;
    public Transform? LeftHand;
    public Vector3 Offset;
    public bool UseTarget = true;
    public Transform? Target;
    public Transform? Chest;
    public Vector3 TargetDefaultValues;
    public float TargetStartHeight = 0.5f;
    public float PlayerPoseModifier = 0.3f;
    public RigidBody? ThirdPersonModelRigidbody;
    public Collider? ThirdPersonModelCollider;
    public bool PlayDrawAnimation;

    // The procedural body that shows the animator's state.
    public AvatarRig? Rig;

    // This avatar belongs to the local peer's own player.
    public bool IsOwnAvatar => PlayerIdentity.IsLocalPlayersOwn(ThirdPersonNetView);

    protected override void OnCreate()
    {
        ThirdPersonNetView ??= GetComponent<NetView>();
        PlayerThirdPersonAnimator ??= GetComponent<ParameterAnimator>();
        Rig ??= GetComponent<AvatarRig>();
    }

    protected override void OnStart()
    {
        if (!IsOwnAvatar) return;
        ShowPlayerModel(false);
        SetPlayerModelColliders(false);
    }

    public void ShowPlayerModel(bool Toggle)
    {
        foreach (var r in ThirdPersonRenderers)
            if (r is not null && !r.IsDestroyed) r.Enabled = Toggle;
        ThirdPersonWorldWeapon?.SetActive(Toggle);
    }

    public void SetPlayerModelColliders(bool Toggle)
    {
        foreach (var c in PlayerThirdPersonColliders)
        {
            if (c is null || c.IsDestroyed) continue;
            c.IsTrigger = false;
            c.Enabled = Toggle;
        }
        foreach (var body in PlayerThirdPersonRigidbodies)
            if (body is not null && !body.IsDestroyed) body.IsKinematic = !Toggle;
    }

    // The owner's death, called by the health code: the camera rides the falling body, and every
    // peer is told to play the fall. Nothing happens for a player who dies in a vehicle.
    public void ThirdPersonPlayerKilled()
    {
        var game = Match.GameManager.instance;
        if (game is not null && game.InVehicle) return;
        if (PlayerCamera is not null && PlayerThirdPersonColliders.Count > 7 && PlayerThirdPersonColliders[7] is { IsDestroyed: false } follow)
            PlayerCamera.SetParent(follow.Transform, keepWorldPose: true);
        ThirdPersonNetView?.Call("OnThirdPersonDeath", Net.CallTarget.All);
    }

    // Depth-first, in child order: active children carrying the tag, then their own matches.
    public static List<Entity> FindEntitiesWhitTag_WhithParent(Transform parent, string tag)
    {
        var found = new List<Entity>();
        Collect(parent, tag, found);
        return found;
    }

    private static void Collect(Transform parent, string tag, List<Entity> found)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.Entity.CompareTag(tag) && child.Entity.ActiveInHierarchy) found.Add(child.Entity);
            if (child.ChildCount > 0) Collect(child, tag, found);
        }
    }
}
