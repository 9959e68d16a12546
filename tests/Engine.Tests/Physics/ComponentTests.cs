/*
 * Exercises the physics components against a real stepped world, from rays and overlaps to
 * triggers, collisions, movers, wheels and kinematic bodies. Every test gets a harness and one
 * world from Start, holds the harness in a using variable, and builds its scene inside peer.Do,
 * mostly with Box. Time passes only through peer.Step or h.RunFor, so a test that needs simulation
 * splits its setup and its checks into separate Do calls and carries entities across in captured
 * locals. ContactLog and Exploder are the probes: the first records what the engine tells an
 * entity, the second changes the world from inside a collision handler. Expected numbers follow
 * from the scene's geometry, usually a box centre plus or minus half its size.
 */
using System.Numerics;
using Shooter.Engine.Physics;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Physics;

// Inside Shooter.Engine the name Physics means the namespace; game code (Shooter.Game) needs no alias.
using Physics = Shooter.Engine.Physics.Physics;

/// <summary>Writes down every physics notification its entity receives.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Trigger and collision lines share this list in order of arrival, which lets a test compare
    /// the whole sequence at once. Mover hits are kept apart in MoverHits and add no line here.
    /// </summary>
    public List<string> Lines { get; } = new();
    public List<CollisionInfo> Collisions { get; } = new();
    public List<MoverHit> MoverHits { get; } = new();
    public List<string> OtherTags { get; } = new();

    /// <summary>
    /// Stores the other side in three forms: a readable line, its tag as it stood at the moment of
    /// entry, and the component itself, so a test can check exactly which component was passed.
    /// Exits leave only a line.
    /// </summary>
    protected override void OnTriggerEnter(Component other)
    {
        Lines.Add($"{Name} enter {other.Name}");
        OtherTags.Add(other.Tag);
        Others.Add(other);
    }

    /// <summary>
    /// Holds the component handed to the enter handler, so a test can tell a collider from a mover
    /// on the same entity.
    /// </summary>
    public List<Component> Others { get; } = new();

    protected override void OnTriggerExit(Component other) => Lines.Add($"{Name} exit {other.Name}");

    protected override void OnCollisionEnter(in CollisionInfo collision)
    {
        Collisions.Add(collision);
        Lines.Add($"{Name} hit {collision.Entity.Name}");
    }

    protected override void OnMoverHit(in MoverHit hit) => MoverHits.Add(hit);
}

/// <summary>Explodes like a rocket: on its first contact it places a blast volume and removes itself.</summary>
public sealed class Exploder : Component
{
    /// <summary>
    /// Counts handler calls rather than blasts found in the world, so a second contact after the
    /// entity was destroyed would show up as 2.
    /// </summary>
    public int Explosions { get; private set; }
    public List<Component> Struck { get; } = new();

    /// <summary>
    /// Does three risky things while a contact is being delivered: creates an entity with a
    /// collider, runs a query, and destroys the entity that owns this handler. Destroy comes last
    /// because the steps before it still use this component's World and the collision data.
    /// </summary>
    protected override void OnCollisionEnter(in CollisionInfo collision)
    {
        Explosions++;
        // Entity means the type here, since Create is static, while Entity.Destroy below goes
        // through this component's own Entity property. C# allows both readings of the same name.
        var blast = Entity.Create("blast");
        blast.Transform.Position = collision.Point;
        blast.AddComponent<SphereCollider>(s => { s.Radius = 1; s.IsTrigger = true; });
        // The query runs inside the handler and fills Struck with whatever lies within 4 units of
        // the contact point, which must include the wall that was hit.
        PhysicsScene.Of(World).OverlapSphere(collision.Point, 4, Struck);
        Entity.Destroy();
    }
}

