/*
 * Keeps two lists for a world, method calls to make later and objects to destroy later, both timed
 * against the world's game time. Add resolves the method name once and stores the call; FireDue,
 * run once per frame, invokes what is due and hands due destructions to the world's destroy queue.
 * Cancelling only marks an entry, because a fired method may cancel or add calls while FireDue is
 * walking the list. Marked entries are removed after that walk.
 */
using System.Reflection;

namespace Shooter.Engine;

/// <summary>Delayed calls by method name and timed destructions; they fire after the routines each frame.</summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Tolerance in seconds, so that rounding in summed times does not push a call that is due now
    /// into the next frame.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<Call> _calls = new();
    private readonly List<TimedDestroy> _destroys = new();
    private bool _hasCancelled;

    public DelayedCalls(World world) => _world = world;

    /// <summary>
    /// A negative delay counts as 0, and an interval of 0 or less makes the call fire once. An
    /// unknown method name is logged rather than thrown, and a destroyed owner is ignored.
    /// </summary>
    public void Add(Component owner, string methodName, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = MethodLookup.Parameterless(owner.GetType(), methodName);
        if (method is null)
        {
            _world.Log.Error($"Delayed call to {owner.GetType().Name}.{methodName}: no parameterless method of that name.");
            return;
        }
        if (owner.IsDestroyed) return;
        _calls.Add(new Call(owner, methodName, method, _world.Time.TimeAsDouble + Math.Max(0, delay), interval));
    }

    public void Cancel(Component owner, string methodName)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && !c.Cancelled && c.Name == methodName) Drop(i);
        }
    }

    public void CancelAll(Component owner)
    {
        for (int i = 0; i < _calls.Count; i++)
            if (_calls[i].Owner == owner && !_calls[i].Cancelled) Drop(i);
    }

    /// <summary>
    /// A null method name asks about any call of the owner.
    /// </summary>
    public bool IsPending(Component owner, string? methodName)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && !c.Cancelled && (methodName is null || c.Name == methodName)) return true;
        }
        return false;
    }

    public void AddTimedDestroy(object target, double due) => _destroys.Add(new TimedDestroy(target, due));

    /// <summary>Fires every call that is due (calls added while firing wait for a later pass), then timed destructions.</summary>
    public void FireDue()
    {
        double now = _world.Time.TimeAsDouble + TimeEpsilon;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            // The entry is updated before the invoke, so a method that cancels its own repeating
            // call cancels the next firing. The next due time counts from the old one, not from
            // now: due 1.0 with interval 0.5, fired at 1.1, is next due at 1.5. A late call fires
            // once per pass until it has caught up.
            if (c.Interval > 0) _calls[i] = c with { Due = c.Due + c.Interval };
            else Drop(i);
            if (c.Owner.IsDestroyed) continue;
            try
            {
                // A method that returns an iterator has only created it; starting it as a routine
                // is what runs its body.
                if (c.Method.Invoke(c.Owner, null) is System.Collections.IEnumerator routine) c.Owner.StartRoutine(routine);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is the one worth
                // logging.
                _world.Log.Exception(ex.InnerException ?? ex, $"delayed call {c.Owner.GetType().Name}.{c.Name}");
            }
        }
        if (_hasCancelled)
        {
            _calls.RemoveAll(static c => c.Cancelled);
            _hasCancelled = false;
        }

        if (_destroys.Count == 0) return;
        // In the order they were asked for; the ones not due yet keep their places.
        int kept = 0;
        for (int i = 0; i < _destroys.Count; i++)
        {
            var d = _destroys[i];
            // Compacts in place: kept never passes i, so no unread entry is overwritten.
            if (d.Due > now) _destroys[kept++] = d;
            else _world.QueueDestroy(d.Target, 0);
        }
        _destroys.RemoveRange(kept, _destroys.Count - kept);
    }

    private void Drop(int index)
    {
        // Call is a value type, so the changed copy has to be written back into the list.
        _calls[index] = _calls[index] with { Cancelled = true };
        _hasCancelled = true;
    }

    private readonly record struct Call(Component Owner, string Name, MethodInfo Method, double Due, float Interval, bool Cancelled = false);

    private readonly record struct TimedDestroy(object Target, double Due);
}
