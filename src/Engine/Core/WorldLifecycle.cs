/*
 * Tracks each component from being added, through creation, enabling and first start, to
 * destruction. OnComponentAdded creates it at once or, during construction, parks it in _deferred
 * for EndConstruction; CreateComponent leads to EnableComponent, which gives it a slot in _live
 * and queues its start. Hooks may call back into these methods, so IsCreated and LiveIndex are
 * updated before the matching hook runs, and disabling leaves a null slot that CompactLive closes
 * late in the frame.
 */
namespace Shooter.Engine;

// The component lifecycle bookkeeping: live (enabled, active) components in a stable order, pending
// first-frame hooks, deferred creation while a template or scene is being built, and destruction.
public sealed partial class World
{
    private readonly List<Entity> _entities = new();
    /// <summary>
    /// For a live component c, _live[c.LiveIndex] is c; a negative LiveIndex means it is not in the
    /// list.
    /// </summary>
    private readonly List<Component?> _live = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _deferred = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<IAnimationEvaluator?> _animators = new();
    private int _liveHoles;
    private int _animatorHoles;
    private bool _entitiesRemoved;
    private int _constructionDepth;
    private int _nextEntityId;

    private long _poseStamp;

    internal int NextEntityId() => ++_nextEntityId;

    internal long NextPoseStamp() => ++_poseStamp;

    /// <summary>The latest pose stamp handed out: unchanged means no transform in this world has moved since.</summary>
    internal long PoseStamp => _poseStamp;

    /// <summary>Every live entity in creation order (includes inactive ones).</summary>
    public IReadOnlyList<Entity> Entities => _entities;

    /// <summary>True while a template, a scene or a <see cref="Construct"/> scope is being built.</summary>
    public bool IsConstructing => _constructionDepth > 0;