public class ComponentTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which each test does with a using
    /// variable. With a frame time of 0.02, RunFor(0.5f) covers 25 frames and RunFor(2) covers 100.
    /// </summary>
    private static (WorldHarness Harness, TestWorld Peer) Start()
    {
        var h = new WorldHarness(frameTime: 0.02f);
        return (h, h.AddWorld());
    }

    /// <summary>
    /// Layer, tag and position are set before the collider is added, so the collider starts out
    /// with its final values. Size is the full edge length: a box at z = 6 with size 1 has its near
    /// face at 5.5. Must be called inside peer.Do, as the tests do.
    /// </summary>
    private static Entity Box(string name, Vector3 position, Vector3 size, int layer = PhysicsLayers.Default, string tag = Tags.Untagged, bool trigger = false)
    {
        var e = Entity.Create(name);
        e.Layer = layer;
        e.Tag = tag;
        e.Transform.Position = position;
        e.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.IsTrigger = trigger;
        });
        return e;
    }

    /// <summary>
    /// The entity sits at z = 5 and the ray starts at the origin, so each distance is 5 minus the
    /// reach of the shape towards the ray. Default box, sphere and capsule reach 0.5, giving 4.5; a
    /// scale of 2 doubles the box's reach to 1, giving 4; the mesh is flat at local z = 0, giving
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("box", 4.5f)]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("mesh", 5f)]
    [InlineData("scaled box", 4f)]
    public void RaycastReportsColliderComponentsOfEachKind(string kind, float distance)
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var e = Entity.Create(kind);
            e.Tag = "Metal";
            e.Transform.Position = new Vector3(0, 0, 5);
            if (kind == "scaled box") e.Transform.LocalScale = new Vector3(2, 2, 2);
            // The mesh is a single triangle around the local origin, so the ray along Z passes
            // through its inside, and its vertex order makes the edge cross product point to -Z,
            // towards the ray's start. The default arm serves "scaled box", whose scale was set
            // just above.
            Collider c = kind switch
            {
                "box" => e.AddComponent<BoxCollider>(),
                "sphere" => e.AddComponent<SphereCollider>(),
                "capsule" => e.AddComponent<CapsuleCollider>(),
                "mesh" => e.AddComponent<MeshCollider>(m => m.Mesh = new CollisionMesh([new(-3, -2, 0), new(0, 4, 0), new(3, -2, 0)], [0, 1, 2])),
                _ => e.AddComponent<BoxCollider>(),
            };

            // No step has run since the collider was added, so this also requires new colliders to
            // be visible to queries at once.
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100));
            Assert.Same(c, hit.Collider);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.True(hit.Collider.CompareTag("Metal"));
            Assert.Same(e.Transform, hit.Transform);
            // With no rigid body in the scene the hit names none, and hit.Transform is the
            // collider's own entity.
            Assert.Null(hit.RigidBody);
        });
    }

    /// <summary>
    /// Three boxes stand one behind another: a trigger from z = 1.5, an IgnoreRaycast box from 3.5
    /// and a plain wall from 5.5. Each query admits one more kind than the last, so the nearest hit
    /// moves forward from wall to hidden to volume.
    /// </summary>
    [Fact]
    public void RaycastUsesTheEntityLayerAndSkipsTriggers()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            Box("volume", new Vector3(0, 0, 2), new Vector3(4, 4, 1), trigger: true);
            var hidden = Box("hidden", new Vector3(0, 0, 4), Vector3.One, PhysicsLayers.IgnoreRaycast);
            var wall = Box("wall", new Vector3(0, 0, 6), Vector3.One);

            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Same(wall, hit.Entity);
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, PhysicsLayers.AllMask));
            Assert.Same(hidden, hit.Entity);
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, PhysicsLayers.AllMask, TriggerQuery.Collide));
            Assert.Equal("volume", hit.Entity.Name);

            // A layer change takes effect by the next physics step.
            hidden.Layer = PhysicsLayers.Default;
        });
        peer.Step();
        peer.Do(() =>
        {
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
            Assert.Equal("hidden", hit.Entity.Name);
        });
    }

    /// <summary>
    /// The collider is on a child and the body on its parent, so the hit must report the child as
    /// Collider but the parent as Transform. The head's centre is at (0, 1, 5) with radius 0.25,
    /// hence a distance of 5 - 0.25 = 4.75 for a ray at height 1.
    /// </summary>
    [Fact]
    public void HitTransformIsTheRigidBodysEntityWhenTheColliderHasOne()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var avatar = Entity.Create("avatar");
            avatar.Transform.Position = new Vector3(0, 0, 5);
            var body = avatar.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            var head = Entity.Create("head", avatar);
            head.Tag = "PlayerHitbox";
            head.Transform.LocalPosition = new Vector3(0, 1, 0);
            var box = head.AddComponent<SphereCollider>(s => s.Radius = 0.25f);

            Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
            Assert.Same(box, hit.Collider);
            Assert.Same(body, hit.RigidBody);
            Assert.Same(avatar.Transform, hit.Transform);
            Assert.Equal(4.75f, hit.Distance, 3);
            Assert.Same(box.AttachedRigidBody, body);
        });
    }

    /// <summary>
    /// Near faces along the ray are at z = 2.5 for the near hull, 4.9 for the middle part, 5.5 for
    /// the middle hull and 8.5 for the far hull. The part is at 6 - 1 = 5 with a depth of 0.2.
    /// </summary>
    [Fact]
    public void RaysLookPastTheBodiesTheyAreToldToIgnoreAndNothingElse()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            // Three bodies along the ray, each a hull part on a child (the way a vehicle carries them); the
            // middle one also carries a query-only box in front of its hull, which belongs to no body (its
            // hits name none) and so is never looked past.
            RigidBody Body(string name, float z, bool queryOnlyPart = false)
            {
                var root = Entity.Create(name);
                root.Transform.Position = new Vector3(0, 0, z);
                var body = root.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
                var hull = Entity.Create(name + " hull", root);
                hull.AddComponent<BoxCollider>();
                if (queryOnlyPart)
                {
                    var part = Entity.Create(name + " part", root);
                    part.Transform.LocalPosition = new Vector3(0, 0, -1);
                    part.AddComponent<BoxCollider>(b => { b.QueryOnly = true; b.Size = new Vector3(1, 1, 0.2f); });
                }
                return body;
            }
            var near = Body("near", 3);
            var middle = Body("middle", 6, queryOnlyPart: true);
            var far = Body("far", 9);
            // Returns the name of the first collider's entity, not of its body, so a hull and the
            // query-only part of the same root can be told apart. The range of 20 reaches all
            // three bodies.
            string First(RigidBody? ignore, RigidBody? ignoreToo) =>
                Physics.Scene.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20, PhysicsLayers.AllMask, TriggerQuery.Ignore, ignore, ignoreToo)
                    ? hit.Collider.Entity.Name : "nothing";

            Assert.Equal("near hull", First(null, null));
            // Both argument positions are tried for the same body, since either slot alone must be
            // enough to skip it.
            Assert.Equal("middle part", First(near, null));
            Assert.Equal("middle part", First(null, near));
            Assert.Equal("middle part", First(near, middle));
            // The ignored bodies are both behind the near hull, so ignoring them must not change
            // the answer.
            Assert.Equal("near hull", First(middle, far));
            // While the part is active it hides the far body even when middle is ignored. Only
            // with it switched off does the ray get through to 8.5, which shows that the hull
            // itself was being skipped.
            middle.Entity.Transform.Find("middle part")!.Entity.SetActive(false);
            Assert.Equal("far hull", First(near, middle));
            Assert.Equal("far hull", First(middle, near));
        });
    }

    /// <summary>
    /// The poses are set after the body and collider were added, and the root is moved as well as
    /// the arm, so the box has to follow changes anywhere up its chain of parents. A step runs
    /// after each change, before the rays are cast.
    /// </summary>
    [Fact]
    public void KinematicHitBoxesFollowTheirAnimatedTransforms()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity arm = null!;
        peer.Do(() =>
        {
            var root = Entity.Create("avatar");
            arm = Entity.Create("arm", root);
            arm.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            arm.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.2f, 0.2f, 0.2f));
            root.Transform.Position = new Vector3(0, 0, 5);
            arm.Transform.LocalPosition = new Vector3(0, 1, 0);
        });
        peer.Step();
        peer.Do(() =>
        {
            Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 10));
            // The arm ends up at (0, 1, 5) and its box is 0.2 deep, so the near face is at 5 - 0.1
            // = 4.9.
            Assert.Equal(4.9f, hit.Distance, 3);
            arm.Transform.LocalPosition = new Vector3(0, 2, 0);
        });
        peer.Step();
        peer.Do(() =>
        {
            // The box now spans heights 1.9 to 2.1, so the old height must miss. A hit here would
            // mean that a stale copy of the box had stayed behind.
            Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 10));
            Assert.True(Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, 10));
        });
    }

    /// <summary>
    /// The wall's centre is 6 away, but its near face is at 6 - 2.5 = 3.5, inside the radius of 4,
    /// so overlap is judged by shape and not by centre. The box named far begins 8.5 away and stays
    /// out.
    /// </summary>
    [Fact]
    public void OverlapSphereListsCollidersAndMoversOnceInCreationOrder()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var wall = Box("wall", new Vector3(6, 0, 0), new Vector3(5, 1, 1));
            var splash = Box("splash", new Vector3(0, 0, 1), new Vector3(0.5f, 0.5f, 0.5f), PhysicsLayers.PlayerHitbox, "PlayerSplashHitbox", trigger: true);
            Box("far", new Vector3(0, 0, -9), Vector3.One);
            var player = Entity.Create("player");
            player.Tag = "Player";
            var mover = player.AddComponent<CharacterMover>();
            var found = new List<Component>();

            Physics.OverlapSphere(Vector3.Zero, 4, found);

            // Assert.Equal compares order too: the list must follow creation, with the mover last.
            // With default arguments the overlap includes the trigger box, whereas the default
            // raycast passes over triggers.
            Assert.Equal([wall.GetComponent<BoxCollider>()!, splash.GetComponent<BoxCollider>()!, mover], found);
            // The same list is passed again and must end with two entries, so the query replaces
            // earlier contents rather than adding to them. Both the mask and the trigger setting
            // rule out the splash box here.
            Physics.OverlapSphere(Vector3.Zero, 4, found, ~(1 << PhysicsLayers.PlayerHitbox), TriggerQuery.Ignore);
            Assert.Equal([wall.GetComponent<BoxCollider>()!, mover], found);
        });
    }

    /// <summary>
    /// The floor's top is at y = 0, so a unit crate comes to rest with its centre at 0.5. The test
    /// drops it twice, the second time from a pose written by hand.
    /// </summary>
    [Fact]
    public void SimulatedBodiesFallAndWriteTheirPoseBack()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity crate = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), PhysicsLayers.Ground);
            crate = Box("crate", new Vector3(0, 3, 0), Vector3.One);
            crate.AddComponent<RigidBody>(rb => rb.Mass = 10);
        });
        h.RunFor(2);
        peer.Do(() =>
        {
            Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
            // Moving the transform by hand teleports the body.
            crate.Transform.Position = new Vector3(5, 3, 0);
        });
        peer.Step();
        // Checked after one step: had the simulation written its old pose over the transform, X
        // would be back at 0 instead of 5.
        peer.Do(() => Assert.Equal(5f, crate.Transform.Position.X, 0.01f));
        h.RunFor(2);
        peer.Do(() => Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f));
    }

    /// <summary>
    /// Covers the switch from transform-driven to simulated. The limb must hang still at y = 2
    /// while kinematic, then fall from the pose given in the same Do call as the switch, landing at
    /// x = 1 with its centre at half of 0.3, that is 0.15.
    /// </summary>
    [Fact]
    public void KinematicLimbTurnedSimulatedDropsFromWhereItIs()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity limb = null!;
        RigidBody body = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), PhysicsLayers.Ground);
            limb = Box("limb", new Vector3(0, 2, 0), new Vector3(0.3f, 0.3f, 0.3f));
            body = limb.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        });
        h.RunFor(0.5f);
        peer.Do(() =>
        {
            Assert.Equal(2f, limb.Transform.Position.Y, 0.001f);
            limb.Transform.Position = new Vector3(1, 2.5f, 0);
            body.IsKinematic = false;
        });
        h.RunFor(2);
        peer.Do(() =>
        {
            Assert.Equal(1f, limb.Transform.Position.X, 0.05f);
            Assert.Equal(0.15f, limb.Transform.Position.Y, 0.03f);
        });
    }

    /// <summary>
    /// Gravity is off on both bodies and they touch nothing, so their velocities come from the
    /// calls alone.
    /// </summary>
    [Fact]
    public void ForcesAndImpulsesChangeVelocityAsDocumented()
    {
        var (h, peer) = Start();
        using var _ = h;
        RigidBody rocket = null!, crate = null!;
        peer.Do(() =>
        {
            rocket = Box("rocket", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.5f)).AddComponent<RigidBody>(rb =>
            {
                rb.Mass = 2;
                rb.UseGravity = false;
            });
            crate = Box("crate", new Vector3(10, 0, 0), Vector3.One).AddComponent<RigidBody>(rb =>
            {
                rb.Mass = 4;
                rb.UseGravity = false;
            });
            // A launch force of 2500 acts for one step: 2500 * 0.02 / 2 = 25 units per second.
            rocket.AddForce(new Vector3(0, 0, 2500));
            crate.AddImpulse(new Vector3(8, 0, 0));
            // An impulse shows in Velocity at once, without a step: 8 / 4 = 2.
            Assert.Equal(2f, crate.Velocity.X, 3);
            // The push is applied at the middle of the crate's +X face, 0.5 from its centre. It
            // adds 4 / 4 = 1 to the speed along Z and, because of that lever arm, a spin about Y.
            crate.AddImpulseAtPosition(new Vector3(0, 0, 4), new Vector3(10.5f, 0, 0));
        });
        // Three steps are run on purpose: a force that stayed on after its first step would give
        // 75 instead of 25.
        peer.Step(3);
        peer.Do(() =>
        {
            Assert.Equal(25f, rocket.Velocity.Z, 2);
            Assert.Equal(1f, crate.Velocity.Z, 2);
            // Only the size of the spin is checked, so the test does not depend on the sign
            // convention or on an exact inertia.
            Assert.True(MathF.Abs(crate.AngularVelocity.Y) > 0.5f, $"angular velocity {crate.AngularVelocity}");
        });
    }

    /// <summary>
    /// The volumes overlap, water from z = 2 to 6 and mine from 4 to 8, so the player is inside
    /// both for a while. With a radius of 0.4 it enters water near z = 1.6 and mine near 3.6, then
    /// leaves them near 6.4 and 8.4.
    /// </summary>
    [Fact]
    public void TriggerNotificationsReachBothEntitiesAfterTheStep()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity player = null!;
        ContactLog water = null!, mine = null!, me = null!;
        CharacterMover mover = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground);
            water = Box("water", new Vector3(0, 1, 4), new Vector3(4, 2, 4), trigger: true).AddComponent<ContactLog>();
            mine = Box("mine", new Vector3(0, 1, 6), new Vector3(4, 2, 4), trigger: true).AddComponent<ContactLog>();
            player = Entity.Create("player");
            player.Tag = "Player";
            player.Layer = PhysicsLayers.Player;
            player.Transform.Position = new Vector3(0, 1.02f, 0);
            mover = player.AddComponent<CharacterMover>(m =>
            {
                m.Radius = 0.4f;
                m.Height = 2f;
            });
            me = player.AddComponent<ContactLog>();
        });
        // Sixty moves of 0.2 carry the player 12 units, past the end of both volumes. The small
        // downward part keeps it on the floor, and each move gets its own step so that its
        // notifications can be delivered.
        for (var i = 0; i < 60; i++)
        {
            peer.Do(() => mover.Move(new Vector3(0, -0.02f, 0.2f)));
            peer.Step();
        }

        // The two volumes keep separate logs, so their lines are merged and sorted into a fixed
        // order before comparing. This proves which lines exist and how many, not when they came;
        // the real sequence is checked through the player's own log below.
        Assert.Equal(["water enter player", "mine enter player", "water exit player", "mine exit player"], water.Lines.Concat(mine.Lines).OrderBy(l => Order(l)).ToList());
        Assert.Equal(["player enter water", "player enter mine", "player exit water", "player exit mine"], me.Lines);
        Assert.Equal(["Player"], water.OtherTags);
        // The volume must be given the mover itself, not another component of the player. Single
        // also fails if the enter was reported twice.
        Assert.Same(mover, water.Others.Single());
    }

    /// <summary>
    /// Ranks the lines for the merged comparison. Unknown text falls into the last rank together
    /// with "mine exit player", and the string comparison then rejects it.
    /// </summary>
    private static int Order(string line) => line switch
    {
        "water enter player" => 0,
        "mine enter player" => 1,
        "water exit player" => 2,
        _ => 3,
    };

    /// <summary>
    /// Two logs sit on the same volume and differ only in Enabled, so an empty quietLog can only
    /// come from that flag. The crate starts at z = 10, well clear of the volume, which ends at z =
    /// 2.
    /// </summary>
    [Fact]
    public void DisabledComponentsAndDestroyedEntitiesAreNotTold()
    {
        var (h, peer) = Start();
        using var _ = h;
        ContactLog volumeLog = null!, quietLog = null!;
        Entity crate = null!;
        peer.Do(() =>
        {
            var volume = Box("volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
            volumeLog = volume.AddComponent<ContactLog>();
            quietLog = volume.AddComponent<ContactLog>(l => l.Enabled = false);
            crate = Box("crate", new Vector3(0, 0, 10), Vector3.One);
            crate.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        });
        peer.Step();
        // The first step ran with the crate outside, so this jump into the volume is a real change
        // from outside to inside.
        peer.Do(() => crate.Transform.Position = Vector3.Zero);
        peer.Step();
        Assert.Equal(["volume enter crate"], volumeLog.Lines);
        Assert.Empty(quietLog.Lines);

        // Destroying the crate must still give the volume its exit, and the line needs the crate's
        // name, so that has to remain readable at that point.
        peer.Do(() => crate.Destroy());
        peer.Step(2);
        Assert.Equal(["volume enter crate", "volume exit crate"], volumeLog.Lines);
    }

    /// <summary>
    /// At 40 units per second the rocket covers 0.8 per frame, far more than its radius of 0.1, and
    /// continuous collision is turned on for it. It reaches the wall's face at z = 9.5 in under a
    /// quarter of a second, well within the run.
    /// </summary>
    [Fact]
    public void ProjectileIsToldItsFirstContactWithPointAndNormal()
    {
        var (h, peer) = Start();
        using var _ = h;
        ContactLog rocketLog = null!, wallLog = null!;
        peer.Do(() =>
        {
            var wall = Box("wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
            wallLog = wall.AddComponent<ContactLog>();
            var rocket = Entity.Create("rocket");
            rocket.AddComponent<SphereCollider>(s => s.Radius = 0.1f);
            rocket.AddComponent<RigidBody>(rb =>
            {
                rb.UseGravity = false;
                rb.ContinuousCollision = true;
            });
            rocketLog = rocket.AddComponent<ContactLog>();
            rocket.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 40);
        });
        h.RunFor(0.5f);

        var first = Assert.Single(rocketLog.Collisions);
        Assert.Equal("wall", first.Entity.Name);
        Assert.Equal(9.5f, first.Point.Z, 0.15f);
        // The normal points towards the entity being told: the rocket gets -Z, away from the wall,
        // and the wall gets the same contact with the sign turned round.
        Assert.True(first.Normal.Z < -0.95f, $"normal {first.Normal}");
        var other = Assert.Single(wallLog.Collisions);
        Assert.True(other.Normal.Z > 0.95f);
        Assert.Equal("rocket", other.Entity.Name);
    }

    /// <summary>
    /// No step is run here: Move shifts the transform, returns its flags and reports hits before it
    /// returns, so everything can be checked in one Do call.
    /// </summary>
    [Fact]
    public void MoverComponentMovesItsEntityAndReportsHits()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground);
            var wall = Box("wall", new Vector3(0, 1, 3), new Vector3(10, 2, 1));
            var player = Entity.Create("player");
            player.Transform.Position = new Vector3(0, 1.1f, 0);
            var mover = player.AddComponent<CharacterMover>(m => m.Radius = 0.5f);
            var log = player.AddComponent<ContactLog>();

            var flags = mover.Move(new Vector3(0, -0.2f, 0));
            Assert.Equal(CollisionFlags.Below, flags);
            Assert.True(mover.IsGrounded);
            // The centre rests 1 above the floor's top at y = 0: of the 0.2 asked for, only 0.1
            // could be travelled.
            Assert.Equal(1f, player.Transform.Position.Y, 0.02f);

            mover.Move(new Vector3(0, -0.01f, 5));
            Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
            // The wall's near face is at 3 - 0.5 = 2.5 and the mover's radius is 0.5, so a move of
            // 5 must stop with the centre at z = 2.
            Assert.Equal(2.5f - 0.5f, player.Transform.Position.Z, 0.02f);
            // The log can also hold hits on the floor, so the entries are filtered by the wall
            // before the last one is taken.
            var wallHit = log.MoverHits.Last(m => m.Entity == wall);
            Assert.Same(mover, wallHit.Mover);
            Assert.Equal(2.5f, wallHit.Point.Z, 0.02f);
            Assert.True(wallHit.Normal.Z < -0.99f);
        });
    }

    /// <summary>
    /// A mover is a ray target without any collider beside it. The first ray proves that, so the
    /// miss after disabling means something; both the miss and the refused move must take effect
    /// without a step.
    /// </summary>
    [Fact]
    public void DisabledMoverIsNeitherMovedNorHit()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var player = Entity.Create("player");
            var mover = player.AddComponent<CharacterMover>();
            Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ));
            mover.Enabled = false;
            Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ));
            Assert.Equal(CollisionFlags.None, mover.Move(Vector3.UnitZ));
            Assert.Equal(Vector3.Zero, player.Transform.Position);
        });
    }

    /// <summary>
    /// Runs through three phases, each with its own Do call: settle on the wheels for 1 second,
    /// drive for 2, brake for 2. The wheels are children of the car and belong to its rigid body,
    /// which is added before them.
    /// </summary>
    [Fact]
    public void WheeledVehicleOfComponentsDrivesAndItsWheelPosesFollow()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity car = null!;
        WheelCollider[] wheels = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), PhysicsLayers.Ground);
            car = Entity.Create("car");
            car.Layer = PhysicsLayers.Vehicle;
            car.Tag = "Vehicle";
            car.Transform.Position = new Vector3(0, 1, 0);
            car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 0.6f, 4f));
            car.AddComponent<RigidBody>(rb =>
            {
                rb.Mass = 1500;
                rb.CenterOfMass = new Vector3(0, -0.2f, 0);
            });
            wheels = new[] { new Vector3(-0.9f, -0.2f, 1.4f), new Vector3(0.9f, -0.2f, 1.4f), new Vector3(-0.9f, -0.2f, -1.4f), new Vector3(0.9f, -0.2f, -1.4f) }
                .Select((p, i) =>
                {
                    var w = Entity.Create($"wheel{i}", car);
                    w.Transform.LocalPosition = p;
                    return w.AddComponent<WheelCollider>();
                }).ToArray();
        });
        h.RunFor(1);
        peer.Do(() =>
        {
            Assert.All(wheels, w => Assert.True(w.IsGrounded));
            wheels[0].GetWorldPose(out var pose, out var turn);
            // The rotation must come back with a length near 1; a zeroed value would fail here.
            Assert.True(turn.LengthSquared() > 0.99f);
            // The floor's top is at y = 0, so this is the height of the wheel's centre above the
            // ground it stands on.
            Assert.Equal(0.4f, pose.Y, 0.03f);
            // Torque is set once and then acts through the whole 2 second run, so it must be set
            // back to 0 before the braking phase.
            foreach (var w in wheels) w.MotorTorque = 2000;
        });
        h.RunFor(2);
        peer.Do(() =>
        {
            Assert.True(car.Transform.Position.Z > 5, $"car at {car.Transform.Position}");
            Assert.True(wheels[0].TryGetGroundHit(out var ground));
            Assert.Equal("floor", ground.Entity.Name);
            foreach (var w in wheels)
            {
                w.MotorTorque = 0;
                w.BrakeTorque = 4000;
            }
        });
        h.RunFor(2);
        peer.Do(() => Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 0.1f));
    }

    /// <summary>
    /// The body's capsule surrounds the limb boxes, and each limb keeps its own kinematic body
    /// throughout. If the capsule collided with those boxes once they turn solid, the model would
    /// be held up or thrown about by its own parts.
    /// </summary>
    [Fact]
    public void DeathDropFallsThroughItsOwnHitBoxesAndLandsWithThem()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity model = null!;
        Entity head = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), PhysicsLayers.Ground);
            var player = Entity.Create("player");
            player.Transform.Position = new Vector3(0, 1, 0);
            model = Entity.Create("model", player);
            model.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            model.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.8f;
                // The collider exists from the start but is switched off, so during the first five
                // steps only the trigger boxes stand for the player.
                c.Enabled = false;
            });
            foreach (var (name, y) in new[] { ("head", 0.7f), ("chest", 0.3f), ("legs", -0.5f) })
            {
                var limb = Entity.Create(name, model);
                limb.Tag = "PlayerHitbox";
                limb.Transform.LocalPosition = new Vector3(0, y, 0);
                limb.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
                limb.AddComponent<BoxCollider>(b =>
                {
                    b.Size = new Vector3(0.4f, 0.4f, 0.4f);
                    b.IsTrigger = true;
                });
                if (name == "head") head = limb;
            }
        });
        peer.Step(5);
        peer.Do(() =>
        {
            // Death: hit boxes turn solid, the whole-body collider comes on and the body is simulated.
            foreach (var c in model.GetComponentsInChildren<BoxCollider>()) c.IsTrigger = false;
            model.GetComponent<CapsuleCollider>()!.Enabled = true;
            // Lifting the model to y = 3 gives it a clear fall, so the limit of 1.2 below cannot
            // be met without the body really dropping.
            model.Transform.Position = new Vector3(0, 3, 0);
            model.GetComponent<RigidBody>()!.IsKinematic = false;
        });
        h.RunFor(3);
        peer.Do(() =>
        {
            Assert.True(model.Transform.Position.Y < 1.2f, $"model still at {model.Transform.Position}");
            // Aims at wherever the head is now, starting 3 in front of it with a range of 6. How
            // the body lies after landing is not fixed, so any of its hit boxes or the model's own
            // capsule counts as a hit.
            Assert.True(Physics.Raycast(head.Transform.Position + new Vector3(0, 0, -3), Vector3.UnitZ, out var hit, 6, PhysicsLayers.AllMask));
            Assert.True(hit.Collider.CompareTag("PlayerHitbox") || hit.Collider.Entity == model, $"hit {hit}");
        });
    }

    /// <summary>
    /// The body is disabled rather than removed from the entity. There is no floor, so the crate is
    /// in free fall at that moment, and its collider has to stay at exactly the height it had
    /// reached.
    /// </summary>
    [Fact]
    public void RemovingARigidBodyLeavesItsCollidersStaticWhereTheyAre()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity crate = null!;
        peer.Do(() =>
        {
            crate = Box("crate", new Vector3(0, 5, 0), Vector3.One);
            crate.AddComponent<RigidBody>();
        });
        h.RunFor(0.5f);
        // Declared outside the lambdas so that the height reached in one Do call can be compared
        // in the next.
        float y = 0;
        peer.Do(() =>
        {
            y = crate.Transform.Position.Y;
            Assert.True(y < 4.5f);
            crate.GetComponent<RigidBody>()!.Enabled = false;
            // The link from collider to body must be gone at once, before another step.
            Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidBody);
        });
        h.RunFor(0.5f);
        peer.Do(() =>
        {
            // Compared to 4 decimals: any leftover velocity or gravity would show after half a
            // second.
            Assert.Equal(y, crate.Transform.Position.Y, 4);
            Assert.True(Physics.Raycast(new Vector3(0, y, -5), Vector3.UnitZ, out var hit));
            Assert.Equal("crate", hit.Entity.Name);
            Assert.Null(hit.RigidBody);
        });
    }

    /// <summary>
    /// The limb spans z = 1.75 to 2.25. A mover of radius 0.4 that was blocked would stop near
    /// 1.35, while forty free moves of 0.1 bring it to about 4, so the limit of 3.5 separates the
    /// two cases clearly.
    /// </summary>
    [Fact]
    public void IgnoredLayerPairsStopMoversButNotRays()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            Physics.IgnoreLayerCollision(PhysicsLayers.Player, PhysicsLayers.PlayerHitbox);
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground);
            Box("remote limb", new Vector3(0, 0.5f, 2), new Vector3(0.5f, 1, 0.5f), PhysicsLayers.PlayerHitbox, "PlayerHitbox");
            var player = Entity.Create("player");
            player.Layer = PhysicsLayers.Player;
            player.Transform.Position = new Vector3(0, 1.02f, 0);
            var mover = player.AddComponent<CharacterMover>(m => m.Radius = 0.4f);
            for (var i = 0; i < 40; i++) mover.Move(new Vector3(0, -0.02f, 0.1f));
            Assert.True(player.Transform.Position.Z > 3.5f, $"blocked at {player.Transform.Position}");
            // The mask holds only the limb's layer, so the ray proves that ignoring a layer pair
            // affects movement but leaves the limb visible to queries.
            Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var hit, 10, PhysicsLayers.MaskOf(PhysicsLayers.PlayerHitbox)));
            Assert.Equal("remote limb", hit.Entity.Name);
        });
    }

    /// <summary>
    /// The chest's own kinematic body ends up inside the car's box: its centre is 0.2 above the
    /// car's and it reaches 0.3 each way, against the car's 0.5. If the two collided, the car would
    /// be pushed or spun by its own passenger.
    /// </summary>
    [Fact]
    public void RiderAttachedToAVehicleDoesNotPushItFromInside()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity car = null!, rider = null!;
        ContactLog carLog = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground);
            car = Box("car", new Vector3(0, 0.6f, 0), new Vector3(2, 1, 4));
            car.AddComponent<RigidBody>(rb => rb.Mass = 1000);
            carLog = car.AddComponent<ContactLog>();
            rider = Entity.Create("rider");
            rider.Transform.Position = new Vector3(0, 0.5f, 10);
            var limb = Box("chest", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), PhysicsLayers.PlayerHitbox);
            // The chest was created at the origin, and with keepWorldPose off that becomes its
            // local position, which puts it exactly at the rider, at z = 10 and clear of the car.
            limb.Transform.SetParent(rider, keepWorldPose: false);
            limb.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        });
        // The car starts with its underside at 0.1, so this second lets it settle before the rider
        // is attached.
        h.RunFor(1);
        peer.Do(() =>
        {
            var seat = Entity.Create("seat", car);
            seat.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            rider.Transform.SetParent(seat, keepWorldPose: false);
            rider.Transform.LocalPosition = Vector3.Zero;
            car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 1);
        });
        h.RunFor(1);
        peer.Do(() =>
        {
            var body = car.GetComponent<RigidBody>()!;
            Assert.DoesNotContain("car hit chest", carLog.Lines);
            Assert.True(body.AngularVelocity.Length() < 0.2f && MathF.Abs(body.Velocity.Y) < 0.2f, $"car pushed to {body.Velocity} {body.AngularVelocity}");
            // The car is 1 high, so a centre at 0.5 means it still rests on the floor and was
            // neither lifted nor pressed down.
            Assert.Equal(0.5f, car.Transform.Position.Y, 0.05f);
        });
    }

    /// <summary>
    /// The door is moved only through its transform, 0.04 per step, and still has to push. One
    /// hundred steps take it to z = 4, so its front face ends at 4.1 and a unit crate ahead of it
    /// must be centred near 4.6 or beyond.
    /// </summary>
    [Fact]
    public void KinematicBodiesPushSimulatedOnesOnTheirWay()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity door = null!, crate = null!;
        peer.Do(() =>
        {
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground);
            crate = Box("crate", new Vector3(0, 0.5f, 2), Vector3.One);
            crate.AddComponent<RigidBody>(rb => rb.Mass = 5);
            door = Box("door", new Vector3(0, 1, 0), new Vector3(4, 2, 0.2f));
            door.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
        });
        h.RunFor(0.5f);
        for (var i = 0; i < 100; i++)
        {
            peer.Do(() => door.Transform.Position += new Vector3(0, 0, 0.04f));
            peer.Step();
        }
        peer.Do(() =>
        {
            // The kinematic door must land exactly where its transform was put; the crate's weight
            // may not hold it back.
            Assert.Equal(4f, door.Transform.Position.Z, 0.01f);
            Assert.True(crate.Transform.Position.Z > 4.5f, $"crate left at {crate.Transform.Position}");
        });
    }

    /// <summary>
    /// Guards the rule that keeps parts of one body from colliding: it must not reach siblings that
    /// merely share a parent without a rigid body. The top crate should rest on the bottom one at 1
    /// + 0.5 = 1.5; if the pair were ignored, it would sink to 0.5.
    /// </summary>
    [Fact]
    public void SeparateBodiesUnderOnePlainParentStillCollide()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity top = null!;
        peer.Do(() =>
        {
            var map = Entity.Create("map");
            Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), PhysicsLayers.Ground).Transform.SetParent(map);
            var bottom = Box("bottom", new Vector3(0, 0.5f, 0), Vector3.One);
            bottom.Transform.SetParent(map);
            bottom.AddComponent<RigidBody>();
            top = Box("top", new Vector3(0, 2.5f, 0), Vector3.One);
            top.Transform.SetParent(map);
            top.AddComponent<RigidBody>();
        });
        h.RunFor(2);
        peer.Do(() => Assert.Equal(1.5f, top.Transform.Position.Y, 0.05f));
    }

    /// <summary>
    /// Uses Exploder to change the world in the middle of contact delivery. The rocket meets the
    /// wall's face at z = 4.5 after less than a quarter of the run, leaving many frames in which a
    /// damaged contact list or a second explosion could show.
    /// </summary>
    [Fact]
    public void CollisionHandlersMayQueryCreateAndDestroy()
    {
        var (h, peer) = Start();
        using var _ = h;
        Exploder rocket = null!;
        peer.Do(() =>
        {
            Box("wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1), tag: "Concrete");
            var e = Entity.Create("rocket");
            e.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
            e.AddComponent<RigidBody>(rb => rb.UseGravity = false);
            rocket = e.AddComponent<Exploder>();
            e.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 20);
        });
        h.RunFor(1);

        // The rocket's entity is gone by now, but the component object is still held here, so its
        // counters can be read.
        Assert.Equal(1, rocket.Explosions);
        Assert.Contains(rocket.Struck, c => c.CompareTag("Concrete"));
        peer.Do(() =>
        {
            Assert.True(rocket.Entity.IsDestroyed);
            // The blast is a trigger of radius 1 around the contact point, so its near side is at
            // about z = 3.5, in front of the wall at 4.5. Triggers must be included for the ray to
            // find it first.
            Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 10, PhysicsLayers.AllMask, TriggerQuery.Collide));
            Assert.Equal("blast", hit.Entity.Name);
        });
    }
}
