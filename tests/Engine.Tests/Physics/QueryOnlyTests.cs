/*
 * Exercises colliders marked QueryOnly through the component layer: casts, overlaps, character
 * movers, a swept rigid body and the simulation itself. Start gives each test a harness with one
 * world, and Limb builds the bone and box under test. Scene changes and queries run inside
 * peer.Do, since calls such as Entity.Create and Physics.Raycast take no world argument, while
 * harness steps run outside it. Many tests move a bone and query again within the same Do, with no
 * step between, which is what proves that queries use the current pose.
 */
using System.Numerics;
using Shooter.Engine.Physics;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Physics;

using Physics = Shooter.Engine.Physics.Physics;

/// <summary>
/// Query-only colliders (an avatar's hit boxes): out of the simulation, yet every query finds them where
/// their entity is at the moment of the query, even when it moved since the last physics step.
/// </summary>
[Collection(AllocationCounts.Name)]
public class QueryOnlyTests
{
    /// <summary>
    /// The caller owns the harness and disposes it through its own using declaration. A frame lasts
    /// 0.02 seconds, which the rocket test relies on for its distance per step.
    /// </summary>
    private static (WorldHarness Harness, TestWorld Peer) Start()
    {
        var h = new WorldHarness(frameTime: 0.02f);
        return (h, h.AddWorld());
    }

    // A limb box under a bone, the way an avatar carries them: the bone moves, the box follows.
    private static (Entity Bone, BoxCollider Limb) Limb(string name, Vector3 at, bool trigger = false, int layer = PhysicsLayers.PlayerHitbox)
    {
        var bone = Entity.Create(name + " bone");
        bone.Transform.Position = at;
        // The box sits on a child entity, so tests move only the bone and the collider's pose has
        // to be worked out from its parent.
        var limb = Entity.Create(name, bone);
        limb.Layer = layer;
        limb.Tag = "PlayerHitbox";
        var box = limb.AddComponent<BoxCollider>(b =>
        {
            b.QueryOnly = true;
            b.IsTrigger = trigger;
            // Full size, so the faces lie 0.25 from the centre in x and z. A limb at z = 5 is
            // therefore met at 4.75 by a ray coming from the origin, a number many tests below
            // build on.
            b.Size = new Vector3(0.5f, 1f, 0.5f);
        });
        return (bone, box);
    }

    private static readonly int HitboxMask = PhysicsLayers.MaskOf(PhysicsLayers.PlayerHitbox);

