using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Shooter.Engine;
using Shooter.Net;

namespace Shooter.Game.Network;

/// <summary>
/// Runs a call on the view entity's components: every component with an instance method of the
/// handler's name whose parameters take exactly the values sent. Disabled components receive calls too.
/// Only methods marked <see cref="RemoteCallAttribute"/> are reachable, so a peer cannot disable,
/// destroy or drive another peer's components by naming lifecycle hooks, setters or game methods
/// that were never meant to be called from the network. Received calls run through a delegate
/// compiled once per handler method, which reads each value as its parameter's type: no boxing and
/// no argument array per call.
/// </summary>
internal sealed class ComponentCallTarget(Entity entity) : ICallTarget
{
    private static readonly ConcurrentDictionary<MethodInfo, Type[]> s_parameterTypes = new();

    private static readonly ConcurrentDictionary<MethodInfo, bool> s_marked = new();

    private static bool IsHandler(MethodInfo method) =>
        s_marked.GetOrAdd(method, static m => !m.IsSpecialName && Attribute.IsDefined(m, typeof(RemoteCallAttribute), inherit: true));

    private static readonly ConcurrentDictionary<MethodInfo, Func<Component, CallArguments, object?>?> s_invokers = new();
    private static readonly Func<MethodInfo, Func<Component, CallArguments, object?>?> s_compile = Compile;

    /// <summary>component => method(args.Get&lt;P0&gt;(0), ...), its result as an object (a routine, or null).</summary>
    private static Func<Component, CallArguments, object?>? Compile(MethodInfo method)
    {
        try
        {
            var component = Expression.Parameter(typeof(Component), "component");
            var args = Expression.Parameter(typeof(CallArguments), "args");
            var get = typeof(CallArguments).GetMethod(nameof(CallArguments.Get))!;
            var parameters = method.GetParameters();
            if (parameters.Any(p => p.ParameterType.IsByRef))
            {
                return null;
            }
            var values = parameters.Select((p, i) => (Expression)Expression.Call(args, get.MakeGenericMethod(p.ParameterType), Expression.Constant(i)));
            var call = Expression.Call(Expression.Convert(component, method.DeclaringType!), method, values);
            Expression body = method.ReturnType == typeof(void)
                ? Expression.Block(call, Expression.Constant(null, typeof(object)))
                : Expression.Convert(call, typeof(object));
            return Expression.Lambda<Func<Component, CallArguments, object?>>(body, component, args).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Left to the reflection path.
            return null;
        }
    }

    public bool TryInvoke(string handler, CallArguments args, out string? error) => TryInvoke(handler, args, null, out error);

    public bool TryInvoke(string handler, object?[] args, out string? error) => TryInvoke(handler, null, args, out error);

    // One lookup for both forms of a call: values where they lie (typed) or already boxed.
    private bool TryInvoke(string handler, CallArguments? typed, object?[]? boxed, out string? error)
    {
        bool named = false;
        bool ran = false;
        string? unmarked = null;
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
                    unmarked ??= $"{component.GetType().Name}.{handler} is not marked as a remote call";
                    continue;
                }
                named = true;
                var types = s_parameterTypes.GetOrAdd(method, static m => m.GetParameters().Select(p => p.ParameterType).ToArray());
                object?[]? bound = null;
                string? why;
                if (typed is not null ? !typed.Matches(types, out why) : !ArgumentBinder.TryBind(boxed!, types, out bound, out why))
                {
                    error ??= $"{component.GetType().Name}.{handler}: {why}";
                    continue;
                }
                object? result = typed is null
                    ? method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, bound, null)
                    : s_invokers.GetOrAdd(method, s_compile) is { } invoke
                        ? invoke(component, typed)
                        : method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, typed.ToArray(), null);
                // A handler written as a waiting routine runs as one, like delayed calls and messages.
                if (result is System.Collections.IEnumerator routine)
                {
                    component.StartRoutine(routine);
                }
                ran = true;
                break;
            }
        }
        if (ran)
        {
            error = null;
            return true;
        }
        error = named ? error : unmarked ?? $"no component of \"{entity.Name}\" has a method of that name";
        return false;
    }
}
