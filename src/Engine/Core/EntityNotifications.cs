/*
 * Fans a notification out to components, with a try block around each hook call so that one that
 * throws is logged and the rest still receive it. The Entity methods walk that entity's own
 * components and leave the current world as it is, while the World methods walk _live, whose
 * vacated slots are null, inside an Enter scope so that hooks can read World.Current outside Step.
 */
namespace Shooter.Engine;

// Physics, animation and app notifications delivered to the enabled components of one entity.
public sealed partial class Entity
{
    internal void DispatchTriggerEnter(Component other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Tested right before the call because an earlier component's hook may have disabled
            // this one or deactivated the entity.
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeTriggerEnter(other); }
            catch (Exception ex) { World.Log.Exception(ex, $"{c.GetType().Name}.OnTriggerEnter on \"{Name}\""); }
        }
    }

    internal void DispatchTriggerExit(Component other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeTriggerExit(other); }
            catch (Exception ex) { World.Log.Exception(ex, $"{c.GetType().Name}.OnTriggerExit on \"{Name}\""); }
        }
    }

    internal void DispatchCollisionEnter(in CollisionInfo collision)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // A disabled component misses this collision for good: nothing is queued for when it
            // is enabled again.
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeCollisionEnter(collision); }
            catch (Exception ex) { World.Log.Exception(ex, $"{c.GetType().Name}.OnCollisionEnter on \"{Name}\""); }
        }
    }

    internal void DispatchMoverHit(in MoverHit hit)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeMoverHit(hit); }
            catch (Exception ex) { World.Log.Exception(ex, $"{c.GetType().Name}.OnMoverHit on \"{Name}\""); }
        }
    }

    internal void DispatchInverseKinematics(int layerIndex)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.InvokeInverseKinematics(layerIndex); }
            catch (Exception ex) { World.Log.Exception(ex, $"{c.GetType().Name}.OnInverseKinematics on \"{Name}\""); }
        }
    }
}

public sealed partial class World
{
    /// <summary>Tells every active component that the app was paused or resumed.</summary>
    public void NotifyAppPause(bool paused)
    {
        using (Enter())
        {
            for (int i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                // DisableComponent leaves a null here until CompactLive runs, so a hook that
                // disables components does not shift the ones still to visit.
                if (c is null) continue;
                try { c.InvokeAppPause(paused); }
                catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnAppPause"); }
            }
            // Runs after the hooks so that preferences they change are saved too; a resume saves
            // nothing.
            if (paused) Preferences.SaveIfDirty();
        }
    }

    /// <summary>Tells every active component that the app quits, then saves preferences.</summary>
    public void NotifyAppQuit()
    {
        using (Enter())
        {
            for (int i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                if (c is null) continue;
                try { c.InvokeAppQuit(); }
                catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.OnAppQuit"); }
            }
            // Comes last so that values set in the OnAppQuit hooks are included.
            Preferences.SaveIfDirty();
        }
    }
}