    [Fact]
    public void SphereCastsMeetAQueryOnlyBoxWhereItsBoneIsNow()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity bone = null!;
        BoxCollider limb = null!;
        peer.Do(() => (bone, limb) = Limb("arm", new Vector3(0, 0, 5)));
        // Lets physics run with the limb at its first place, so that a pose remembered from these
        // steps would give wrong answers after the move.
        h.Step(3);
        peer.Do(() =>
        {
            bone.Transform.Position = new Vector3(0.6f, 0, 5);
            // The box's near side is 0.35 off the line: a 0.2 sphere passes it, a 0.5 one meets it a little before its face.
            Assert.False(Physics.Scene.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var miss, 20, HitboxMask));
            Assert.True(Physics.Scene.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20, HitboxMask));
            Assert.Same(limb, hit.Collider);
            // The sphere meets the box's edge, which is 0.35 to the side, when it is sqrt(0.5² -
            // 0.35²) = 0.36 short of the face. That gives about 4.39.
            Assert.InRange(hit.Distance, 4.3f, 4.75f);
        });
    }

    [Fact]
    public void RaysAndOverlapsFindAQueryOnlyBoxWhereItsBoneIsNowNotWhereTheLastStepSawIt()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity bone = null!;
        BoxCollider limb = null!;
        peer.Do(() => (bone, limb) = Limb("arm", new Vector3(0, 0, 5)));
        h.Step(3);
        peer.Do(() =>
        {
            // Moved between steps (animation runs after physics): queries must see the new pose.
            bone.Transform.Position = new Vector3(3, 0, 5);
            // A quarter turn leaves the square footprint as it was, so the near face stays at 4.75
            // while the rotation still has to be taken up.
            bone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

            // The box now spans x = 2.75 to 3.25, so the old line must be empty and only the ray
            // at x = 3 may hit.
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, HitboxMask));
            Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out var hit, 20, HitboxMask));
            Assert.Same(limb, hit.Collider);
            // Neither the limb nor its bone has a rigid body, so the hit names the collider alone.
            Assert.Null(hit.RigidBody);
            Assert.Equal(4.75f, hit.Distance, 3);
            Assert.True(Vector3.Distance(new Vector3(3, 0, 4.75f), hit.Point) < 1e-3f, $"hit at {hit.Point}");
            Assert.Equal(-1f, hit.Normal.Z, 3);

            var all = new List<RayHit>();
            Assert.Equal(1, Physics.RaycastAll(new Vector3(3, 0, 0), Vector3.UnitZ, all, 20, HitboxMask));
            Assert.Same(limb, all[0].Collider);

            var found = new List<Component>();
            Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0, 5), 0.5f, found, HitboxMask));
            // The far face is at z = 5.25, and the sphere's centre is 0.25 behind it, inside its
            // 0.3 radius. The overlap is narrow on purpose of the numbers: a box left at x = 0
            // would be out of reach.
            Assert.Equal(1, Physics.OverlapSphere(new Vector3(3, 0.4f, 5.5f), 0.3f, found, HitboxMask));
            Assert.Same(limb, found[0]);
            // A mask without the layer never sees it.
            Assert.Equal(0, Physics.OverlapSphere(new Vector3(3, 0, 5), 1f, found, PhysicsLayers.MaskOf(PhysicsLayers.Default)));
        });
    }

    [Fact]
    public void QueriesThatPassQueryOnlyBoxesAllocateNothing()
    {
        var (h, peer) = Start();
        using var harness = h;
        Entity bone = null!;
        peer.Do(() => bone = Limb("arm", new Vector3(0, 0, 5)).Bone);
        h.Step(3);
        peer.Do(() =>
        {
            // Created once outside the measured loop and filled again by each query, so the list
            // itself adds nothing to the count.
            var results = new List<Component>(4);
            void Query(int i)
            {
                // The bone moves every time, so each query brings the box up to date first.
                bone.Transform.Position = new Vector3(i % 2 * 0.1f, 0, 5);
                Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RayHit hit, 20, HitboxMask);
                Physics.OverlapSphere(new Vector3(0, 0, 4.5f), 1f, results, HitboxMask);
            }
            // Runs once before measuring, so that first-call costs such as compilation are not
            // counted.
            Query(0);
            Assert.Equal(0, AllocationWindows.Least(() =>
            {
                // Starts at 1 because the warm-up left the bone at x = 0. Odd rounds put it at 0.1
                // and even ones at 0, so the pose differs from the previous round each time, and
                // the ray at x = 0 still goes through the box.
                for (int i = 1; i <= 50; i++) Query(i);
            }));
        });
    }

    [Fact]
    public void ADisabledQueryOnlyBoxIsNeverHitAndComesBackWhereItsBoneMovedMeanwhile()
    {
        var (h, peer) = Start();
        using var _ = h;
        Entity bone = null!;
        BoxCollider limb = null!;
        peer.Do(() => (bone, limb) = Limb("leg", new Vector3(0, 0, 5)));
        h.Step(2);
        peer.Do(() =>
        {
            limb.Enabled = false;
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, HitboxMask));
            // With every layer in the mask and nothing else in the scene, an empty result can only
            // mean that the disabled box is left out.
            Assert.Equal(0, Physics.OverlapSphere(new Vector3(0, 0, 5), 1f, new List<Component>(), PhysicsLayers.AllMask));
            bone.Transform.Position = new Vector3(0, 0, 8);
        });
        h.Step(2);
        peer.Do(() =>
        {
            Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, HitboxMask));
            // No step follows the switch, so the box must be back for the very next query, and at
            // the place its bone reached while it was off: 8 - 0.25 = 7.75.
            limb.Enabled = true;
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20, HitboxMask));
            Assert.Equal(7.75f, hit.Distance, 3);
            limb.Entity.Destroy();
        });
        // Destruction is checked after a step, unlike disabling, which is checked at once.
        h.Step();
        peer.Do(() => Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, HitboxMask)));
    }

    /// <summary>
    /// The layer is in the mask for both rows, so only the trigger setting decides. Ray and overlap
    /// have to agree on it.
    /// </summary>
    [Theory]
    [InlineData(TriggerQuery.Ignore, false)]
    [InlineData(TriggerQuery.Collide, true)]
    public void AQueryOnlySplashBoxIsATriggerToQueries(TriggerQuery triggers, bool found)
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() => Limb("splash", new Vector3(0, 0, 5), trigger: true));
        h.Step();
        peer.Do(() =>
        {
            Assert.Equal(found, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, HitboxMask, triggers));
            Assert.Equal(found ? 1 : 0, Physics.OverlapSphere(new Vector3(0, 0, 5), 1f, new List<Component>(), HitboxMask, triggers));
        });
    }

    [Fact]
    public void TheNearestOfSimulatedAndQueryOnlyCollidersWinsAndRaycastAllSortsBoth()
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var wall = Entity.Create("wall");
            // Sharing the hitbox layer lets one mask cover both colliders. The wall is an ordinary
            // simulated box with its face at 7.5, behind the limb's at 4.75, so neither kind may
            // be preferred over distance.
            wall.Layer = PhysicsLayers.PlayerHitbox;
            wall.Transform.Position = new Vector3(0, 0, 8);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 4, 1));
            var near = Limb("near", new Vector3(0, 0, 5)).Limb;
            var mask = HitboxMask;
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20, mask));
            Assert.Same(near, hit.Collider);
            var all = new List<RayHit>();
            Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, all, 20, mask));
            Assert.Equal(["near", "wall"], all.Select(x => x.Collider.Entity.Name));
            // Starting inside the limb, the ray looks past it, as with any collider.
            Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var past, 20, mask));
            Assert.Equal("wall", past.Collider.Entity.Name);
        });
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void CharacterMoversAreStoppedByQueryOnlyBoxesUnlessTheLayersIgnoreEachOther(bool ignore, bool blocked)
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            if (ignore) Physics.IgnoreLayerCollision(PhysicsLayers.Player, PhysicsLayers.PlayerHitbox);
            var floor = Entity.Create("floor");
            floor.Layer = PhysicsLayers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            Limb("remote limb", new Vector3(0, 0.5f, 2));
            var player = Entity.Create("player");
            player.Layer = PhysicsLayers.Player;
            player.Transform.Position = new Vector3(0, 1.02f, 0);
            var mover = player.AddComponent<CharacterMover>(m => m.Radius = 0.4f);
            // All moves happen within one Do, without a world step, so the mover's own sweeps must
            // find the limb. The limb's face is at z = 2 - 0.25 = 1.75, which stops a mover of
            // radius 0.4 near 1.35. Unhindered, 40 moves of 0.1 reach about 4.
            for (var i = 0; i < 40; i++) mover.Move(new Vector3(0, -0.02f, 0.1f));
            var z = player.Transform.Position.Z;
            if (blocked) Assert.True(z < 1.4f && z > 1f, $"walked to {player.Transform.Position}");
            else Assert.True(z > 3.5f, $"blocked at {player.Transform.Position}");
        });
    }

    // Two players spawned on one point: each peer pushing its own player out of the other's lagging limbs
    // sent both the same way, across the map. A mover inside a limb is left where it is, walks out in any
    // direction, and is stopped again when it walks back into it.
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void AMoverInsideAQueryOnlyBoxIsNotPushedAndWalksOutEitherWay(float way)
    {
        var (h, peer) = Start();
        using var _ = h;
        peer.Do(() =>
        {
            var floor = Entity.Create("floor");
            floor.Layer = PhysicsLayers.Ground;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
            var player = Entity.Create("player");
            player.Layer = PhysicsLayers.Player;
            player.Transform.Position = new Vector3(0, 1.02f, 0);
            var mover = player.AddComponent<CharacterMover>(m => m.Radius = 0.4f);
            // Settles the mover on the floor before the limb exists, so that any later shift from
            // this position comes from the limb and not from landing.
            for (var i = 0; i < 5; i++) mover.Move(new Vector3(0, -0.02f, 0));
            var settled = player.Transform.Position;
            // The box covers x = -0.15 to 0.35 around the mover's centre. Being off centre, it
            // would give a push a clear direction.
            Limb("remote limb", new Vector3(0.1f, 0.5f, 0));

            for (var i = 0; i < 10; i++) mover.Move(new Vector3(0, -0.02f, 0));
            Assert.True(Vector3.Distance(player.Transform.Position, settled) < 0.01f, $"pushed to {player.Transform.Position}");

            // Twenty moves of 0.1 cover 2 units, so ending beyond 1.9 means the limb held back
            // almost nothing.
            for (var i = 0; i < 20; i++) mover.Move(new Vector3(0, -0.02f, 0.1f * way));
            Assert.True(MathF.Abs(player.Transform.Position.Z) > 1.9f, $"held at {player.Transform.Position}");

            // Thirty moves back would end at -1 if nothing were in the way. The stop is expected
            // at 0.25 + 0.4 = 0.65 from the centre, and multiplying by way lets one range serve
            // both directions.
            for (var i = 0; i < 30; i++) mover.Move(new Vector3(0, -0.02f, -0.1f * way));
            var z = player.Transform.Position.Z * way;
            Assert.True(z > 0.6f && z < 0.7f, $"walked back to {player.Transform.Position}");
        });
    }

    [Fact]
    public void AFastRigidBodyThatSweepsIntoAQueryOnlyBoxGetsOneCollisionAtItsFace()
    {
        var (h, peer) = Start();
        using var _ = h;
        Exploder rocket = null!;
        peer.Do(() =>
        {
            // Without gravity the rocket flies level along z and meets the box at its centre
            // height.
            Physics.Gravity = Vector3.Zero;
            Limb("chest", new Vector3(0, 0, 5));
            var e = Entity.Create("rocket");
            e.Layer = PhysicsLayers.Projectile;
            e.AddComponent<RigidBody>(rb => rb.ContinuousCollision = true);
            e.AddComponent<SphereCollider>(s => s.Radius = 0.12f);
            rocket = e.AddComponent<Exploder>();
        });
        peer.Do(() => rocket.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 50));
        var blasts = 0;
        Vector3 at = default;
        h.RunUntil(() => peer.Do(() =>
        {
            // The explosion is recognised by the name of the entity it leaves behind, and inactive
            // ones are searched too, so a blast that is already switched off still counts.
            var blast = World.Current.FindComponents<SphereCollider>(includeInactive: true).FirstOrDefault(s => s.Entity.Name == "blast");
            if (blast is null) return false;
            // Raised just before the predicate returns true, so it stays 0 if the frames run out
            // without a blast.
            blasts++;
            // At contact the rocket's centre is at about 4.75 - 0.12 = 4.63. The comparison to one
            // decimal below tells that apart from the box's face, so the blast has to sit at the
            // contact point.
            at = blast.Transform.Position;
            return true;
        }), maxFrames: 20);
        Assert.Equal(1, blasts);
        // One metre per step, through a half-metre box: only the sweep finds it.
        Assert.Equal(4.75f, at.Z, 1);
        Assert.True(rocket.IsDestroyed);
    }

    /// <summary>
    /// Run plays the same falling crate with or without limbs and returns its final pose and the
    /// summed ray distances. Two runs with limbs must match exactly in all three values, and a run
    /// without them must match in pose only.
    /// </summary>
    [Fact]
    public void QueryOnlyBoxesDoNotTouchTheSimulationAndSeparateWorldsAgreeBitForBit()
    {
        (Vector3, Quaternion, float) Run(bool withLimbs)
        {
            using var h = new WorldHarness(frameTime: 0.02f);
            var peer = h.AddWorld();
            Entity crate = null!;
            // Stays empty without limbs, so the loop that moves the bones then does nothing.
            Entity[] bones = [];
            peer.Do(() =>
            {
                var floor = Entity.Create("floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
                crate = Entity.Create("crate");
                crate.Transform.Position = new Vector3(0, 2, 0);
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0.1f);
                crate.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
                crate.AddComponent<RigidBody>();
                if (withLimbs) bones = Enumerable.Range(0, 6).Select(i => Limb($"limb{i}", new Vector3(i * 0.3f - 0.8f, 0.5f, 0)).Bone).ToArray();
            });
            var distance = 0f;
            for (var step = 0; step < 60; step++)
            {
                peer.Do(() =>
                {
                    // The position depends only on the step and the index, so repeated runs get
                    // identical input. The sine carries the limbs back and forth across the place
                    // where the crate lands.
                    for (var i = 0; i < bones.Length; i++) bones[i].Transform.Position = new Vector3(i * 0.3f - 0.8f, 0.5f, MathF.Sin(step * 0.1f + i));
                    if (Physics.Raycast(new Vector3(-0.8f, 0.5f, -5), Vector3.UnitZ, out var hit, 20, PhysicsLayers.AllMask)) distance += hit.Distance;
                });
                h.Step();
            }
            return peer.Do(() => (crate.Transform.Position, crate.Transform.Rotation, distance));
        }

        var first = Run(withLimbs: true);
        Assert.Equal(first, Run(withLimbs: true));
        var bare = Run(withLimbs: false);
        // The crate lands through the limbs as if they were not there: no body, no push.
        Assert.Equal(bare.Item1, first.Item1);
        Assert.Equal(bare.Item2, first.Item2);
        // The ray runs along x = -0.8, the line of the first limb. A different sum shows that the
        // limbs really were there for queries while the crate ignored them.
        Assert.NotEqual(bare.Item3, first.Item3);
    }
}
