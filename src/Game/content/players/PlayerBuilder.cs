/*
 * Assembles a complete player entity in code, so no scene or asset file describes the hierarchy.
 * PlayerTemplates registers Build once per side, and each call returns a new root. Build creates
 * the components and child entities in dependency order and records the ones that later steps need
 * in PlayerParts, which serves as the shared workspace: the audio, view and legs helpers fill it,
 * the movement controller is wired from it, and the avatar, weapon and vehicle steps receive it
 * last. Positions are local to the root at the middle of the standing capsule, so the feet are at
 * -0.9 and the top at 0.9.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Audio;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Network;
using Shooter.Game.Player;
using Shooter.Game.UI;

namespace Shooter.Game.Content.Players;

/// <summary>
/// Builds one player entity for a side. The root sits at the middle of the standing capsule:
/// <code>
/// {Side}TeamPlayer        tag "Player": NetView, stream, CharacterMover (off), PlayerMovementController (off),
///                         MouseLook, PlayerStats, PlayerParts
///   Head                  eye height above the middle
///     PlayerWeaponHolder  inactive until the owner spawns; pitch, lowered when crouching
///       LeanPivot         rolled when leaning, below the eye so a lean moves the view sideways
///         CameraRig       camera run and land clips
///           PlayerCamera  the first-person camera
///             FirstPersonWeapons
///   PlayerLegs            inactive; the owner's legs
///   Avatar                the body the other peers see
///   NameTagAnchor         above the head
///   FootstepAudio, GearAudio
/// </code>
/// </summary>
public static class PlayerBuilder
{
    public const float StandingHeight = 1.8f;
    /// <summary>
    /// Crouching takes 1.0 off the height, so the centre drops by 0.5 and the capsule spans -0.9 to
    /// -0.1 around the root instead of -0.9 to 0.9.
    /// </summary>
    public const float CrouchedHeight = 0.8f;
    public const float Radius = 0.35f;
    /// <summary>
    /// Puts the eye 0.9 + 0.7 = 1.6 above the feet, 0.2 under the top of the standing capsule.
    /// </summary>
    public const float EyeAboveMiddle = 0.7f;
    /// <summary>Spawn points mark the feet; the root is placed this far above them.</summary>
    public const float FeetToRoot = StandingHeight * 0.5f + 0.02f;
    /// <summary>
    /// The length of the lever a lean swings the view on: a 10 degree roll moves the eye sideways
    /// by 0.55 * sin(10°), about 0.1. A larger value gives more sideways travel for the same roll.
    /// </summary>
    public const float LeanPivotBelowEye = 0.55f;

    /// <summary>
    /// Gives both the key PlayerTemplates registers and the name of the built root, so the two
    /// can't drift apart. Any value other than red or blue gets the template for players without a
    /// team.
    /// </summary>
    public static string TemplateName(Team team) => team switch
    {
        Team.red => MatchSetup.RedTeamPlayerTemplate,
        Team.blue => MatchSetup.BlueTeamPlayerTemplate,
        _ => MatchSetup.NoneTeamPlayerTemplate,
    };

    /// <summary>
    /// The order matters, because each step reads references that earlier ones stored in
    /// PlayerParts. Moving a step up can hand a component a null that nothing fills in later.
    /// </summary>
    public static Entity Build(Team team)
    {
        var root = Entity.Create(TemplateName(team));
        root.Tag = "Player";
        root.Layer = PhysicsLayers.Player;
        var parts = root.AddComponent<PlayerParts>(p => p.TemplateTeam = team);

        parts.View = root.AddComponent<NetView>();
        root.AddComponent<NetTransformSync>(s => s.YawOnly = true);
        parts.Mover = root.AddComponent<CharacterMover>(m =>
        {
            m.Enabled = false;
            m.Height = StandingHeight;
            m.Radius = Radius;
            m.SlopeLimit = 45f;
            m.StepOffset = 0.35f;
        });

        var stats = root.AddComponent<PlayerStats>();
        root.AddComponent<PlayerStreamGate>(g => (g.View, g.Stats) = (parts.View, stats));
        root.AddComponent<PlayerRestLog>(l => l.View = parts.View);
        BuildAudio(root, parts, stats);
        BuildView(root, parts);
        BuildLegs(root, parts);

        parts.AvatarRoot = Entity.Create("Avatar", root);
        // The avatar's origin is at the feet, 0.9 below the root, unlike the root's own origin at
        // the middle of the body.
        parts.AvatarRoot.Transform.LocalPosition = new Vector3(0, -StandingHeight * 0.5f, 0);
        parts.NameTagAnchor = Entity.Create("NameTagAnchor", root).Transform;
        // 0.9 + 0.35 = 1.25 above the root, which leaves the anchor 0.35 clear of the standing
        // capsule's top.
        parts.NameTagAnchor.LocalPosition = new Vector3(0, StandingHeight * 0.5f + 0.35f, 0);

        parts.Look = root.AddComponent<MouseLook>();
        // Needs BuildView and BuildLegs to have run: the camera, weapon holder, lean pivot and
        // legs are copied from PlayerParts here.
        parts.Movement = root.AddComponent<PlayerMovementController>(m =>
        {
            m.Enabled = false;
            m.PlayerMouseLook = parts.Look;
            m.PlayerCamera = parts.Camera!.Transform;
            m.PlayerWeaponHolder = parts.WeaponHolder!.Transform;
            m.LeaningPivotTransform = parts.LeanPivot;
            m.PlayerStatistics = stats;
            m.PlayerLegs = parts.Legs;
            m.PlayerLegsAnimator = parts.LegsAnimator;
            m.PlayerNetView = parts.View;
            m.controller = parts.Mover;
            m.NormalGravity = 20f;
            m.PlayerNormalHeight = StandingHeight;
            m.PlayerCrouchedHeight = CrouchedHeight;
            // The crouched capsule keeps its feet where the standing one had them.
            m.PlayerCenterOffset = new Vector3(0, -(StandingHeight - CrouchedHeight) * 0.5f, 0);
            m.PlayerCameraOffset = new Vector3(0, -0.85f, 0);
        });
        // The camera's parent is CameraRig, which holds the ClipPlayer. Putting another entity
        // between them, or dropping either clip from BuildView, breaks these lookups. Fetching the
        // clips by name hands movement the rig's own instances, whereas calling
        // PlayerClips.CameraRun() again would create a separate one.
        var cameraClips = parts.Camera!.Entity.Transform.Parent!.Entity.GetComponent<ClipPlayer>()!;
        parts.Movement.PlayerCameraAnimationComponent = cameraClips;
        parts.Movement.PlayerCameraRun = cameraClips[PlayerClips.CameraRunName]!.Clip;
        parts.Movement.PlayerCameraLand = cameraClips[PlayerClips.CameraLandName]!.Clip;

        // The avatar goes before the weapons because the weapon manager looks up the root's
        // PlayerThirdPersonController as it is configured. Both come after movement, since the
        // weapon step stores its manager on parts.Movement.
        AvatarBuilder.Build(parts);
        PlayerWeaponParts.Add(parts);
        PlayerVehicleParts.Add(parts);
        // Has to wait for the avatar step; when the controller was configured above, there was no
        // avatar animator to give it.
        parts.Movement.PlayerThirdPersonAnimator = parts.AvatarAnimator;
        return root;
    }

    /// <summary>
    /// Creates the two sound sources and gives them to the stats together with their clips. The
    /// clips and arrays from PlayerClips are shared by every player, so changing an array's
    /// contents here would change it for all of them.
    /// </summary>
    private static void BuildAudio(Entity root, PlayerParts parts, PlayerStats stats)
    {
        parts.FootstepAudio = Entity.Create("FootstepAudio", root).AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 40f;
        });
        // Steps sound from the feet, while the gear source stays at the root, in the middle of the
        // body.
        parts.FootstepAudio.Transform.LocalPosition = new Vector3(0, -StandingHeight * 0.5f, 0);
        parts.GearAudio = Entity.Create("GearAudio", root).AddComponent<SoundSource>(s =>
        {
            s.SpatialBlend = 1f;
            s.MaxDistance = 25f;
        });
        stats.FootstepAudiosource = parts.FootstepAudio;
        stats.FootstepSounds = PlayerClips.Footsteps;
        stats.PlayerWaterWadeSound = PlayerClips.WaterWade;
        stats.PlayerGearAudioSource = parts.GearAudio;
        stats.GearPlayerLandSound = PlayerClips.Land;
        stats.PlayerSprintBreathSounds = PlayerClips.SprintBreaths;
    }

    private static void BuildView(Entity root, PlayerParts parts)
    {
        var head = Entity.Create("Head", root);
        head.Transform.LocalPosition = new Vector3(0, EyeAboveMiddle, 0);
        var holder = Entity.Create("PlayerWeaponHolder", head);
        holder.SetActive(false);
        parts.WeaponHolder = holder;

        var lean = Entity.Create("LeanPivot", holder);
        // The pivot goes down by the same amount the rig below it goes up, so without a lean the
        // two cancel and the camera sits exactly at the head. Change both together or the resting
        // eye height shifts.
        lean.Transform.LocalPosition = new Vector3(0, -LeanPivotBelowEye, 0);
        parts.LeanPivot = lean.Transform;

        var rig = Entity.Create("CameraRig", lean);
        rig.Transform.LocalPosition = new Vector3(0, LeanPivotBelowEye, 0);
        var clips = rig.AddComponent<ClipPlayer>();
        clips.AddClip(PlayerClips.CameraRun());
        clips.AddClip(PlayerClips.CameraLand());

        var camera = Entity.Create("PlayerCamera", rig);
        parts.Camera = camera.AddComponent<Camera>(c =>
        {
            // The player's chosen hip field of view; aiming eases away from it and back.
            c.FieldOfView = PlayerSettings.Of(World.Current).FieldOfView;
            c.NearClip = 0.05f;
            c.Depth = 1f;
        });
        // Being under the camera, the weapons follow its pitch, lean and clip motion without code
        // of their own.
        parts.FirstPersonWeapons = Entity.Create("FirstPersonWeapons", camera).Transform;
    }

    private static void BuildLegs(Entity root, PlayerParts parts)
    {
        var legs = Entity.Create("PlayerLegs", root);
        legs.SetActive(false);
        // Hips just below the middle, a little behind the eye so the legs show only when looking down.
        legs.Transform.LocalPosition = new Vector3(0, -0.05f, -0.12f);
        parts.Legs = legs;
        parts.LegsAnimator = legs.AddComponent<ParameterAnimator>(a => a.Graph = PlayerAnimators.Legs());
        var trousers = new Material(new Color(0.22f, 0.24f, 0.2f));
        var boots = new Material(new Color(0.12f, 0.1f, 0.08f));
        var pose = legs.AddComponent<FirstPersonLegs>(l => l.Animator = parts.LegsAnimator);
        (pose.LeftThigh, pose.LeftShin) = Leg(legs, "Left", -0.11f, trousers, boots);
        (pose.RightThigh, pose.RightShin) = Leg(legs, "Right", 0.11f, trousers, boots);
    }

    /// <summary>
    /// Builds one leg as a chain of joints, thigh to shin to foot, so turning the thigh carries
    /// everything below it. From hips at -0.05, two 0.42 segments put the foot joint at -0.89, just
    /// above the capsule's bottom at -0.9. Only the thigh and shin are returned, for
    /// FirstPersonLegs to pose.
    /// </summary>
    private static (Transform Thigh, Transform Shin) Leg(Entity hips, string side, float x, Material cloth, Material boot)
    {
        // Each length sets both the box's size and the offset of the next joint, which keeps knee
        // and ankle at the ends of their segments.
        const float thighLength = 0.42f, shinLength = 0.42f;
        var thigh = Entity.Create(side + "Thigh", hips);
        thigh.Transform.LocalPosition = new Vector3(x, 0, 0);
        Part(thigh, new Vector3(0.15f, thighLength, 0.16f), FirstPersonLegs.Hang(thighLength), cloth);
        var shin = Entity.Create(side + "Shin", thigh);
        shin.Transform.LocalPosition = new Vector3(0, -thighLength, 0);
        Part(shin, new Vector3(0.13f, shinLength, 0.14f), FirstPersonLegs.Hang(shinLength), cloth);
        var foot = Entity.Create(side + "Foot", shin);
        foot.Transform.LocalPosition = new Vector3(0, -shinLength, 0.05f);
        Part(foot, new Vector3(0.13f, 0.08f, 0.26f), Vector3.Zero, boot);
        return (thigh.Transform, shin.Transform);
    }

    /// <summary>
    /// The box gets its own child entity so that its scale stays off the joint; scaling the joint
    /// itself would also stretch the segments hanging from it. The offset shifts the box relative
    /// to the point it turns around.
    /// </summary>
    private static void Part(Entity joint, Vector3 size, Vector3 offset, Material material)
    {
        var e = Entity.Create("Mesh", joint);
        e.Transform.LocalPosition = offset;
        e.Transform.LocalScale = size;
        e.AddComponent<MeshVisual>(v =>
        {
            v.Mesh = Mesh.Box;
            v.Material = material;
        });
    }
}
