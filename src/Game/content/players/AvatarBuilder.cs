/*
 * Assembles the avatar of a player template in one call to Build. BuildBody creates a tree of
 * unscaled joints and hangs meshes, limb capsules and splash boxes on them, filling the visuals
 * and hitboxes lists as it goes. Build then adds the look target, weapon holder, drop body,
 * animator, rig, controller and sync scripts, and wires them to those bones and lists. The order
 * matters, because later steps are given objects made by earlier ones. Positions are in metres,
 * local to the parent joint, with +X to the body's right.
 */
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;
using Shooter.Engine.Rendering;
using Shooter.Game.Match;
using Shooter.Game.Player;

namespace Shooter.Game.Content.Players;

// The third-person body every other peer sees, built into the player's avatar root (at the feet,
// facing +Z): a 1.8 m person of generated capsules and boxes in the side's colours, jointed so the
// rig can pose it, with a hit box on every limb (the head counts double) and two splash boxes. The
// animator, rig, aim and controller go on the player's root, beside its one network view, so the
// avatar's calls and its aim stream travel on that view.
public static class AvatarBuilder
{
    /// <summary>
    /// At rest the leg joints start 0.03 below this and run 0.44 + 0.44 down, so the ankles end up
    /// 0.05 above the feet origin. Changing this or a leg length moves the ankles off that height.
    /// </summary>
    public const float HipHeight = 0.96f;
    /// <summary>
    /// The four limb lengths place the joints, size the meshes and hit boxes, and are handed to the
    /// rig in AvatarBones, so a limb is resized here and nowhere else.
    /// </summary>
    public const float UpperLegLength = 0.44f;
    public const float LowerLegLength = 0.44f;
    public const float UpperArmLength = 0.29f;
    public const float LowerArmLength = 0.27f;
    // Height of the chest joint above the feet; the look target sits level with it.
    public const float ChestHeight = HipHeight + 0.08f + 0.2f;
    /// <summary>
    /// How far in front of the avatar root the look target rests.
    /// </summary>
    public const float TargetDistance = 0.8f;

    public const float HeadMultiplier = 2f;
    public const float TorsoMultiplier = 1f;
    /// <summary>
    /// Thighs and upper arms take this factor; shins and forearms take the lower one.
    /// </summary>
    public const float UpperLimbMultiplier = 0.8f;
    public const float LowerLimbMultiplier = 0.7f;

