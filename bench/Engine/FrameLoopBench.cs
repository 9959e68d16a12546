using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Shooter.Engine;

namespace Shooter.Bench.Engine;

// What the engine's frame loop costs over calling the same hooks directly: 2,000 components with
// per-frame, per-physics-step and after-animation work, 500 waiting routines, 60 frames a second.
// Prints the ratio against a bare loop over the same components measured in the same run, in
// interleaved rounds (median and spread), and the bytes allocated per steady-state frame. Left out:
// physics bodies, rendering, input devices and the network (none are attached).
public static class FrameLoopBench
{
    private const int Components = 2000;
    private const int Routines = 500;
    private const int RoundCount = 7;
    private const int FramesPerRound = 500;

    private sealed class Worker : Component
    {
        public float Acc;
        public void Work() => Acc += Transform.LocalPosition.X * 0.5f + 1f;
        protected override void OnUpdate() => Work();
        protected override void OnPhysicsStep() => Transform.LocalPosition += new Vector3(0.001f, 0, 0);
        protected override void OnAfterAnimation() => Acc *= 0.999f;

        public IEnumerator Idle()
        {
            while (true) yield return null;
        }
    }

    public static void Run()
    {
        using var world = new World(new WorldOptions { Name = "bench", LogToConsole = false, Seed = 1 });
        var workers = new List<Worker>();
        using (world.Enter())
        {
            for (int i = 0; i < Components; i++)
            {
                var w = Entity.Create($"W{i}").AddComponent<Worker>();
                workers.Add(w);
                if (i < Routines) w.StartRoutine(w.Idle());
            }
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 300; i++) world.Step(dt);

        // Baseline: the same work called directly: hooks, physics steps at 50 Hz, one step of each routine.
        var physicsAcc = 0.0;
        var iterators = new List<IEnumerator>();
        for (int i = 0; i < Routines; i++) iterators.Add(workers[i].Idle());
        long bytes = 0;
        var sw = new Stopwatch();
        var rounds = Rounds.Interleave(RoundCount, () =>
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < FramesPerRound; i++) world.Step(dt);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            return sw.Elapsed.TotalMicroseconds / FramesPerRound;
        }, () =>
        {
            sw.Restart();
            for (int i = 0; i < FramesPerRound; i++) Bare(workers, iterators, ref physicsAcc, dt);
            sw.Stop();
            return sw.Elapsed.TotalMicroseconds / FramesPerRound;
        });

        Console.WriteLine($"engine frame loop ({Components} components, {Routines} routines, {RoundCount} interleaved rounds of {FramesPerRound} frames): {Figure.Of(rounds[0]).Text("0.0", "us/frame")}, "
            + $"bare loop {Figure.Of(rounds[1]).Text("0.0", "us/frame")}, ratio {Figure.Ratio(rounds[0], rounds[1]).Text("0.00")}, allocated {bytes / (double)(FramesPerRound * (RoundCount + 1)):0.0} bytes/frame");
    }

    private static void Bare(List<Worker> workers, List<IEnumerator> iterators, ref double physicsAcc, float dt)
    {
        physicsAcc += dt;
        while (physicsAcc >= 0.02)
        {
            physicsAcc -= 0.02;
            for (int i = 0; i < workers.Count; i++) workers[i].Transform.LocalPosition += new Vector3(0.001f, 0, 0);
        }
        for (int i = 0; i < workers.Count; i++) workers[i].Work();
        for (int i = 0; i < iterators.Count; i++) iterators[i].MoveNext();
        for (int i = 0; i < workers.Count; i++) workers[i].Acc *= 0.999f;
    }
}
