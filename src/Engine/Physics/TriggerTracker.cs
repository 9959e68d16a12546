using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Shooter.Engine.Physics;

/// <summary>
/// Trigger enter and exit, which Jitter lacks: after each step every live trigger is tested against the
/// solid shapes in its box (tree query, then an exact overlap test) and the set of touching pairs is compared
/// with the previous step's. Testing every step, instead of recording rejected contacts, keeps working
/// when bodies sleep and needs no locking. A pair counts only when one side can move (a body that is not
/// static, or a character mover); static triggers do not report the static level around them.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private readonly List<PhysicsShape> _triggers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly HashSet<long> _currentKeys = new();
    private List<Pair> _previous = new();
    private List<Pair> _current = new();

    public int PairCount => _previous.Count;

    public void OnTriggerFlagChanged(PhysicsShape shape)
    {
        var index = _triggers.BinarySearch(shape, ById.Instance);
        if (shape.IsTrigger && !shape.IsRemoved)
        {
            if (index < 0) _triggers.Insert(~index, shape);
        }
        else if (index >= 0)
        {
            _triggers.RemoveAt(index);
        }
    }

    public void OnShapeRemoved(PhysicsShape shape)
    {
        var index = _triggers.BinarySearch(shape, ById.Instance);
        if (index >= 0) _triggers.RemoveAt(index);
    }

    public void Update(List<PhysicsEvent> events)
    {
        _current.Clear();
        _currentKeys.Clear();
        foreach (var trigger in _triggers) Collect(trigger);
        _current.Sort(static (a, b) => a.Key.CompareTo(b.Key));

        // Exits before enters, so leaving one volume and entering another in the same step ends inside the new one.
        int i = 0, j = 0;
        while (i < _previous.Count || j < _current.Count)
        {
            if (j >= _current.Count || (i < _previous.Count && _previous[i].Key < _current[j].Key))
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, _previous[i].Trigger, _previous[i].Other, default, default));
                i++;
            }
            else if (i >= _previous.Count || _current[j].Key < _previous[i].Key) j++;
            else
            {
                i++;
                j++;
            }
        }
        i = 0;
        j = 0;
        while (j < _current.Count)
        {
            if (i >= _previous.Count || _current[j].Key < _previous[i].Key)
            {
                events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, _current[j].Trigger, _current[j].Other, default, default));
                j++;
            }
            else if (_previous[i].Key < _current[j].Key) i++;
            else
            {
                i++;
                j++;
            }
        }
        (_previous, _current) = (_current, _previous);
    }

    private void Collect(PhysicsShape trigger)
    {
        if (!trigger.IsLive || trigger.Body is not { } triggerBody) return;
        var shapes = trigger.JitterShapes;
        var box = shapes[0].WorldBoundingBox;
        for (var k = 1; k < shapes.Count; k++) box = Union(box, shapes[k].WorldBoundingBox);
        _candidates.Clear();
        world.Jitter.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not IOwnedShape owned || proxy is not RigidBodyShape otherShape) continue;
            var other = owned.Owner;
            if (other.IsTrigger || other.Body is not { } otherBody || ReferenceEquals(otherBody, triggerBody)) continue;
            if (!triggerBody.ReportsTriggers && !otherBody.ReportsTriggers) continue;
            if (!world.CanTouch(trigger, other)) continue;
            var key = ((long)trigger.Id << 32) | (uint)other.Id;
            if (_currentKeys.Contains(key)) continue;
            if (!Overlaps(shapes, otherShape)) continue;
            _currentKeys.Add(key);
            _current.Add(new Pair(key, trigger, other));
        }
        _candidates.Clear();
    }

    private static bool Overlaps(IReadOnlyList<RigidBodyShape> triggerShapes, RigidBodyShape other)
    {
        var ob = other.RigidBody;
        var oo = ob.Orientation;
        var op = ob.Position;
        for (var i = 0; i < triggerShapes.Count; i++)
        {
            var t = triggerShapes[i];
            var tb = t.RigidBody;
            var to = tb.Orientation;
            var tp = tb.Position;
            if (NarrowPhase.Overlap(t, other, to, oo, tp, op)) return true;
        }
        return false;
    }

    private static JBoundingBox Union(in JBoundingBox a, in JBoundingBox b) =>
        new(JVector.Min(a.Min, b.Min), JVector.Max(a.Max, b.Max));

    private readonly record struct Pair(long Key, PhysicsShape Trigger, PhysicsShape Other);

    private sealed class ById : IComparer<PhysicsShape>
    {
        public static readonly ById Instance = new();
        public int Compare(PhysicsShape? x, PhysicsShape? y) => x!.Id.CompareTo(y!.Id);
    }
}