    public static void Build(PlayerParts parts)
    {
        // Checked before anything is created, so a template without an avatar root is left
        // untouched.
        var avatar = parts.AvatarRoot ?? throw new InvalidOperationException("The player template has no avatar root.");
        var root = parts.Entity;
        var look = AvatarLook.For(parts.TemplateTeam);
        // BuildBody fills both lists and the controller is then given these same list objects.
        // Splash boxes are not entered in hitboxes.
        var visuals = new List<MeshVisual>();
        var hitboxes = new List<Collider>();
        var bones = BuildBody(avatar, look, visuals, hitboxes);

        // A child of the avatar root rather than of the chest, so that turning the chest towards
        // the target does not carry the target along.
        var target = Entity.Create("AimTarget", avatar).Transform;
        target.LocalPosition = new Vector3(0f, ChestHeight, TargetDistance);
        // A child of the chest joint, so a held weapon follows the chest as it leans and aims. At
        // rest it sits 1.24 + 0.38 = 1.62 above the feet.
        var holder = Entity.Create("ThirdPersonWeaponHolder", bones.Chest.Entity).Transform;
        // At the right shoulder: weapon models sit their butt (or a pistol's grip) here, +Z forward.
        holder.LocalPosition = new Vector3(0.12f, 0.38f, 0.08f);

        // The whole body drops as one at death; off until then so the limb boxes stay where the bones put them.
        var dropBody = avatar.AddComponent<RigidBody>(b =>
        {
            b.Enabled = false;
            b.IsKinematic = true;
            b.Mass = 60f;
            b.AngularDrag = 20f;
        });
        // A flat slab 0.1 high with its centre at 0.05, so its underside lies level with the feet.
        // It starts disabled along with the body it belongs to.
        var dropShape = avatar.AddComponent<BoxCollider>(c =>
        {
            c.Enabled = false;
            c.Size = new Vector3(0.5f, 0.1f, 0.5f);
            c.Center = new Vector3(0f, 0.05f, 0f);
        });

        var animator = root.AddComponent<ParameterAnimator>(a => a.Graph = Graph());
        // Published on parts as well, so that code holding only the PlayerParts can reach the
        // animator.
        parts.AvatarAnimator = animator;
        var rig = root.AddComponent<AvatarRig>(r =>
        {
            r.Bones = bones;
            r.Animator = animator;
        });
        // The controller gets the objects made above, so this has to stay after BuildBody, the
        // holder, the drop body and the rig.
        root.AddComponent<PlayerThirdPersonController>(c =>
        {
            c.PlayerMovementManager = parts.Movement;
            c.ThirdPersonNetView = parts.View;
            c.PlayerThirdPersonAnimator = animator;
            c.PlayerThirdPersonColliders = hitboxes;
            c.ThirdPersonRenderers = visuals;
            c.ThirdPersonWeaponHolder = holder;
            c.FirstPersonWeaponHolder = parts.FirstPersonWeapons;
            // The camera slot takes the transform of the weapon holder, and stays null when the
            // template has none.
            c.PlayerCamera = parts.WeaponHolder?.Transform;
            c.WeaponIK = true;
            c.LeftHand = bones.LeftHand;
            c.Target = target;
            c.Chest = bones.Chest;
            // Records the resting position (0, 1.24, 0.8) set above, so the target has to be
            // placed before this line.
            c.TargetDefaultValues = target.LocalPosition;
            // The same height goes to AimScript below; the two components share one target, so the
            // values must stay equal.
            c.TargetStartHeight = ChestHeight;
            c.PlayerPoseModifier = 0f;
            c.ThirdPersonModelRigidbody = dropBody;
            c.ThirdPersonModelCollider = dropShape;
            c.Rig = rig;
        });
        // Places the look target from "Aim" on every peer (the controller aims the chest).
        root.AddComponent<AimScript>(a =>
        {
            a.Target = target;
            a.TargetStartHeight = ChestHeight;
        });
        root.AddComponent<AvatarMotionSync>(s =>
        {
            s.Animator = animator;
            s.LeanPivot = parts.LeanPivot;
            // A template without a movement component falls back to a limit of 20 degrees.
            s.MaxLeanAngle = parts.Movement?.MaxLeanAngle ?? 20f;
        });
        // Comes last, when the bones exist and parts already carries the animator.
        PlayerLifeParts.Add(parts, bones);
    }

    // Parameters of the avatar's animator: movement's, the lean, and the weapon and death requests.
    public static AnimatorGraph Graph()
    {
        // Starts from a new graph on each call, so avatars do not share one. The movement
        // parameters go in first and the avatar's own are chained after them.
        var graph = PlayerAnimators.AddMovementParameters(new AnimatorGraph());
        graph.AddFloat(AvatarParameters.Lean)
            .AddFloat(AvatarParameters.Aim)
            .AddBool(AvatarParameters.Reloading)
            .AddInt(AvatarParameters.WeaponType)
            .AddTrigger(AvatarParameters.DrawWeapon)
            .AddTrigger(AvatarParameters.Shoot)
            .AddTrigger(AvatarParameters.Death);
        // Each layer has a single state and no transitions are added here; only UpperBody asks for
        // an IK pass.
        graph.AddLayer("Base").AddState("Move");
        graph.AddLayer("UpperBody", 1f, ikPass: true).AddState("Hold");
        graph.AddLayer("Reload", 1f).AddState("Reload");
        graph.AddLayer("Shoot", 1f).AddState("Shoot");
        return graph;
    }

