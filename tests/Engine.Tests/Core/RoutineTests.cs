/*
 * Checks how routines started on a component wait, resume, stop and fail. Waiter supplies
 * iterators that write each step to a list; the tests start them inside peer.Do, step the harness
 * and compare the list or the IsDone state of the returned handle. A routine runs to its first
 * yield inside StartRoutine, so entries can exist before any frame has been stepped.
 */
using System.Collections;
using Shooter.Engine.Input;
using Shooter.Testing;

namespace Shooter.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Waiter : Component
    {
        public List<string> Steps = new();
        /// <summary>
        /// Negative means not woken yet; the wait test polls for a value of zero or more.
        /// </summary>
        public float WakeTime = -1;

        public IEnumerator WaitThenMark(float seconds)
        {
            Steps.Add("begin");
            yield return new WaitSeconds(seconds);
            WakeTime = Time.Time;
            Steps.Add("woke");
        }

        public IEnumerator Ticker()
        {
            while (true)
            {
                // The frame number in the entry shows in which frame each resume took place.
                Steps.Add($"tick{Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Outer(RoutineHandle inner)
        {
            // Yielding a handle waits until that other routine is done; yielding an iterator, as
            // below, runs it to its end before this one goes on.
            yield return inner;
            Steps.Add($"outer after inner at frame {Time.FrameCount}");
            yield return Nested();
            Steps.Add("outer done");
        }

        private IEnumerator Nested()
        {
            Steps.Add("nested");
            yield return null;
            Steps.Add("nested end");
        }
    }

    private static Waiter Spawn(TestWorld peer) => peer.Do(() => Entity.Create("W").AddComponent<Waiter>());

    /// <summary>
    /// The wait is 0.1 s and the wake time is rounded up to whole frames: 0.03 s frames pass 0.09
    /// and wake at 0.12, while one 0.25 s frame already exceeds the delay.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.1f)]
    [InlineData(0.03f, 0.12f)]
    [InlineData(1f / 60f, 0.1f)]
    [InlineData(0.25f, 0.25f)]
    public void WaitResumesInFirstFrameAtOrAfterTheDelay(float frameTime, float expectedWake)
    {
        using var h = new WorldHarness(frameTime);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        h.Step(); // time = one frame
        // The wait starts at a time other than zero, so the result must be measured relative to
        // this value.
        float started = peer.World.Time.Time;
        peer.Do(() => w.StartRoutine(w.WaitThenMark(0.1f)));
        Assert.Equal(new[] { "begin" }, w.Steps);
        h.RunUntil(() => w.WakeTime >= 0, 100);
        Assert.Equal(expectedWake, w.WakeTime - started, 3);
        // The small tolerance absorbs float rounding when frame times such as 1/60 are summed;
        // apart from that, waking early is an error.
        Assert.True(w.WakeTime - started >= 0.1f - 1e-5f);
    }

    [Fact]
    public void KeepsRunningWhileDisabledAndEndsWhenTheEntityIsDeactivated()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        RoutineHandle handle = null!;
        peer.Do(() => handle = w.StartRoutine(w.Ticker()));
        h.Step();
        w.Enabled = false;
        h.Step(2);
        // "tick0" comes from StartRoutine before the first step. Ticks 2 and 3 happened while the
        // component was disabled, so disabling does not pause a routine.
        Assert.Equal(new[] { "tick0", "tick1", "tick2", "tick3" }, w.Steps);
        Assert.False(handle.IsDone);

        w.Entity.SetActive(false);
        // Deactivating the entity ends the routine at once, without waiting for a step.
        Assert.True(handle.IsDone);
        h.Step(2);
        w.Entity.SetActive(true);
        w.Enabled = true;
        h.Step(2);
        // Activating the entity again does not revive the old routine: the count stays at the four
        // ticks from before.
        Assert.Equal(4, w.Steps.Count);
    }

    [Fact]
    public void EndsWhenTheEntityIsDestroyed()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        RoutineHandle handle = null!;
        peer.Do(() => handle = w.StartRoutine(w.Ticker()));
        w.Entity.Destroy();
        // The destruction takes effect at the end of this step, so the count is read afterwards
        // and must then stay fixed.
        h.Step();
        Assert.True(handle.IsDone);
        int count = w.Steps.Count;
        h.Step(3);
        Assert.Equal(count, w.Steps.Count);
    }

    [Fact]
    public void WaitsForAnotherRoutineAndRunsNestedIterators()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        peer.Do(() =>
        {
            var inner = w.StartRoutine(w.WaitThenMark(0.1f));
            w.StartRoutine(w.Outer(inner));
        });
        h.Step(10);
        // Five frames of 0.02 s make up the 0.1 s wait. The outer routine resumes in the same
        // frame 5 in which the inner one ends, then needs one more frame for the nested yield.
        Assert.Equal(new[] { "begin", "woke", "outer after inner at frame 5", "nested", "nested end", "outer done" }, w.Steps);
    }

    [Fact]
    public void StopOneAndStopAll()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        RoutineHandle a = null!, b = null!, c = null!;
        peer.Do(() =>
        {
            a = w.StartRoutine(w.Ticker());
            b = w.StartRoutine(w.Ticker());
            c = w.StartRoutine(w.Ticker());
        });
        w.StopRoutine(b);
        // Stopping takes effect immediately and leaves the sibling routines running.
        Assert.True(b.IsDone);
        Assert.False(a.IsDone);
        w.StopAllRoutines();
        Assert.True(a.IsDone && c.IsDone);
    }

    [Fact]
    public void StartingOnAnInactiveEntityLogsAnErrorAndReturnsAFinishedHandle()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        w.Entity.SetActive(false);
        peer.ExpectLog(LogLevel.Error, "cannot start");
        // The caller gets a finished handle rather than null, and the iterator body does not run,
        // so no tick is written.
        var handle = peer.Do(() => w.StartRoutine(w.Ticker()));
        Assert.True(handle.IsDone);
        Assert.Empty(w.Steps);
    }

    [Fact]
    public void AnExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        using var h = new WorldHarness(0.02f);
        var peer = h.AddWorld();
        var w = Spawn(peer);
        peer.ExpectLog(LogLevel.Error, "boom");
        RoutineHandle bad = null!, good = null!;
        peer.Do(() =>
        {
            bad = w.StartRoutine(Throwing());
            good = w.StartRoutine(w.Ticker());
        });
        h.Step(2);
        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);

        static IEnumerator Throwing()
        {
            // Yields first so that the exception is raised during a step, when the world resumes
            // the routine, and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
