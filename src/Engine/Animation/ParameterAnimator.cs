/*
 * Keeps named parameters and, per layer, the current state with an optional state being blended
 * to. Game code writes parameters through the setters or moves a layer directly with Play and
 * CrossFade; Evaluate then advances the clocks, finishes blends that are due and tests the graph's
 * transitions. Parameters are shared by the layers, which run in index order, so a trigger used up
 * by a lower layer is already clear when a higher one looks. After the layers have moved, the
 * inverse-kinematics passes run and their goals are applied to the bones.
 */
namespace Shooter.Engine;

/// <summary>Where a layer of a <see cref="ParameterAnimator"/> is.</summary>
public readonly record struct LayerStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// A parameter-driven state machine whose poses are procedural: components set bool, float (with
/// damping), int and trigger parameters; layers move between states by their transitions; game
/// components read the parameters, states, layer weights and transitions to pose their models.
/// Without a graph any parameter can be set. Evaluated in the animation phase while enabled;
/// layers with an IK pass then call <see cref="Component.OnInverseKinematics"/> on this entity.
/// </summary>
public sealed partial class ParameterAnimator : Component, IAnimationEvaluator
{
    /// <summary>
    /// Values are Param objects, so code that looks one up changes the stored parameter in place
    /// without writing it back to the dictionary.
    /// </summary>
    private readonly Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys of problems already logged. Assigning a graph clears them, so the same mistake is
    /// reported again against the new graph.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private LayerState[] _layers = BaseLayerOnly();
    private AnimatorGraph? _graph;
    /// <summary>
    /// Slot handed by reference to the world when registering and unregistering; -1 until the first
    /// registration.
    /// </summary>
    private int _animatorIndex = -1;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed = 1f;

    int IAnimationEvaluator.AnimatorIndex
    {
        get => _animatorIndex;
        set => _animatorIndex = value;
    }

    /// <summary>The graph of states and parameters; setting it resets parameters and layers to their defaults.</summary>
    public AnimatorGraph? Graph
    {
        get => _graph;
        // Parameters are rebuilt before the layers and values set earlier are lost, so assign the
        // graph before setting parameters. Speed and the goal bones are left as they were.
        set
        {
            _graph = value;
            _params.Clear();
            _warned.Clear();
            if (value is null)
            {
                _layers = BaseLayerOnly();
                return;
            }
            foreach (var (name, kind, def) in value.Parameters) _params[name] = new Param(kind, def);
            _layers = new LayerState[value.Layers.Count];
            for (int i = 0; i < _layers.Length; i++)
            {
                var def = value.Layers[i];
                // Layer 0 starts at full weight whatever its DefaultWeight says. The first listed
                // state is the starting state; a layer with no states gets null, which Evaluate
                // skips.
                _layers[i] = new LayerState(def) { Weight = i == 0 ? 1f : def.DefaultWeight, Current = def.States.Count > 0 ? def.States[0] : null };
            }
        }
    }