    /// <summary>
    /// Builds the joint tree: Body holds Hips, Hips holds both legs and Spine, Spine holds Chest,
    /// and Chest holds Neck with Head and both arms. Moving a joint moves what hangs below it, hit
    /// boxes included. The returned AvatarBones carries the transforms and the lengths the rig
    /// needs to pose them.
    /// </summary>
    private static AvatarBones BuildBody(Entity avatar, AvatarLook look, List<MeshVisual> visuals, List<Collider> hitboxes)
    {
        // An extra joint at the avatar's origin, so the whole body can be moved or tilted about
        // the feet without touching the avatar root.
        var body = Joint("Body", avatar, Vector3.Zero);
        var hips = Joint("Hips", body, new Vector3(0f, HipHeight, 0f));
        Box(hips, "Pelvis", new Vector3(0f, 0.02f, 0f), new Vector3(0.34f, 0.2f, 0.22f), look.Uniform, visuals);
        // Slightly larger than the pelvis (0.35 by 0.23 against 0.34 by 0.22), so the belt stands
        // out instead of sharing its surface.
        Box(hips, "Belt", new Vector3(0f, 0.1f, 0f), new Vector3(0.35f, 0.05f, 0.23f), look.Vest, visuals);

        var (lUpper, lLower, lFoot) = Leg(hips, "Left", -0.1f, look, visuals);
        var (rUpper, rLower, rFoot) = Leg(hips, "Right", 0.1f, look, visuals);

        // This 0.08 and the chest's 0.2 are repeated in ChestHeight; change them together, or the
        // look target no longer sits level with the chest.
        var spine = Joint("Spine", hips, new Vector3(0f, 0.08f, 0f));
        Box(spine, "Belly", new Vector3(0f, 0.1f, 0f), new Vector3(0.32f, 0.22f, 0.2f), look.Uniform, visuals);
        var chest = Joint("Chest", spine, new Vector3(0f, 0.2f, 0f));
        Box(chest, "Torso", new Vector3(0f, 0.14f, 0f), new Vector3(0.42f, 0.34f, 0.23f), look.Uniform, visuals);
        // Wider and deeper than the torso box, so the vest covers it at the front, back and sides.
        Box(chest, "Vest", new Vector3(0f, 0.11f, 0.005f), new Vector3(0.44f, 0.28f, 0.27f), look.Vest, visuals);
        Box(chest, "Pouches", new Vector3(0f, 0.02f, 0.14f), new Vector3(0.3f, 0.08f, 0.04f), look.Accent, visuals);
        Box(chest, "Collar", new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.05f, 0.2f), look.Uniform, visuals);

        var neck = Joint("Neck", chest, new Vector3(0f, 0.34f, 0f));
        Shape(neck, "NeckMesh", new Vector3(0f, 0.03f, 0f), Quaternion.Identity, new Vector3(0.1f, 0.08f, 0.1f), Mesh.Cylinder, look.Skin, visuals);
        // At rest the head joint is at 1.24 + 0.34 + 0.13 = 1.71 above the feet.
        var head = Joint("Head", neck, new Vector3(0f, 0.13f, 0f));
        Shape(head, "Face", Vector3.Zero, Quaternion.Identity, new Vector3(0.2f, 0.24f, 0.22f), Mesh.Sphere, look.Skin, visuals);
        // Raised 0.05 and larger than the face, so it covers the crown and leaves the lower face
        // showing.
        Shape(head, "Helmet", new Vector3(0f, 0.05f, -0.01f), Quaternion.Identity, new Vector3(0.26f, 0.19f, 0.28f), Mesh.Sphere, look.Helmet, visuals);
        Box(head, "Brim", new Vector3(0f, 0.04f, 0.1f), new Vector3(0.22f, 0.025f, 0.08f), look.Helmet, visuals);
        Box(head, "Goggles", new Vector3(0f, 0.0f, 0.1f), new Vector3(0.17f, 0.05f, 0.04f), look.Visor, visuals);

