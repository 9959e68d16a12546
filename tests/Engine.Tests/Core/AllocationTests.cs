/*
 * Guards the rule that a settled world steps without allocating managed memory. It fills a world
 * with nested entities, running routines, an animator, a looping clip and a hook on every frame
 * phase, warms it up, and then measures the same loop of steps again. Anything that allocates per
 * frame in the covered callbacks makes the test fail.
 */
using System.Collections;
using System.Numerics;
using Shooter.Engine.Input;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel with each other, which keeps tests sharing
/// this name from disturbing the counts.
/// </summary>
[Collection(AllocationCounts.Name)]
public class AllocationTests
{
    private sealed class Busy : Component
    {
        public float Sum;
        protected override void OnUpdate() => Sum += Time.DeltaTime + Input.GetAxis(Axes.Horizontal);
        protected override void OnPhysicsStep() => Transform.Position += new Vector3(0, 0, Time.DeltaTime);
        protected override void OnAfterAnimation() => Sum += Transform.Forward.Z;

        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void SteadyStateFramesAllocateNothing()
    {
        using var world = new World(new WorldOptions { LogToConsole = false, Seed = 1 });
        var input = new ManualInput();
        world.Input = input;
        int hookCalls = 0;
        foreach (var phase in Enum.GetValues<FramePhase>()) world.AddFrameHook(phase, _ => hookCalls++);
        using (world.Enter())
        {
            for (int i = 0; i < 50; i++)
            {
                // Every fifth entity is a root and the others hang under the one before, giving
                // ten chains five deep. The index works only while these are the sole entities in
                // the world, so the rig is created afterwards.
                var e = Entity.Create($"E{i}", i > 0 && i % 5 != 0 ? world.Entities[i - 1] : null);
                var b = e.AddComponent<Busy>();
                b.StartRoutine(b.Loop());
            }
            var rig = Entity.Create("Rig");
            rig.AddComponent<ParameterAnimator>(a => a.Graph = AnimatorGraphFor()).SetFloat("Movement", 1);
            rig.AddComponent<ClipPlayer>(p =>
            {
                p.AddClip(new MotionClip("Bob", 1f, ClipWrap.Loop, t => new ClipPose(new Vector3(0, MathF.Sin(t), 0), Quaternion.Identity)));
                p.DefaultClip = "Bob";
                p.PlayAutomatically = true;
            });
        }
        input.Hold(Key.D);
        // The warm-up covers about 8.3 s of game time (100 steps of 0.05 s and 200 of 1/60 s), so
        // one-time allocations and the 0.2 s move from Idle to Run are over before measuring. Long
        // and short steps are mixed in the same pattern as below.
        for (int i = 0; i < 300; i++) world.Step(i % 3 == 0 ? 0.05f : 1f / 60f);

        Assert.Equal(0, AllocationWindows.Least(() =>
        {
            for (int i = 0; i < 300; i++) world.Step(i % 3 == 0 ? 0.05f : 1f / 60f);
        }));
        // Guards against an empty success: the hooks must really have run.
        Assert.True(hookCalls > 0);
    }

    private static AnimatorGraph AnimatorGraphFor()
    {
        var c = new AnimatorGraph().AddFloat("Movement");
        c.AddLayer("Base").AddState("Idle").AddState("Run")
            .AddTransition("Idle", "Run", 0.2f, TransitionCondition.Greater("Movement", 0.5f))
            .AddTransition("Run", "Idle", 0.2f, TransitionCondition.Less("Movement", 0.5f));
        return c;
    }
}
