using System.Collections;

namespace Shooter.Engine;

/// <summary>A running waiting routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component? owner, IEnumerator root)
    {
        Owner = owner;
        Top = root;
    }

    /// <summary>A handle that is already finished (a routine that could not start).</summary>
    internal static RoutineHandle Finished(Component? owner)
    {
        var h = new RoutineHandle(owner, EmptyEnumerator.Instance);
        h.IsDone = true;
        return h;
    }

    public Component? Owner { get; }

    /// <summary>Ran to its end, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The iterator being stepped; outer iterators wait in <see cref="Outer"/>.</summary>
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal int ReadyFrame;
    internal double ResumeAt;
    internal RoutineHandle? WaitingFor;
    internal Func<bool>? Condition;
    internal bool ConditionWanted;

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}