        var (laUpper, laLower, laHand) = Arm(chest, "Left", -1f, look, visuals);
        var (raUpper, raLower, raHand) = Arm(chest, "Right", 1f, look, visuals);

        // Hit boxes in the order the death camera relies on: entry 7 is the head.
        hitboxes.Add(Hitbox(hips, new Vector3(0f, 0.02f, 0f), 0.17f, 0.3f, TorsoMultiplier, sideways: true));
        // Entries 1 to 4 are the legs, left thigh, left shin, right thigh, right shin. Entry 0 is
        // the pelvis.
        hitboxes.Add(Hitbox(lUpper, new Vector3(0f, -UpperLegLength / 2, 0f), 0.09f, UpperLegLength, UpperLimbMultiplier));
        // The box is 0.08 longer than the bone so that it laps over the knee and the ankle; the
        // foot has no hit box of its own.
        hitboxes.Add(Hitbox(lLower, new Vector3(0f, -LowerLegLength / 2, 0f), 0.075f, LowerLegLength + 0.08f, LowerLimbMultiplier));
        hitboxes.Add(Hitbox(rUpper, new Vector3(0f, -UpperLegLength / 2, 0f), 0.09f, UpperLegLength, UpperLimbMultiplier));
        hitboxes.Add(Hitbox(rLower, new Vector3(0f, -LowerLegLength / 2, 0f), 0.075f, LowerLegLength + 0.08f, LowerLimbMultiplier));
        hitboxes.Add(Hitbox(spine, new Vector3(0f, 0.1f, 0f), 0.15f, 0.3f, TorsoMultiplier, sideways: true));
        hitboxes.Add(Hitbox(chest, new Vector3(0f, 0.14f, 0f), 0.2f, 0.44f, TorsoMultiplier, sideways: true));
        // Entry 7, after the spine at 5 and the chest at 6. A new hit box belongs at the end of
        // the list, since one added earlier would shift the head.
        hitboxes.Add(Hitbox(head, new Vector3(0f, 0.02f, 0f), 0.13f, 0.3f, HeadMultiplier));
        hitboxes.Add(Hitbox(laUpper, new Vector3(0f, -UpperArmLength / 2, 0f), 0.065f, UpperArmLength, UpperLimbMultiplier));
        // Longer than the forearm for the same reason as the shin: the hand has no hit box of its
        // own.
        hitboxes.Add(Hitbox(laLower, new Vector3(0f, -LowerArmLength / 2, 0f), 0.055f, LowerArmLength + 0.08f, LowerLimbMultiplier));
        hitboxes.Add(Hitbox(raUpper, new Vector3(0f, -UpperArmLength / 2, 0f), 0.065f, UpperArmLength, UpperLimbMultiplier));
        hitboxes.Add(Hitbox(raLower, new Vector3(0f, -LowerArmLength / 2, 0f), 0.055f, LowerArmLength + 0.08f, LowerLimbMultiplier));

