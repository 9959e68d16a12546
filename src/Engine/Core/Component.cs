using System.Collections;
using Shooter.Engine.Input;

namespace Shooter.Engine;

/// <summary>
/// Behaviour on an entity. Override the hooks you need; the engine calls them at fixed moments of
/// the frame (see <see cref="FramePhase"/>). Public fields are tuning values set by templates.
/// </summary>
public abstract partial class Component
{
    private Entity? _entity;
    private bool _enabled = true;

    public Entity Entity => _entity ?? throw new InvalidOperationException($"{GetType().Name} is not on an entity yet.");
    public Transform Transform => Entity.Transform;
    public World World => Entity.World;

    /// <summary>Shorthands for the owning world's services.</summary>
    public WorldTime Time => World.Time;
    public IInput Input => World.Input;
    public DebugLog Log => World.Log;
    public RandomSource Random => World.Random;

    public string Name => Entity.Name;
    public string Tag => Entity.Tag;
    public bool CompareTag(string tag) => Entity.CompareTag(tag);

    /// <summary>Enabled flag; the enable and disable hooks run when it changes on an active entity.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !IsCreated || !Entity.ActiveInHierarchy) return;
            if (value) World.EnableComponent(this);
            else World.DisableComponent(this);
        }
    }

    /// <summary>Enabled, created and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => LiveIndex >= 0;

    public bool IsDestroyed { get; internal set; }
    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool DestroyQueued { get; set; }
    internal int LiveIndex { get; set; } = -1;
    internal HookMask Overrides { get; private set; }

    internal void Bind(Entity entity)
    {
        if (_entity is not null) throw new InvalidOperationException($"{GetType().Name} is already on \"{_entity.Name}\".");
        _entity = entity;
        Overrides = HookMasks.For(GetType());
    }

    // ---- lifecycle hooks ----

    /// <summary>Once, when the entity is first active (also when this component starts disabled).</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    /// <summary>Once, before the first per-frame or per-physics-step hook, when enabled.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every frame while enabled.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Every fixed physics step (0.02 s) while enabled; Time.DeltaTime reads the step time.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Every frame after animation was evaluated.</summary>
    protected virtual void OnAfterAnimation() { }

    /// <summary>When the component or its entity is destroyed (only if its creation hook ran).</summary>
    protected virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger this entity takes part in; <paramref name="other"/> is the other collider.</summary>
    protected virtual void OnTriggerEnter(Component other) { }

    protected virtual void OnTriggerExit(Component other) { }

    /// <summary>This entity's rigid body or collider touched another one.</summary>
    protected virtual void OnCollisionEnter(in CollisionInfo collision) { }

    /// <summary>The character mover on this entity hit a collider while moving.</summary>
    protected virtual void OnMoverHit(in MoverHit hit) { }

    /// <summary>The animator on this entity runs its inverse-kinematics pass for a layer.</summary>
    protected virtual void OnInverseKinematics(int layerIndex) { }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>The app is about to quit.</summary>
    protected virtual void OnAppQuit() { }


    // Entry points the engine (and its physics, UI and animation layers) call.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeAfterAnimation() => OnAfterAnimation();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeTriggerEnter(Component other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Component other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(in CollisionInfo collision) => OnCollisionEnter(collision);
    internal void InvokeMoverHit(in MoverHit hit) => OnMoverHit(hit);
    internal void InvokeInverseKinematics(int layerIndex) => OnInverseKinematics(layerIndex);
    internal void InvokeAppPause(bool paused) => OnAppPause(paused);
    internal void InvokeAppQuit() => OnAppQuit();

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Entity.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => Entity.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Entity.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => Entity.AddComponent<T>();
    public T AddComponent<T>(Action<T> configure) where T : Component, new() => Entity.AddComponent(configure);

    /// <summary>Destroys an entity (and its children) at the end of the frame or after a delay.</summary>
    public static void Destroy(Entity? entity, float delay = 0) => entity?.Destroy(delay);

    /// <summary>Destroys a component at the end of the frame or after a delay.</summary>
    public static void Destroy(Component? component, float delay = 0)
    {
        if (component is not null && component._entity is not null) component.World.QueueDestroy(component, delay);
    }

    // ---- routines ----

    /// <summary>
    /// Starts a waiting routine; it runs to its first yield now. Yield null (next frame),
    /// <see cref="WaitSeconds"/>, another <see cref="RoutineHandle"/> or a nested iterator.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => World.Routines.Stop(this, handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after a delay of game time.</summary>
    public void CallLater(string methodName, float delay) => World.Calls.Add(this, methodName, delay, 0);

    /// <summary>Calls the method after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string methodName, float delay, float interval) =>
        World.Calls.Add(this, methodName, delay, interval > 0 ? interval : throw new ArgumentOutOfRangeException(nameof(interval), interval, "Repeat interval must be positive."));

    /// <summary>Cancels every pending call of this component to <paramref name="methodName"/>.</summary>
    public void CancelCall(string methodName) => World.Calls.Cancel(this, methodName);

    public void CancelAllCalls() => World.Calls.CancelAll(this);

    public bool IsCallPending(string methodName) => World.Calls.IsPending(this, methodName);

    public bool IsAnyCallPending() => World.Calls.IsPending(this, null);

    // ---- messages ----

    /// <summary>Sends a message by method name to every component of this entity.</summary>
    public bool SendToComponents(string methodName, object? argument = null, bool requireReceiver = false) =>
        Entity.SendToComponents(methodName, argument, requireReceiver);

    public override string ToString() => _entity is null ? GetType().Name : $"{GetType().Name} on \"{_entity.Name}\"";
}
