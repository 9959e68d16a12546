/*
 * Decides whether a received call fits its handler and runs it, reporting a mismatch as false plus
 * an error text instead of an exception. HandlerTable looks the handler up by name, then takes one
 * of two paths. Boxed values go through ArgumentBinder.TryBind, which yields the array the handler
 * runs on; a CallArguments is checked with Matches, and the typed delegate then reads its values
 * directly. Either way the type check comes before the handler runs, because the casts and typed
 * reads in the delegates rely on it.
 */
using Shooter.Net.Protocol;

namespace Shooter.Net;

/// <summary>
/// Matches received values against a handler's parameter types, exactly: same count, same types.
/// The only conversions are the wire's own: a one-byte enumeration arrives as <see cref="NetEnum8"/>
/// and binds to the parameter's enumeration, and null binds to a reference-type parameter.
/// </summary>
public static class ArgumentBinder
{
    public static bool TryBind(object?[] args, IReadOnlyList<Type> parameterTypes, out object?[] bound, out string? error)
    {
        bound = args;
        if (args.Length != parameterTypes.Count)
        {
            error = $"{args.Length} values sent, the handler takes {parameterTypes.Count}";
            return false;
        }
        // Stays null until a value needs converting, so a call without enumerations gets its own
        // args array back and allocates nothing here.
        object?[]? converted = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (!TryConvert(args[i], parameterTypes[i], out object? value))
            {
                error = $"value {i + 1} is {Describe(args[i])}, the handler takes {parameterTypes[i].Name}";
                return false;
            }
            // An unconverted value comes back as the same object, so a different reference means a
            // conversion took place. The clone keeps the caller's array unchanged.
            if (!ReferenceEquals(value, args[i]))
            {
                converted ??= (object?[])args.Clone();
                converted[i] = value;
            }
        }
        bound = converted ?? args;
        error = null;
        return true;
    }

    internal static bool TryConvert(object? value, Type type, out object? result)
    {
        result = value;
        if (value is null)
        {
            // Null also binds to a nullable value type such as int?, though a boxed int does not,
            // since its type is int and the comparison below is exact.
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }
        var valueType = value.GetType();
        if (valueType == type)
        {
            return true;
        }
        if (value is NetEnum8 e && ValueCodec.IsByteEnum(type))
        {
            // Enum.ToObject does not check that the number is a declared member, so a handler can
            // receive an undefined enumeration value.
            result = Enum.ToObject(type, e.Value);
            return true;
        }
        if (value is NetEnum8[] es && type.IsArray && type.GetElementType() is { } et && ValueCodec.IsByteEnum(et))
        {
            var array = Array.CreateInstance(et, es.Length);
            for (int i = 0; i < es.Length; i++)
            {
                array.SetValue(Enum.ToObject(et, es[i].Value), i);
            }
            result = array;
            return true;
        }
        return false;
    }

    private static string Describe(object? value) => value is null ? "null" : value.GetType().Name;
}

/// <summary>
/// A call target built from delegates: for tests, tools and views without components. The typed
/// overloads read received values without boxing them.
/// </summary>
public sealed class HandlerTable : ICallTarget
{
    private readonly Dictionary<string, (Type[] Types, Action<object?[]> Run, Action<CallArguments>? Typed)> _handlers = new(StringComparer.Ordinal);

    public HandlerTable On(string name, Type[] types, Action<object?[]> run) => Add(name, types, run, null);

    private HandlerTable Add(string name, Type[] types, Action<object?[]> run, Action<CallArguments>? typed)
    {
        // Registering a name again replaces its earlier handler; names differ by case.
        _handlers[name] = (types, run, typed);
        return this;
    }

    public HandlerTable On(string name, Action run) => Add(name, [], _ => run(), _ => run());
    /// <summary>
    /// The first delegate unboxes from a bound array, the second reads from the message; both must
    /// take the same positions in the same order as the type list.
    /// </summary>
    public HandlerTable On<T1>(string name, Action<T1> run) => Add(name, [typeof(T1)], a => run((T1)a[0]!), a => run(a.Get<T1>(0)));
    public HandlerTable On<T1, T2>(string name, Action<T1, T2> run) =>
        Add(name, [typeof(T1), typeof(T2)], a => run((T1)a[0]!, (T2)a[1]!), a => run(a.Get<T1>(0), a.Get<T2>(1)));
    public HandlerTable On<T1, T2, T3>(string name, Action<T1, T2, T3> run) =>
        Add(name, [typeof(T1), typeof(T2), typeof(T3)], a => run((T1)a[0]!, (T2)a[1]!, (T3)a[2]!), a => run(a.Get<T1>(0), a.Get<T2>(1), a.Get<T3>(2)));
    public HandlerTable On<T1, T2, T3, T4, T5>(string name, Action<T1, T2, T3, T4, T5> run) =>
        Add(name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)], a => run((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!),
            a => run(a.Get<T1>(0), a.Get<T2>(1), a.Get<T3>(2), a.Get<T4>(3), a.Get<T5>(4)));

    public bool TryInvoke(string handler, object?[] args, out string? error)
    {
        if (!_handlers.TryGetValue(handler, out var h))
        {
            error = "no handler of that name";
            return false;
        }
        if (!ArgumentBinder.TryBind(args, h.Types, out var bound, out error))
        {
            return false;
        }
        // Exceptions from the handler pass through to the caller; true means it ran to its end.
        h.Run(bound);
        return true;
    }

    public bool TryInvoke(string handler, CallArguments args, out string? error)
    {
        if (!_handlers.TryGetValue(handler, out var h))
        {
            error = "no handler of that name";
            return false;
        }
        if (!args.Matches(h.Types, out error))
        {
            return false;
        }
        if (h.Typed is { } typed)
        {
            typed(args);
        }
        else
        {
            // Handlers registered with an explicit type list have no typed delegate, so their
            // values are boxed into an array.
            h.Run(args.ToArray());
        }
        return true;
    }
}
