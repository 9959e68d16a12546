using System.Collections.Concurrent;
using System.Reflection;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Runs a call on the view entity's components: every component with an instance method of the
/// handler's name whose parameters take exactly the values sent. Disabled components receive calls too.
/// Only the game's own methods are reachable: property accessors and everything the engine's
/// component type declares (lifecycle hooks, delayed calls, messages, destruction) are not, so a
/// peer cannot disable, destroy or drive another peer's components by naming those.
/// </summary>
internal sealed class ComponentCallTarget(Entity entity) : ICallTarget
{
    private static readonly ConcurrentDictionary<MethodInfo, Type[]> s_parameterTypes = new();

    private static readonly System.Reflection.Assembly s_engine = typeof(Component).Assembly;

    private static bool IsHandler(MethodInfo method) =>
        !method.IsSpecialName && method.GetBaseDefinition().DeclaringType?.Assembly != s_engine;

    public bool TryInvoke(string handler, object?[] args, out string? error)
    {
        bool named = false;
        bool ran = false;
        error = null;
        var components = entity.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed)
            {
                continue;
            }
            foreach (var method in MethodLookup.All(component.GetType(), handler))
            {
                if (!IsHandler(method))
                {
                    continue;
                }
                named = true;
                var types = s_parameterTypes.GetOrAdd(method, static m => m.GetParameters().Select(p => p.ParameterType).ToArray());
                if (!ArgumentBinder.TryBind(args, types, out var bound, out string? why))
                {
                    error ??= $"{component.GetType().Name}.{handler}: {why}";
                    continue;
                }
                method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, bound, null);
                ran = true;
                break;
            }
        }
        if (ran)
        {
            error = null;
            return true;
        }
        error = named ? error : $"no component of \"{entity.Name}\" has a method of that name";
        return false;
    }
}
