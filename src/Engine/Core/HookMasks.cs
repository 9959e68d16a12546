/*
 * Works out by reflection which of three per-frame hooks a component type overrides, and caches
 * the mask per type, since World.ForEachLive tests such bits for components on every pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Shooter.Engine;

[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    AfterAnimation = 4,
}

/// <summary>Which per-frame hooks a component type overrides, so the loop skips the empty ones.</summary>
internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, "OnUpdate")) mask |= HookMask.Update;
        if (Overrides(t, "OnPhysicsStep")) mask |= HookMask.PhysicsStep;
        if (Overrides(t, "OnAfterAnimation")) mask |= HookMask.AfterAnimation;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        // GetMethod finds the most derived parameterless version, so an override inherited from an
        // intermediate base class counts too.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
