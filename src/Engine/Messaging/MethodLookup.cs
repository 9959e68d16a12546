using System.Collections.Concurrent;
using System.Reflection;

namespace Shooter.Engine;

/// <summary>
/// Finds instance methods by name for dispatch by name (delayed calls, messages, remote calls).
/// Results are cached per type and name; safe to use from several threads.
/// </summary>
public static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_byName = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_parameterless = new();

    /// <summary>Every instance method of <paramref name="type"/> (and its bases) named <paramref name="name"/>, most derived first.</summary>
    public static MethodInfo[] All(Type type, string name) => s_byName.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != n || m.IsGenericMethodDefinition) continue;
                // An override is found once, on its most derived declaration.
                if (found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                found.Add(m);
            }
        }
        return found.ToArray();
    });

    /// <summary>The parameterless method named <paramref name="name"/>, or null.</summary>
    public static MethodInfo? Parameterless(Type type, string name) => s_parameterless.GetOrAdd((type, name), static key =>
    {
        // Cached: GetParameters copies its array on every call, and delayed calls look this up each time.
        var all = All(key.Item1, key.Item2);
        for (int i = 0; i < all.Length; i++)
            if (all[i].GetParameters().Length == 0) return all[i];
        return null;
    });

    /// <summary>
    /// The method a message with <paramref name="argument"/> reaches: one parameter that accepts the
    /// argument (a null argument matches reference types), else a parameterless one.
    /// </summary>
    public static MethodInfo? ForMessage(Type type, string name, object? argument, bool hasArgument)
    {
        var all = All(type, name);
        MethodInfo? parameterless = null;
        for (int i = 0; i < all.Length; i++)
        {
            var ps = all[i].GetParameters();
            if (ps.Length == 0)
            {
                parameterless ??= all[i];
                continue;
            }
            if (ps.Length != 1 || !hasArgument) continue;
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return all[i];
        }
        return parameterless;
    }
}