    /// <summary>
    /// Defers the creation and enable hooks of components added inside the scope until it ends, so
    /// that builders can set tuning fields first. Templates and scenes build inside one automatically.
    /// </summary>
    public ConstructionScope Construct()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (_constructionDepth <= 0) throw new InvalidOperationException($"{this}: construction scope ended twice.");
        // Scopes nest, so only the one that brings the depth back to 0 runs the deferred hooks.
        if (--_constructionDepth > 0 || _deferred.Count == 0) return;
        // Copied and cleared first, because a create hook may open its own construction scope,
        // which fills and drains _deferred while this batch is running.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        for (int i = 0; i < batch.Length; i++)
        {
            var c = batch[i];
            // An earlier hook in the batch may have destroyed or already created this one. On an
            // inactive entity it is dropped here, and OnActivationChanged creates it once the
            // entity becomes active.
            if (!c.IsDestroyed && !c.IsCreated && c.Entity.ActiveInHierarchy) CreateComponent(c);
        }
    }

    internal void AddEntity(Entity entity) => _entities.Add(entity);

    internal void OnComponentAdded(Component c)
    {
        if (_constructionDepth > 0) _deferred.Add(c);
        else if (c.Entity.ActiveInHierarchy) CreateComponent(c);
    }

    internal void CreateComponent(Component c)
    {
        // Set before the hook so that an activation change inside OnCreate cannot create the
        // component twice.
        c.IsCreated = true;
        try
        {
            c.InvokeCreate();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.OnCreate on \"{c.Entity.Name}\"");
        }
        // Tested after the hook, since OnCreate may disable or destroy the component or deactivate
        // its entity; an exception in OnCreate does not prevent enabling.
        if (c.Enabled && !c.IsDestroyed && c.Entity.ActiveInHierarchy) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.LiveIndex >= 0) return;
        // Registered before the hook runs, so that a component disabling itself in OnEnable has a
        // slot for DisableComponent to clear.
        c.LiveIndex = _live.Count;
        _live.Add(c);
        if (!c.IsStarted) _pendingStarts.Add(c);
        try
        {
            c.InvokeEnable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.OnEnable on \"{c.Entity.Name}\"");
        }
    }

    internal void DisableComponent(Component c)
    {
        if (c.LiveIndex < 0) return;
        // The slot is emptied, not removed: removal would shift later components under a running
        // ForEachLive and invalidate their LiveIndex.
        _live[c.LiveIndex] = null;
        c.LiveIndex = -1;
        _liveHoles++;
        try
        {
            c.InvokeDisable();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.OnDisable on \"{c.Entity.Name}\"");
        }
    }

    /// <summary>Runs the first-frame hook of every enabled component that has not had it yet.</summary>
    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            // Components disabled since they were queued are dropped here; EnableComponent queues
            // them again, as IsStarted is still false. The same flag skips a component queued
            // twice.
            if (c.IsStarted || c.LiveIndex < 0 || c.IsDestroyed) continue;
            // A component already doomed (a duplicate singleton that destroyed itself at creation) never starts.
            if (IsDestroyRequested(c)) continue;
            c.IsStarted = true;
            try
            {
                c.InvokeStart();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.OnStart on \"{c.Entity.Name}\"");
            }
        }
        _pendingStarts.Clear();
    }

    private static bool IsDestroyRequested(Component c)
    {
        if (c.DestroyQueued) return true;
        for (var t = c.Entity.Transform; t is not null; t = t.Parent)
            if (t.Entity.DestroyQueued) return true;
        return false;
    }

    internal enum Hook { Frame, PhysicsStep, AfterAnimation }

    // One loop per hook keeps the hot path free of a per-component switch; the try block wraps the
    // whole loop and the loop resumes after a component that threw.
    private void ForEachLive(Hook hook)
    {
        int i = 0;
        while (i < _live.Count)
        {
            try
            {
                switch (hook)
                {
                    case Hook.Frame:
                        for (; i < _live.Count; i++)
                        {
                            var c = _live[i];
                            // A component first enabled during this pass is appended and reached,
                            // but IsStarted stays false until the next RunPendingStarts, so its
                            // first update comes in a later frame.
                            if (c is not null && c.IsStarted && (c.Overrides & HookMask.Update) != 0) c.InvokeUpdate();
                        }
                        break;
                    case Hook.PhysicsStep:
                        for (; i < _live.Count; i++)
                        {
                            var c = _live[i];
                            if (c is not null && c.IsStarted && (c.Overrides & HookMask.PhysicsStep) != 0) c.InvokePhysicsStep();
                        }
                        break;
                    default:
                        for (; i < _live.Count; i++)
                        {
                            var c = _live[i];
                            if (c is not null && c.IsStarted && (c.Overrides & HookMask.AfterAnimation) != 0) c.InvokeAfterAnimation();
                        }
                        break;
                }
            }
            catch (Exception ex)
            {
                // The slot is null when the component was disabled before it threw, hence the
                // fallback to the hook's name.
                var c = _live[i];
                Log.Exception(ex, c is null ? hook.ToString() : $"{c.GetType().Name}.{hook} on \"{c.Entity.Name}\"");
                i++;
            }
        }
    }

    /// <summary>
    /// The ref argument must be the value behind the animator's AnimatorIndex, since CompactLive
    /// rewrites the position through that property. A negative index means unregistered, and
    /// registering twice does nothing.
    /// </summary>
    internal void RegisterAnimator(IAnimationEvaluator animator, ref int index)
    {
        if (index >= 0) return;
        index = _animators.Count;
        _animators.Add(animator);
    }

    internal void UnregisterAnimator(ref int index)
    {
        if (index < 0) return;
        _animators[index] = null;
        index = -1;
        _animatorHoles++;
    }

    private void EvaluateAnimators()
    {
        float dt = Time.FrameDeltaTime;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{a.GetType().Name} evaluation");
            }
        }
    }

    /// <summary>Queues destruction for the end of the frame (or after a delay of game time).</summary>
    internal void QueueDestroy(object target, float delay)
    {
        // With a delay, DestroyQueued is not set here, so the target can still start and update.
        // At time 10 a delay of 2.5 gives a due time of 12.5; zero or negative delays go straight
        // to the queue.
        if (delay > 0)
        {
            Calls.AddTimedDestroy(target, Time.TimeAsDouble + delay);
            return;
        }
        switch (target)
        {
            // The flag keeps an object from being queued twice; a null or already destroyed target
            // matches no case and is ignored.
            case Entity e when !e.IsDestroyed && !e.DestroyQueued:
                e.DestroyQueued = true;
                _destroyQueue.Add(e);
                break;
            case Component c when !c.IsDestroyed && !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    private void ProcessDestroyQueue()
    {
        // Count is re-read, so objects queued by destroy hooks go in this pass too. A queued
        // component whose entity was destroyed earlier in the pass is skipped through its
        // IsDestroyed flag.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            if (_destroyQueue[i] is Entity e) DestroyEntityNow(e);
            else DestroyComponentNow((Component)_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an entity tree at once: disable hooks, then destroy hooks, then removal.</summary>
    internal void DestroyEntityNow(Entity entity)
    {
        if (entity.IsDestroyed || entity.IsBeingDestroyed) return;
        // Marks the whole tree before any hook runs, so a hook that calls DestroyEntityNow on a
        // member of it returns at once.
        MarkBeingDestroyed(entity);
        DisableTree(entity);
        DestroyTree(entity);
        entity.Transform.DetachFromParentForDestroy();
        _entitiesRemoved = true;
    }

    private static void MarkBeingDestroyed(Entity e)
    {
        e.IsBeingDestroyed = true;
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkBeingDestroyed(t.GetChild(i).Entity);
    }

    private void DisableTree(Entity e)
    {
        if (e.ActiveInHierarchy)
        {
            var comps = e.ComponentList;
            for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        }
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) DisableTree(t.GetChild(i).Entity);
    }

    private void DestroyTree(Entity e)
    {
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        var t = e.Transform;
        for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).Entity);
        e.MarkDestroyed();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        FinishComponent(c);
        c.Entity.RemoveComponentEntry(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Calls.CancelAll(c);
        // A component that was never created, for instance on an entity that stayed inactive, gets
        // no OnDestroy.
        if (c.IsCreated)
        {
            try
            {
                c.InvokeDestroy();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.OnDestroy on \"{c.Entity.Name}\"");
            }
        }
        c.IsDestroyed = true;
        // Catches a component that a hook enabled again after it was disabled; otherwise its slot
        // would keep a destroyed component in _live.
        if (c.LiveIndex >= 0) DisableComponent(c);
    }

    /// <summary>Runs the activation rules for one entity whose active-in-hierarchy state changed.</summary>
    internal void OnActivationChanged(Entity e, bool nowActive)
    {
        var comps = e.ComponentList;
        if (nowActive)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // A hook of an earlier component may have deactivated the entity again, so its
                // state is read for each one.
                if (c.IsDestroyed || !e.ActiveInHierarchy) continue;
                if (!c.IsCreated)
                {
                    if (_constructionDepth == 0) CreateComponent(c);
                }
                else if (c.Enabled) EnableComponent(c);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                DisableComponent(c);
                // DisableComponent does not itself stop routines, so deactivation does it here,
                // also for components that were already disabled.
                Routines.StopAll(c);
            }
        }
    }

    /// <summary>
    /// Closes gaps in place and keeps the order: [A, null, B, null, C] becomes [A, B, C], with w
    /// ending at 3 and RemoveRange(3, 2) cutting the tail. Entries move, so it must run outside any
    /// loop over these lists.
    /// </summary>
    private void CompactLive()
    {
        if (_liveHoles > 0)
        {
            int w = 0;
            for (int r = 0; r < _live.Count; r++)
            {
                var c = _live[r];
                if (c is null) continue;
                c.LiveIndex = w;
                _live[w++] = c;
            }
            _live.RemoveRange(w, _live.Count - w);
            _liveHoles = 0;
        }
        if (_animatorHoles > 0)
        {
            int w = 0;
            for (int r = 0; r < _animators.Count; r++)
            {
                var a = _animators[r];
                if (a is null) continue;
                a.AnimatorIndex = w;
                _animators[w++] = a;
            }
            _animators.RemoveRange(w, _animators.Count - w);
            _animatorHoles = 0;
        }
        if (_entitiesRemoved)
        {
            // Destroyed entities stay in Entities until this single pass, so code walking that
            // list earlier in the frame may meet them.
            _entities.RemoveAll(static e => e.IsDestroyed);
            _entitiesRemoved = false;
        }
    }
}

/// <summary>Ends a construction scope: the deferred creation and enable hooks run.</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly World _world;

    internal ConstructionScope(World world) => _world = world;

    /// <summary>
    /// Dispose once per Construct call: the struct keeps no record of having ended, so a second
    /// call lowers the shared depth again or throws at zero.
    /// </summary>
    public void Dispose() => _world.EndConstruction();
}

/// <summary>An animator the engine evaluates in the animation phase of each frame.</summary>
internal interface IAnimationEvaluator
{
    int AnimatorIndex { get; set; }
    void Evaluate(float deltaTime);
}
