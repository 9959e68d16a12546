/*
 * Steps iterators as cooperative routines. Start runs a routine at once up to its first wait;
 * ResumeAll, called once per frame, checks each handle's frame, time, awaited routine and
 * condition, and steps those that are ready. Advance turns the yielded object into wait fields on
 * the handle, and nested iterators are kept on a stack there. Finish only marks a handle as done,
 * since routines may stop each other during a pass; ResumeAll removes finished handles after its
 * loop.
 */
using System.Collections;

namespace Shooter.Engine;

/// <summary>Runs a world's waiting routines; they resume after the per-frame hooks.</summary>
internal sealed class RoutineScheduler
{
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<RoutineHandle> _running = new();
    private bool _hasDone;

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Finished routines are still counted until the next ResumeAll removes them.
    /// </summary>
    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.Entity.ActiveInHierarchy)
        {
            _world.Log.Error($"Routine {RoutineName(routine)} of {owner.GetType().Name} cannot start: entity \"{owner.Entity.Name}\" is {(owner.IsDestroyed ? "destroyed" : "inactive")}.");
            return RoutineHandle.Finished(owner);
        }
        var handle = new RoutineHandle(owner, routine);
        // Listed before its first step, so a StopAll called from inside that step finds it. The
        // returned handle may already be done if the routine never waits.
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(Component owner, RoutineHandle? handle)
    {
        // Stopping nothing, or a routine that has ended, is harmless and skips the owner check
        // below.
        if (handle is null || handle.IsDone) return;
        if (handle.Owner != owner)
            throw new InvalidOperationException($"{owner} cannot stop a routine started by {handle.Owner}.");
        Finish(handle);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.Owner == owner && !h.IsDone) Finish(h);
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next frame.</summary>
    public void ResumeAll()
    {
        // Taken before the loop because a resumed routine may start others, which are appended
        // behind this count.
        int count = _running.Count;
        int frame = _world.Time.FrameCount;
        double now = _world.Time.TimeAsDouble + TimeEpsilon;
        for (int i = 0; i < count; i++)
        {
            var h = _running[i];
            // IsReady comes last because it may run a caller's condition, which is not to be
            // evaluated before the frame and time are right.
            if (h.IsDone || frame < h.ReadyFrame || now < h.ResumeAt || !IsReady(h)) continue;
            Advance(h);
        }
        if (_hasDone)
        {
            _running.RemoveAll(static h => h.IsDone);
            _hasDone = false;
        }
    }

    // Frame and time were checked by the caller.
    private bool IsReady(RoutineHandle h)
    {
        // No frame is set for this wait, so a routine listed after the one it awaits can resume in
        // the same pass that ends it; one listed before it resumes a pass later.
        if (h.WaitingFor is { IsDone: false }) return false;
        if (h.Condition is not null)
        {
            bool value;
            try
            {
                value = h.Condition();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"routine wait condition of {h.Owner}");
                // A condition that throws ends its routine; otherwise it would be asked, and
                // logged, again in each pass.
                Finish(h);
                return false;
            }
            if (value != h.ConditionWanted) return false;
        }
        return true;
    }

    private void Advance(RoutineHandle h)
    {
        // Old waits are cleared first, since each kind of yield below sets only the fields it
        // needs and a leftover would hold the routine back.
        h.WaitingFor = null;
        h.Condition = null;
        h.ResumeAt = 0;
        h.ReadyFrame = 0;
        while (!h.IsDone)
        {
            var top = h.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"routine {RoutineName(top)} of {h.Owner}");
                Finish(h);
                return;
            }
            if (h.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // When a nested iterator ends, the outer one goes on in the same frame, without an
                // extra wait.
                if (h.Outer is { Count: > 0 }) h.Top = h.Outer.Pop();
                else Finish(h);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    h.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitSeconds w:
                    h.ResumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    // Even a wait of 0 seconds lasts until the next frame. Yielded at 2.0 s, a
                    // wait of 0.5 resumes in the first later frame at 2.5 s or after.
                    h.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case RoutineHandle other:
                    // Waiting for a finished routine costs no frame; the loop steps on at once.
                    if (other.IsDone) continue;
                    h.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    (h.Outer ??= new Stack<IEnumerator>()).Push(top);
                    // The nested iterator takes its first step now, while the one that yielded it
                    // waits on the stack.
                    h.Top = nested;
                    continue;
                case WaitUntilTrue u:
                    h.Condition = u.Condition;
                    h.ConditionWanted = true;
                    h.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                case WaitWhileTrue u:
                    h.Condition = u.Condition;
                    h.ConditionWanted = false;
                    h.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
                // An unrecognised object, such as a number, waits one frame just as null does.
                default:
                    h.ReadyFrame = _world.Time.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// Sets IsDone, which releases routines waiting on this handle, and drops the iterators and the
    /// condition so they are not kept alive by a handle someone still holds.
    /// </summary>
    private void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        h.Top = null;
        h.Outer?.Clear();
        h.WaitingFor = null;
        h.Condition = null;
        _hasDone = true;
    }

    private static string RoutineName(IEnumerator e)
    {
        var name = e.GetType().Name;
        // Compiler-made iterator classes are named "<Method>d__N".
        int end = name.IndexOf('>');
        // "<Spawn>d__3" becomes "Spawn". A name without the leading bracket, or with nothing
        // between the brackets, is returned whole.
        return name.StartsWith('<') && end > 1 ? name[1..end] : name;
    }
}
