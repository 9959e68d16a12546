using System.Reflection;

namespace Shooter.Engine;

public sealed partial class Entity
{
    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this entity that has
    /// one (taking the argument, or nothing); a handler that is a waiting routine is started. Returns whether any component received it; with
    /// <paramref name="requireReceiver"/> a message nobody handles is logged as an error.
    /// </summary>
    public bool SendToComponents(string methodName, object? argument = null, bool requireReceiver = false) =>
        Deliver(methodName, argument, argument is not null, requireReceiver);

    /// <summary>As <see cref="SendToComponents"/>, with an explicit null argument for a one-parameter handler.</summary>
    public bool SendToComponentsWithNull(string methodName, bool requireReceiver = false) =>
        Deliver(methodName, null, true, requireReceiver);

    /// <summary>Sends the message to this entity and every descendant.</summary>
    public bool SendToTree(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool any = Deliver(methodName, argument, argument is not null, requireReceiver: false);
        for (int i = 0; i < Transform.ChildCount; i++)
            any |= Transform.GetChild(i).Entity.SendToTree(methodName, argument, requireReceiver: false);
        if (!any && requireReceiver) LogNoReceiver(methodName);
        return any;
    }

    private bool Deliver(string methodName, object? argument, bool hasArgument, bool requireReceiver)
    {
        bool received = false;
        // Snapshot the count: a handler that adds components does not reach them with this message.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            var method = MethodLookup.ForMessage(c.GetType(), methodName, argument, hasArgument);
            if (method is null) continue;
            received = true;
            try
            {
                // A handler written as a waiting routine runs as one instead of being dropped unstarted.
                if (method.Invoke(c, method.GetParameters().Length == 0 ? null : new[] { argument }) is System.Collections.IEnumerator routine)
                    c.StartRoutine(routine);
            }
            catch (TargetInvocationException ex)
            {
                World.Log.Exception(ex.InnerException ?? ex, $"message \"{methodName}\" to {c}");
            }
        }
        if (!received && requireReceiver) LogNoReceiver(methodName);
        return received;
    }

    private void LogNoReceiver(string methodName) =>
        World.Log.Error($"Message \"{methodName}\" has no receiver on entity \"{Name}\".");
}
