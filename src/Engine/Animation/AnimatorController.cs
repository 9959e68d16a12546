namespace Shooter.Engine;

public enum ParameterKind { Bool, Float, Int, Trigger }

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test on a parameter that a transition needs.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold = 0)
{
    public static TransitionCondition If(string p) => new(p, ConditionMode.If);
    public static TransitionCondition IfNot(string p) => new(p, ConditionMode.IfNot);
    public static TransitionCondition Greater(string p, float v) => new(p, ConditionMode.Greater, v);
    public static TransitionCondition Less(string p, float v) => new(p, ConditionMode.Less, v);
    public static TransitionCondition EqualTo(string p, int v) => new(p, ConditionMode.Equals, v);
    public static TransitionCondition NotEqualTo(string p, int v) => new(p, ConditionMode.NotEqual, v);
}

/// <summary>A state of a layer: a name and a length in seconds (the pose is procedural).</summary>
public sealed record AnimatorStateDef(string Name, float Length = 1f, bool Loop = true, float Speed = 1f);

/// <summary>
/// A move from one state (null: from any state) to another when every condition holds, blended over
/// <see cref="Duration"/> seconds. With an exit time it waits until the source state's normalized time reaches it.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, float Duration, IReadOnlyList<TransitionCondition> Conditions, float? ExitTime = null);

/// <summary>A layer: its states (the first is the default), transitions, weight and IK pass flag.</summary>
public sealed class AnimatorLayerDef
{
    private readonly List<AnimatorStateDef> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorLayerDef(string name, float weight, bool ikPass)
    {
        Name = name;
        DefaultWeight = weight;
        IkPass = ikPass;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public bool IkPass { get; }
    public IReadOnlyList<AnimatorStateDef> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorLayerDef AddState(string name, float length = 1f, bool loop = true, float speed = 1f)
    {
        if (FindState(name) is not null) throw new InvalidOperationException($"State \"{name}\" is in layer \"{Name}\" twice.");
        _states.Add(new AnimatorStateDef(name, length, loop, speed));
        return this;
    }

    public AnimatorLayerDef AddTransition(string? from, string to, float duration, params TransitionCondition[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, duration, conditions));

    public AnimatorLayerDef AddTransition(AnimatorTransition transition)
    {
        if (FindState(transition.To) is null) throw new InvalidOperationException($"Transition to unknown state \"{transition.To}\" in layer \"{Name}\".");
        if (transition.From is not null && FindState(transition.From) is null) throw new InvalidOperationException($"Transition from unknown state \"{transition.From}\" in layer \"{Name}\".");
        _transitions.Add(transition);
        return this;
    }

    public AnimatorStateDef? FindState(string name)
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
public sealed class AnimatorController
{
    private readonly List<(string Name, ParameterKind Kind, float Default)> _parameters = new();
    private readonly List<AnimatorLayerDef> _layers = new();

    public IReadOnlyList<(string Name, ParameterKind Kind, float Default)> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayerDef> Layers => _layers;

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1 : 0);
    public AnimatorController AddFloat(string name, float value = 0) => AddParameter(name, ParameterKind.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);
    public AnimatorController AddTrigger(string name) => AddParameter(name, ParameterKind.Trigger, 0);

    /// <summary>Adds a layer (layer 0 is the base layer) and returns it for adding states and transitions.</summary>
    public AnimatorLayerDef AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        var layer = new AnimatorLayerDef(name, weight, ikPass);
        _layers.Add(layer);
        return layer;
    }

    private AnimatorController AddParameter(string name, ParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.Exists(p => p.Name == name)) throw new InvalidOperationException($"Animator parameter \"{name}\" is declared twice.");
        _parameters.Add((name, kind, value));
        return this;
    }
}