    public int LayerCount => _layers.Length;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1 : 0);
    /// <summary>
    /// A trigger can also be read here, because TryParam accepts Bool access to a Trigger; the read
    /// doesn't consume it.
    /// </summary>
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0;
    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    /// <summary>Moves a float towards <paramref name="value"/>, critically damped over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (!TryParam(name, ParameterKind.Float, out var p)) return;
        // The velocity is kept in the parameter between calls, so the damping continues smoothly
        // from one frame to the next. The plain SetFloat changes only the value and leaves this
        // velocity in place.
        float v = p.Velocity;
        p.Value = Smoothing.Damp(p.Value, value, ref v, dampTime, deltaTime);
        p.Velocity = v;
    }

    public float GetFloat(string name) => Get(name, ParameterKind.Float);
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in size; 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => Set(name, ParameterKind.Int, value);
    public int GetInt(string name) => (int)Get(name, ParameterKind.Int);

    /// <summary>Sets a trigger; the first transition that needs it consumes it.</summary>
    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, ParameterKind.Trigger, 0);
    public bool GetTrigger(string name) => Get(name, ParameterKind.Trigger) != 0;
    public bool HasParameter(string name) => _params.ContainsKey(name);

    // ---- layers ----

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        // The weight is only stored for readers: Evaluate advances a layer and runs its
        // transitions even at weight 0.
        if (l is not null) l.Weight = Mathx.Clamp01(weight);
    }

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Def.Name == name) return i;
        return -1;
    }

    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    public LayerStateInfo GetCurrentState(int layer)
    {
        var l = Layer(layer);
        if (l?.Current is null) return new LayerStateInfo("", 0, 0);
        return new LayerStateInfo(l.Current.Name, Normalized(l.Current, l.Time), l.Current.Length);
    }

    /// <summary>The state a layer is blending to, or an empty name outside a transition.</summary>
    public LayerStateInfo GetNextState(int layer)
    {
        var l = Layer(layer);
        if (l?.Next is null) return new LayerStateInfo("", 0, 0);
        return new LayerStateInfo(l.Next.Name, Normalized(l.Next, l.NextTime), l.Next.Length);
    }

    /// <summary>Progress 0-1 of a layer's transition (0 outside one).</summary>
    public float GetTransitionProgress(int layer)
    {
        var l = Layer(layer);
        // Next has to be checked first, since Elapsed and Duration keep their old values after a
        // blend ends or Play cancels it.
        return l?.Next is null || l.Duration <= 0 ? 0 : Mathx.Clamp01(l.Elapsed / l.Duration);
    }

    /// <summary>Jumps a layer to a state at once.</summary>
    public void Play(string state, int layer = 0, float normalizedTime = 0)
    {
        var l = Layer(layer);
        var s = l is null ? null : FindState(l, state);
        if (l is null || s is null) return;
        // A running blend is dropped, not finished. With a length of 2 and normalizedTime 0.25 the
        // state starts at 0.5 seconds; a zero-length state starts at 0. An unknown state or layer
        // returns above and leaves the layer untouched.
        l.Current = s;
        l.Time = normalizedTime * s.Length;
        l.Next = null;
    }

    /// <summary>Blends a layer to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = 0)
    {
        var l = Layer(layer);
        var s = l is null ? null : FindState(l, state);
        if (l is null || s is null) return;
        if (duration <= 0)
        {
            Play(state, layer);
            return;
        }
        // Calling this in the middle of a blend replaces the target: blending A to B and then
        // asking for C gives A to C from zero progress, and B is forgotten.
        StartTransition(l, s, duration);
    }

    void IAnimationEvaluator.Evaluate(float deltaTime)
    {
        // Speed scales blend time as well as state time, so a 0.3 second blend at Speed 2 takes
        // 0.15 seconds. A state's own Speed affects only that state's clock.
        float dt = deltaTime * Speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            // TryTransitions relies on this check, as it uses Current without testing for null.
            if (l.Current is null) continue;
            l.Time += dt * l.Current.Speed;
            if (l.Next is not null)
            {
                l.NextTime += dt * l.Next.Speed;
                l.Elapsed += dt;
                if (l.Elapsed >= l.Duration)
                {
                    l.Current = l.Next;
                    // The incoming state keeps the time it gathered while blending. With steps of
                    // 0.1 and a Duration of 0.25, the blend ends on the third step and the state
                    // carries on from 0.3 at speed 1, not from 0.
                    l.Time = l.NextTime;
                    l.Next = null;
                }
            }
            // Graph transitions wait until a blend is over, so they can't interrupt one, though
            // Play and CrossFade can. A blend that ended just above is followed by this test in
            // the same call.
            if (l.Next is null) TryTransitions(l);
        }
        bool anyIk = false;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!_layers[i].Def.IkPass) continue;
            // Weights are cleared once, before the first pass, so goals set during one layer's
            // pass survive into the next, where a later layer can overwrite them. The bones move
            // once, after the last pass.
            if (!anyIk) ResetIkWeights();
            anyIk = true;
            Entity.DispatchInverseKinematics(i);
        }
        if (anyIk) ApplyIkGoals();
    }

    protected override void OnEnable() => World.RegisterAnimator(this, ref _animatorIndex);

    protected override void OnDisable() => World.UnregisterAnimator(ref _animatorIndex);

    /// <summary>
    /// Takes the first transition in list order whose checks pass, at most one per call, so the
    /// order in the graph decides priority.
    /// </summary>
    private void TryTransitions(LayerState l)
    {
        var list = l.Def.Transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From is not null && t.From != l.Current!.Name) continue;
            // A null From matches any state. Without this check such a transition would restart
            // its own target for as long as its conditions held. One that names the same state as
            // From and To may still restart it.
            if (t.From is null && t.To == l.Current!.Name) continue;
            // Looping states count past 1, so an exit time of 0.9 holds from 0.9 onwards, not once
            // per loop. Other states stop at 1, so an exit time above 1 is not reached.
            if (t.ExitTime is { } exit && Normalized(l.Current!, l.Time) < exit) continue;
            if (!ConditionsHold(t)) continue;
            // Done only after every check has passed, so a trigger stays set while the exit time
            // or another condition holds the transition back.
            ConsumeTriggers(t);
            // Relies on To naming a state of this same layer.
            var to = l.Def.FindState(t.To)!;
            if (t.Duration <= 0)
            {
                l.Current = to;
                l.Time = 0;
            }
            else
            {
                StartTransition(l, to, t.Duration);
            }
            return;
        }
    }

    /// <summary>
    /// All conditions must hold; an empty list passes, and a parameter that doesn't exist fails.
    /// Equality compares after dropping fractions, so 2.9 equals a threshold of 2.
    /// </summary>
    private bool ConditionsHold(StateTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            if (!_params.TryGetValue(c.Parameter, out var p)) return false;
            bool ok = c.Mode switch
            {
                ConditionTest.If => p.Value != 0,
                ConditionTest.IfNot => p.Value == 0,
                ConditionTest.Greater => p.Value > c.Threshold,
                ConditionTest.Less => p.Value < c.Threshold,
                ConditionTest.Equals => (int)p.Value == (int)c.Threshold,
                _ => (int)p.Value != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(StateTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
            if (_params.TryGetValue(t.Conditions[i].Parameter, out var p) && p.Kind == ParameterKind.Trigger) p.Value = 0;
    }

    private static void StartTransition(LayerState l, GraphState to, float duration)
    {
        l.Next = to;
        l.NextTime = 0;
        l.Elapsed = 0;
        l.Duration = duration;
    }

    /// <summary>
    /// Time as a share of the length: 5 seconds into a 2 second state gives 2.5 if it loops and 1
    /// if not. Zero length gives 0, which avoids the division.
    /// </summary>
    private static float Normalized(GraphState s, float time) =>
        s.Length <= 0 ? 0 : s.Loop ? time / s.Length : MathF.Min(time / s.Length, 1f);

    private GraphState? FindState(LayerState l, string name)
    {
        var s = l.Def.FindState(name);
        if (s is null) WarnOnce($"state:{l.Def.Name}/{name}", $"Animator of \"{Entity.Name}\" has no state \"{name}\" in layer \"{l.Def.Name}\".");
        return s;
    }

    private LayerState? Layer(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index < (uint)_layers.Length) return _layers[index];
        WarnOnce($"layer:{index}", $"Animator of \"{Entity.Name}\" has no layer {index} ({_layers.Length} layers).");
        return null;
    }

    private void Set(string name, ParameterKind kind, float value)
    {
        if (TryParam(name, kind, out var p)) p.Value = value;
    }

    private float Get(string name, ParameterKind kind) => TryParam(name, kind, out var p) ? p.Value : 0f;

    private bool TryParam(string name, ParameterKind kind, out Param p)
    {
        if (_params.TryGetValue(name, out p!))
        {
            // Bool access to a trigger is allowed, but not trigger access to a bool; other kinds
            // must match exactly.
            if (p.Kind == kind || (kind == ParameterKind.Bool && p.Kind == ParameterKind.Trigger)) return true;
            WarnOnce($"kind:{name}", $"Animator parameter \"{name}\" of \"{Entity.Name}\" is a {p.Kind}, not a {kind}.");
            return false;
        }
        if (_graph is null)
        {
            // Without a graph the first access creates the parameter, even a read, and fixes its
            // kind. GetFloat on a new name makes a Float at 0, and a later SetBool on that name
            // warns and does nothing.
            p = new Param(kind, 0);
            _params[name] = p;
            return true;
        }
        WarnOnce($"param:{name}", $"Animator of \"{Entity.Name}\" has no parameter \"{name}\".");
        return false;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    // Without a graph there is one empty base layer, so layer queries on layer 0 work.
    private static LayerState[] BaseLayerOnly() => new[] { new LayerState(new GraphLayer("Base Layer", 1f, false)) { Weight = 1f } };

    private sealed class Param
    {
        public Param(ParameterKind kind, float value)
        {
            Kind = kind;
            Value = value;
        }

        public ParameterKind Kind { get; }
        public float Value;
        public float Velocity;
    }

    /// <summary>
    /// A non-null Next marks a running blend; NextTime, Elapsed and Duration have meaning only
    /// then. Times are in seconds and are not wrapped for loops.
    /// </summary>
    private sealed class LayerState
    {
        public LayerState(GraphLayer def) => Def = def;

        public GraphLayer Def { get; }
        public float Weight;
        public GraphState? Current;
        public float Time;
        public GraphState? Next;
        public float NextTime;
        public float Elapsed;
        public float Duration;
    }
}
