namespace Shooter.Engine;

public enum ParameterKind { Bool, Float, Int, Trigger }

public enum ConditionTest { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionTest Mode, float Threshold = 0)
{
    public static TransitionCondition If(string p) => new(p, ConditionTest.If);
    public static TransitionCondition IfNot(string p) => new(p, ConditionTest.IfNot);
    public static TransitionCondition Greater(string p, float v) => new(p, ConditionTest.Greater, v);
    public static TransitionCondition Less(string p, float v) => new(p, ConditionTest.Less, v);
    public static TransitionCondition EqualTo(string p, int v) => new(p, ConditionTest.Equals, v);
    public static TransitionCondition NotEqualTo(string p, int v) => new(p, ConditionTest.NotEqual, v);
}

/// <summary>A state of a layer: a name and a length in seconds (the pose is procedural).</summary>
public sealed record GraphState(string Name, float Length = 1f, bool Loop = true, float Speed = 1f);

/// <summary>
/// A move from one state (null: from any state) to another when every condition holds, blended over
/// <see cref="Duration"/> seconds. With an exit time it waits until the source state's normalized time reaches it.
/// </summary>
public sealed record StateTransition(string? From, string To, float Duration, IReadOnlyList<TransitionCondition> Conditions, float? ExitTime = null);

/// <summary>A layer: its states (the first is the default), transitions, weight and IK pass flag.</summary>
public sealed class GraphLayer
{
    private readonly List<GraphState> _states = new();
    private readonly List<StateTransition> _transitions = new();

    internal GraphLayer(string name, float weight, bool ikPass)
    {
        Name = name;
        DefaultWeight = weight;
        IkPass = ikPass;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public bool IkPass { get; }
    public IReadOnlyList<GraphState> States => _states;
    public IReadOnlyList<StateTransition> Transitions => _transitions;

    public GraphLayer AddState(string name, float length = 1f, bool loop = true, float speed = 1f)
    {
        if (FindState(name) is not null) throw new InvalidOperationException($"State \"{name}\" is in layer \"{Name}\" twice.");
        _states.Add(new GraphState(name, length, loop, speed));
        return this;
    }

    public GraphLayer AddTransition(string? from, string to, float duration, params TransitionCondition[] conditions) =>
        AddTransition(new StateTransition(from, to, duration, conditions));

    public GraphLayer AddTransition(StateTransition transition)
    {
        if (FindState(transition.To) is null) throw new InvalidOperationException($"Transition to unknown state \"{transition.To}\" in layer \"{Name}\".");
        if (transition.From is not null && FindState(transition.From) is null) throw new InvalidOperationException($"Transition from unknown state \"{transition.From}\" in layer \"{Name}\".");
        _transitions.Add(transition);
        return this;
    }

    public GraphState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }
}

/// <summary>
/// The shape of a <see cref="ParameterAnimator"/>: named parameters with defaults and layers of
/// states and transitions. Shared by every animator built from the same template.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<(string Name, ParameterKind Kind, float Default)> _parameters = new();
    private readonly List<(float Min, float Max)?> _ranges = new();
    private readonly List<GraphLayer> _layers = new();

    public IReadOnlyList<(string Name, ParameterKind Kind, float Default)> Parameters => _parameters;
    public IReadOnlyList<GraphLayer> Layers => _layers;

    public AnimatorGraph AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1 : 0);
    public AnimatorGraph AddFloat(string name, float value = 0) => AddParameter(name, ParameterKind.Float, value);

    /// <summary>A float that only ever holds values from <paramref name="min"/> to <paramref name="max"/> (a blend value): a network stream sends it in 16 bits.</summary>
    public AnimatorGraph AddFloat(string name, float value, float min, float max)
    {
        if (!(max > min) || !float.IsFinite(min) || !float.IsFinite(max))
            throw new ArgumentException($"Animator parameter \"{name}\" needs a finite range with its minimum below its maximum; got {min} .. {max}.");
        AddParameter(name, ParameterKind.Float, value);
        _ranges[^1] = (min, max);
        return this;
    }

    /// <summary>The range a float parameter (by its index in <see cref="Parameters"/>) was declared with, if any.</summary>
    public bool TryGetRange(int index, out float min, out float max)
    {
        (min, max) = _ranges[index] ?? (0f, 0f);
        return _ranges[index].HasValue;
    }
    public AnimatorGraph AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);
    public AnimatorGraph AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0);

    /// <summary>Adds a layer (layer 0 is the base layer) and returns it for adding states and transitions.</summary>
    public GraphLayer AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        var layer = new GraphLayer(name, weight, ikPass);
        _layers.Add(layer);
        return layer;
    }

    private AnimatorGraph AddParameter(string name, ParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Exists(p => p.Name == name)) throw new InvalidOperationException($"Animator parameter \"{name}\" is declared twice.");
        _parameters.Add((name, kind, value));
        _ranges.Add(null);
        return this;
    }
}
