using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;
using Shooter.Engine.Physics;

namespace Shooter.Bench.Physics;

/// <summary>
/// Per-operation costs of one peer's physics in a 16-player match scene, each with the bare Jitter2
/// operation on the same data as its baseline: one physics step (our transform sync, wheels, contacts and
/// trigger bookkeeping around Jitter's step), one character move, ray casts and sphere overlaps. Each
/// figure is the median of several rounds, so a busy machine shows less.
/// </summary>
internal static class PhysicsBench
{
    private const int Rounds = 7;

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

        long allocated = 0;
        var frame = 0;
        var stepUs = Median(() =>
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
        });
        var bytesPerStep = allocated / (double)(steps * Rounds);

        const int moves = 1000;
        var moveUs = Median(() =>
        {
            clock.Restart();
            for (var i = 0; i < moves; i++) scene.Mover.Move(new Vector3(MathF.Sin(frame++ * 0.05f), -0.05f, MathF.Cos(frame * 0.03f)) * 0.12f);
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds / moves;
        });
        var grounded = scene.Mover.IsGrounded;

        var random = new Random(3);
        const int rays = 1000;
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (var i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(Spread(random, 90), 1.6f, Spread(random, 90));
            var a = (float)(random.NextDouble() * Math.Tau);
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), (float)random.NextDouble() * 0.2f - 0.1f, MathF.Sin(a)));
        }
        var hits = 0;
        var raysUs = Median(() =>
        {
            hits = 0;
            clock.Restart();
            for (var i = 0; i < rays; i++) if (scene.Scene.Raycast(origins[i], dirs[i], out _, 100)) hits++;
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });
        var rawRaysUs = Median(() =>
        {
            clock.Restart();
            for (var i = 0; i < rays; i++)
            {
                Jitter2.LinearMath.JVector o = origins[i], d = dirs[i];
                sim.Jitter.DynamicTree.RayCast(o, d, 100f, null, null, out _, out _, out _);
            }
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });

        const int overlaps = 100;
        var centres = new Vector3[overlaps];
        for (var i = 0; i < overlaps; i++) centres[i] = new Vector3(Spread(random, 80), 1, Spread(random, 80));
        var found = new List<Component>();
        var total = 0;
        var overlapsUs = Median(() =>
        {
            total = 0;
            clock.Restart();
            for (var i = 0; i < overlaps; i++) total += scene.Scene.OverlapSphere(centres[i], 4, found);
            clock.Stop();
            return clock.Elapsed.TotalMicroseconds;
        });

        // Baseline: Jitter2's own step of the same scene in the same motion (our transform sync runs
        // untimed before it), i.e. what the step would cost with nothing of ours around the solver.
        long rawAllocated = 0;
        var rawStepUs = Median(() =>
        {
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
        var rawBytesPerStep = rawAllocated / (double)(steps * (Rounds + 1));

        Console.WriteLine($"physics: 16-player match scene ({MatchScene.MapBoxes} static boxes, 1 mover, {MatchScene.Avatars}x{MatchScene.HitBoxesPerAvatar} kinematic hit boxes, {MatchScene.Props} props, {MatchScene.Vehicles} wheeled vehicles), one core, median of {Rounds}");
        Console.WriteLine($"  physics step     {stepUs,8:0.0} us  ratio {stepUs / rawStepUs,5:0.00} to Jitter2's own step ({rawStepUs:0.0} us)   goal < 1000 us   {bytesPerStep:0} B allocated per step (bare Jitter2 {rawBytesPerStep:0} B)");
        Console.WriteLine($"  mover move       {moveUs,8:0.0} us                                               goal < 50 us     grounded {grounded}");
        Console.WriteLine($"  1000 ray casts   {raysUs,8:0.0} us  ratio {raysUs / rawRaysUs,5:0.00} to bare Jitter2 tree rays ({rawRaysUs:0.0} us)  goal < 2 us/ray  {hits}/{rays} hit, 100 units");
        Console.WriteLine($"  100 overlaps     {overlapsUs,8:0.0} us  ({overlapsUs / overlaps:0.0} us each, r = 4, {total / (double)overlaps:0.0} colliders found on average)");
        return 0;
    }

    private static double Median(Func<double> round)
    {
        round();
        var samples = new double[Rounds];
        for (var i = 0; i < Rounds; i++) samples[i] = round();
        Array.Sort(samples);
        return samples[Rounds / 2];
    }

    private static float Spread(Random random, float half) => ((float)random.NextDouble() * 2 - 1) * half;
}