        // Explosions find a player by these: one for the upper and one for the lower body.
        SplashBox(chest, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.7f, 0.35f));
        // At rest this box covers heights 0.035 to 0.985 and the chest's covers 0.99 to 1.69, so
        // together they span the body without overlapping. Each follows its own joint when the
        // body is posed.
        SplashBox(hips, new Vector3(0f, -0.45f, 0f), new Vector3(0.45f, 0.95f, 0.35f));

        return new AvatarBones
        {
            Body = body.Transform, Hips = hips.Transform,
            LeftUpperLeg = lUpper.Transform, LeftLowerLeg = lLower.Transform, LeftFoot = lFoot.Transform,
            RightUpperLeg = rUpper.Transform, RightLowerLeg = rLower.Transform, RightFoot = rFoot.Transform,
            Spine = spine.Transform, Chest = chest.Transform, Neck = neck.Transform, Head = head.Transform,
            LeftUpperArm = laUpper.Transform, LeftLowerArm = laLower.Transform, LeftHand = laHand.Transform,
            RightUpperArm = raUpper.Transform, RightLowerArm = raLower.Transform, RightHand = raHand.Transform,
            UpperLegLength = UpperLegLength, LowerLegLength = LowerLegLength,
            UpperArmLength = UpperArmLength, LowerArmLength = LowerArmLength, HipHeight = HipHeight,
        };
    }

    /// <summary>
    /// Builds one leg as a chain of three joints, each the child of the one above, so bending the
    /// knee carries the foot. The side only names the two upper joints and the foot; x puts the leg
    /// left (negative) or right of the hips.
    /// </summary>
    private static (Entity Upper, Entity Lower, Entity Foot) Leg(Entity hips, string side, float x, AvatarLook look, List<MeshVisual> visuals)
    {
        var upper = Joint(side + "UpperLeg", hips, new Vector3(x, -0.03f, 0f));
        Limb(upper, UpperLegLength, 0.085f, look.Uniform, visuals);
        // Hangs on the thigh just above the knee, so it turns with the thigh and not with the
        // shin.
        Box(upper, "KneePad", new Vector3(0f, -UpperLegLength + 0.02f, 0.07f), new Vector3(0.11f, 0.1f, 0.05f), look.Vest, visuals);
        var lower = Joint(side + "LowerLeg", upper, new Vector3(0f, -UpperLegLength, 0f));
        // The shin mesh is made 0.1 shorter than the bone because the boot takes over there,
        // covering 0.25 to 0.43 below the knee. The ankle joint still sits at the full length.
        Limb(lower, LowerLegLength - 0.1f, 0.068f, look.Uniform, visuals);
        Shape(lower, "Boot", new Vector3(0f, -LowerLegLength + 0.1f, 0f), Quaternion.Identity, new Vector3(0.14f, 0.18f, 0.15f), Mesh.Box, look.Boots, visuals);
        var foot = Joint(side + "Foot", lower, new Vector3(0f, -LowerLegLength, 0f));
        Box(foot, "Sole", new Vector3(0f, -0.04f, 0.05f), new Vector3(0.13f, 0.08f, 0.28f), look.Boots, visuals);
        return (upper, lower, foot);
    }

    /// <summary>
    /// Mirrors one arm by sign: -1 puts the shoulder at x = -0.25 and 1 at 0.25. The arm hangs
    /// straight down until it is posed, with the wrist 0.29 + 0.27 = 0.56 below the shoulder.
    /// </summary>
    private static (Entity Upper, Entity Lower, Entity Hand) Arm(Entity chest, string side, float sign, AvatarLook look, List<MeshVisual> visuals)
    {
        var upper = Joint(side + "UpperArm", chest, new Vector3(0.25f * sign, 0.27f, 0f));
        Shape(upper, "Shoulder", new Vector3(0f, -0.02f, 0f), Quaternion.Identity, new Vector3(0.15f, 0.13f, 0.16f), Mesh.Sphere, look.Vest, visuals);
        Limb(upper, UpperArmLength, 0.062f, look.Uniform, visuals);
        Box(upper, "Armband", new Vector3(0f, -0.1f, 0f), new Vector3(0.135f, 0.05f, 0.135f), look.Accent, visuals);
        var lower = Joint(side + "LowerArm", upper, new Vector3(0f, -UpperArmLength, 0f));
        Limb(lower, LowerArmLength, 0.052f, look.Uniform, visuals);
        var hand = Joint(side + "Hand", lower, new Vector3(0f, -LowerArmLength, 0f));
        Box(hand, "Glove", new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.11f, 0.1f), look.Gloves, visuals);
        return (upper, lower, hand);
    }

    /// <summary>
    /// Creates an empty entity that keeps its scale of 1, so offsets of whatever hangs below it
    /// stay in metres. Meshes get entities of their own, which can be scaled without stretching the
    /// rest of the body.
    /// </summary>
    private static Entity Joint(string name, Entity parent, Vector3 at)
    {
        var e = Entity.Create(name, parent);
        e.Transform.LocalPosition = at;
        return e;
    }

    // A limb hanging down -Y from its joint: a capsule of the given length and radius.
    private static void Limb(Entity joint, float length, float radius, Material material, List<MeshVisual> visuals)
    {
        // The mesh entity is not scaled, since the capsule is generated at its real size; scaling
        // one would distort its round ends.
        var e = Entity.Create("Mesh", joint);
        e.Transform.LocalPosition = new Vector3(0f, -length / 2f, 0f);
        var v = e.AddComponent<MeshVisual>(m =>
        {
            // The added radius makes the capsule run past both joints, so neighbouring limbs
            // overlap and a bent knee or elbow shows no gap. A thigh asks for 0.44 + 0.085 =
            // 0.525.
            m.Mesh = AvatarMeshes.Capsule(radius, length + radius);
            m.Material = material;
        });
        visuals.Add(v);
    }

    private static void Box(Entity joint, string name, Vector3 at, Vector3 size, Material material, List<MeshVisual> visuals) =>
        Shape(joint, name, at, Quaternion.Identity, size, Mesh.Box, material, visuals);

    /// <summary>
    /// The size is applied as the scale of a new entity below the joint, so nothing else should be
    /// parented to that entity or it would be stretched too.
    /// </summary>
    private static void Shape(Entity joint, string name, Vector3 at, Quaternion rotation, Vector3 size, Mesh mesh, Material material, List<MeshVisual> visuals)
    {
        var e = Entity.Create(name, joint);
        e.Transform.SetLocalPositionAndRotation(at, rotation);
        e.Transform.LocalScale = size;
        visuals.Add(e.AddComponent<MeshVisual>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        }));
    }

    /// <summary>
    /// Puts a capsule on its own child entity, so it can be offset and turned without moving the
    /// joint. The collider is returned for the caller to add to the ordered list. With sideways
    /// set, height is measured across the body: the chest's 0.44 is its width.
    /// </summary>
    private static Collider Hitbox(Entity joint, Vector3 center, float radius, float height, float multiplier, bool sideways = false)
    {
        var e = Entity.Create("Hitbox", joint);
        e.Tag = "PlayerHitbox";
        e.Layer = PhysicsLayers.PlayerHitbox;
        e.Transform.LocalPosition = center;
        // Trunk boxes lie across the body, so their capsule runs from side to side.
        if (sideways) e.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        // The factor sits on the same entity as the collider, so code that hits the collider can
        // read it from there.
        e.AddComponent<PlayerBodyPartMultiplier>(m => m.DamageModifier = multiplier);
        // Query-only: rays, explosions and movers read hit boxes where the bones are; the simulation never needs them.
        return e.AddComponent<CapsuleCollider>(c =>
        {
            c.QueryOnly = true;
            c.Radius = radius;
            c.Height = height;
        });
    }

    /// <summary>
    /// Adds a box that shares the limb boxes' layer but has its own tag, which is what tells the
    /// two kinds apart in a query. It carries no damage factor, and nothing is returned because the
    /// controller's list holds limb boxes only.
    /// </summary>
    private static void SplashBox(Entity joint, Vector3 center, Vector3 size)
    {
        var e = Entity.Create("SplashHitbox", joint);
        e.Tag = "PlayerSplashHitbox";
        e.Layer = PhysicsLayers.PlayerHitbox;
        e.Transform.LocalPosition = center;
        e.AddComponent<BoxCollider>(c =>
        {
            c.QueryOnly = true;
            // Unlike the limb capsules, this one is marked as a trigger.
            c.IsTrigger = true;
            c.Size = size;
        });
    }
}
