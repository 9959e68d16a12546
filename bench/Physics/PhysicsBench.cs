using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Shooter.Engine;
using Shooter.Engine.Physics;

namespace Shooter.Bench.Physics;

/// <summary>
/// Per-operation costs of one peer's physics in a 16-player match scene, each against the bare Jitter2
/// operation on the same data, measured in the same run in interleaved rounds: one physics step (our
/// transform sync, wheels, contacts and trigger bookkeeping around Jitter's step) against Jitter's own
/// step; one character move against one bare capsule sweep of the same motion (the mover sweeps
/// several times: up, along with slides, down to the ground); ray casts against Jitter's tree rays;
/// sphere overlaps against Jitter's broad-phase query of the same boxes (no narrow phase); the mover's
/// push-out measure against Jitter's MPR/EPA on the same pairs. Each figure
/// is the median of the rounds with the spread. Left out: rendering, the network, the game's
/// components (the hit boxes and props are moved by the scene, not by players).
/// </summary>
internal static class PhysicsBench
{
    private const int RoundCount = 7;

    public static int Run(string[] args)
    {
        var steps = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 200;
        using var world = new World(new WorldOptions { Name = "physics-bench", LogToConsole = false });
        var scene = new MatchScene(world);
        using var scope = world.Enter();
        var sim = scene.Scene.Simulation;
        var clock = new Stopwatch();

        // Let props land and vehicles settle before measuring.
        for (var i = 0; i < 100; i++)
        {
            scene.Animate();
            scene.Scene.StepAndDeliver();
        }

        // Allocation is counted around the steps alone, over every round (the warm-up one too).
        long allocated = 0, rawAllocated = 0;
        var frame = 0;
        var step = Rounds.Interleave(RoundCount, () =>
        {
            var total = 0.0;
            for (var i = 0; i < steps; i++)
            {
                scene.Animate();
                scene.Mover.Move(new Vector3(MathF.Sin(frame++ * 0.05f), -0.05f, 1) * 0.12f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                scene.Scene.StepAndDeliver();
                clock.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                total += clock.Elapsed.TotalMicroseconds;
            }
            return total / steps;
        }, () =>
        {
            // Jitter2's own step of the same scene in the same motion (our transform sync runs untimed
            // around it): what the step would cost with nothing of ours around the solver.
            var total = 0.0;
            for (var i = 0; i < steps; i++)
            {
                scene.Animate();
                scene.Scene.SyncToPhysics();
                var before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                sim.Jitter.Step(0.02f, false);
                clock.Stop();
                rawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                total += clock.Elapsed.TotalMicroseconds;
                scene.Scene.SyncFromPhysics();
            }
            return total / steps;
        });
        var bytesPerStep = allocated / (double)(steps * (RoundCount + 1));
        var rawBytesPerStep = rawAllocated / (double)(steps * (RoundCount + 1));

        const int moves = 1000;
        var mover = scene.Mover;
        var halfLength = mover.Height / 2 - mover.Radius;
        var move = Rounds.Interleave(RoundCount, () =>
        {
            clock.Restart();
            for (var i = 0; i < moves; i++) mover.Move(Motion(frame++));
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds / moves;
        }, () =>
        {
            var orientation = JQuaternion.Identity;
            DynamicTree.SweepCastFilterPre notSelf = proxy => proxy is not IOwnedShape { Owner.Owner: CharacterMover owner } || owner != mover;
            clock.Restart();
            for (var i = 0; i < moves; i++)
            {
                var motion = Motion(frame + i);
                JVector centre = mover.Transform.Position + mover.Center, direction = Vector3.Normalize(motion);
                sim.Jitter.DynamicTree.SweepCastCapsule(mover.Radius, halfLength, orientation, centre, direction, motion.Length(), notSelf, null, out _, out _, out _, out _, out _);
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds / moves;
        });
        var grounded = mover.IsGrounded;

        var random = new Random(3);
        const int rays = 1000;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(MatchScene.Spread(random, 90), 1.6f, MatchScene.Spread(random, 90));
            var a = (float)(random.NextDouble() * Math.Tau);
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (float)random.NextDouble() * 0.2f - 0.1f, MathF.Sin(a)));
        }
        var hits = 0;
        var ray = Rounds.Interleave(RoundCount, () =>
        {
            hits = 0;
            clock.Restart();
            for (var i = 0; i < rays; i++) if (scene.Scene.Raycast(origins[i], dirs[i], out _, 100)) hits++;
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        }, () =>
        {
            clock.Restart();
            for (var i = 0; i < rays; i++)
            {
                JVector o = origins[i], d = dirs[i];
                sim.Jitter.DynamicTree.RayCast(o, d, 100f, null, null, out _, out _, out _);
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });

        const int overlaps = 100;
        const float radius = 4;
        var centres = new Vector3[overlaps];
        for (var i = 0; i < overlaps; i++) centres[i] = new Vector3(MatchScene.Spread(random, 80), 1, MatchScene.Spread(random, 80));
        var found = new List<Component>();
        var candidates = new List<IDynamicTreeProxy>();
        var total = 0;
        var overlap = Rounds.Interleave(RoundCount, () =>
        {
            total = 0;
            clock.Restart();
            for (var i = 0; i < overlaps; i++) total += scene.Scene.OverlapSphere(centres[i], radius, found);
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        }, () =>
        {
            var extent = new Vector3(radius);
            clock.Restart();
            for (var i = 0; i < overlaps; i++)
            {
                candidates.Clear();
                var box = new JBoundingBox(centres[i] - extent, centres[i] + extent);
                sim.Jitter.DynamicTree.Query(candidates, box);
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });

        Console.WriteLine($"physics: 16-player match scene ({MatchScene.MapBoxes} static boxes, 1 mover, {MatchScene.Avatars}x{MatchScene.HitBoxesPerAvatar} kinematic hit boxes, {MatchScene.Props} props, {MatchScene.Vehicles} wheeled vehicles), one core, median of {RoundCount} interleaved rounds (spread)");
        Console.WriteLine($"  physics step     {Figure.Of(step[0]).Text("0.0", "us")}  ratio {Figure.Ratio(step[0], step[1]).Text("0.00")} to Jitter2's own step ({Figure.Of(step[1]).Text("0.0", "us")})   goal < 1000 us   {bytesPerStep:0} B allocated per step (bare Jitter2 {rawBytesPerStep:0} B)");
        Console.WriteLine($"  mover move       {Figure.Of(move[0]).Text("0.0", "us")}  ratio {Figure.Ratio(move[0], move[1]).Text("0.00")} to one bare Jitter2 capsule sweep ({Figure.Of(move[1]).Text("0.0", "us")})   goal < 50 us   grounded {grounded}");
        Console.WriteLine($"  1000 ray casts   {Figure.Of(ray[0]).Text("0.0", "us")}  ratio {Figure.Ratio(ray[0], ray[1]).Text("0.00")} to bare Jitter2 tree rays ({Figure.Of(ray[1]).Text("0.0", "us")})  goal < 2 us/ray  {hits}/{rays} hit, 100 units");
        Console.WriteLine($"  100 overlaps     {Figure.Of(overlap[0]).Text("0.0", "us")}  ratio {Figure.Ratio(overlap[0], overlap[1]).Text("0.00")} to Jitter2's broad-phase query ({Figure.Of(overlap[1]).Text("0.0", "us")})  r = {radius}, {total / (double)overlaps:0.0} colliders found on average");
        var (pushOut, epa, cases) = PushOut(clock);
        Console.WriteLine($"  {cases} push-outs  {Figure.Of(pushOut).Text("0.0", "us")}  ratio {Figure.Ratio(pushOut, epa).Text("0.00")} to Jitter2's MPR/EPA on the same pairs ({Figure.Of(epa).Text("0.0", "us")})  shallow and deep, boxes and hit boxes");
        return 0;
    }

    /// <summary>
    /// The character mover's push-out measure (the capsule's core against boxes, spheres and capsules, in
    /// shallow and deep overlaps) against Jitter2's MPR/EPA test of the same pairs.
    /// </summary>
    private static (List<double> PushOut, List<double> Epa, int Cases) PushOut(Stopwatch clock)
    {
        const float radius = 0.35f, halfLength = 0.55f;
        Jitter2.Collision.Shapes.RigidBodyShape[] shapes = [new Jitter2.Collision.Shapes.BoxShape(2f, 1f, 4f), new Jitter2.Collision.Shapes.SphereShape(0.3f), new Jitter2.Collision.Shapes.CapsuleShape(0.2f, 0.6f)];
        (int Shape, Vector3 At, Quaternion Turn)[] pairs =
        [
            (0, new Vector3(1.3f, 0.2f, 0f), Quaternion.Identity), (0, new Vector3(1.1f, 0.3f, 0f), Quaternion.Identity),
            (0, new Vector3(1.05f, 0.4f, 1.9f), Rotations.Euler(0, 25, 0)), (0, new Vector3(0f, -1.3f, 0f), Quaternion.Identity),
            (1, new Vector3(0.6f, 0.4f, 0f), Quaternion.Identity), (1, new Vector3(0.1f, 0.3f, 0.05f), Quaternion.Identity),
            (2, new Vector3(0.45f, 0.3f, 0f), Rotations.Euler(90, 0, 0)), (2, new Vector3(0.15f, 0f, 0.05f), Rotations.Euler(10, 0, 0)),
        ];
        const int repeats = 125;
        JVector centre = JVector.Zero;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var identity = JQuaternion.Identity;
        var sink = 0f;
        var result = Rounds.Interleave(RoundCount, () =>
        {
            clock.Restart();
            for (var r = 0; r < repeats; r++)
                foreach (var (shape, at, turn) in pairs)
                {
                    JVector position = at;
                    JQuaternion orientation = turn;
                    if (CapsulePenetration.Find(radius, halfLength, centre, shapes[shape], orientation, position, out _, out _, out var depth)) sink += depth;
                }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        }, () =>
        {
            clock.Restart();
            for (var r = 0; r < repeats; r++)
                foreach (var (shape, at, turn) in pairs)
                {
                    JVector position = at;
                    JQuaternion orientation = turn;
                    if (NarrowPhase.MprEpa(capsule, shapes[shape], identity, orientation, centre, position, out _, out _, out _, out var depth)) sink += depth;
                }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });
        GC.KeepAlive(sink);
        return (result[0], result[1], repeats * pairs.Length);
    }

    private static Vector3 Motion(int frame) => new Vector3(MathF.Sin(frame * 0.05f), -0.05f, MathF.Cos(frame * 0.03f)) * 0.12f;
}
