using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Tessix.Engine;

namespace Tessix.Netcode;

/// <summary>Finds a remote call's method by name on an object's components and fits the arguments to its parameters.</summary>
internal static class RemoteCallBinder
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // A memo of reflection results: it depends only on the types, never on a host.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> methods = new();

    // Each call would otherwise build a new parameter array of its method.
    private static readonly ConcurrentDictionary<MethodInfo, ParameterInfo[]> parametersOf = new();

    public enum Outcome
    {
        Invoked,
        NoSuchMethod,
        ArgumentsDoNotFit,
    }

    /// <summary>
    /// True for the names a remote call may carry: a method declared to be reached from the network says so by its
    /// name (Cmd runs on the master, Rpc on all, Target on the owner). Anything else on a component, such as its
    /// own helpers or the engine's Destroy, is out of a peer's reach.
    /// </summary>
    public static bool IsRemoteCallName(string method) =>
        method.StartsWith("Cmd", StringComparison.Ordinal)
        || method.StartsWith("Rpc", StringComparison.Ordinal)
        || method.StartsWith("Target", StringComparison.Ordinal);

    /// <summary>Runs the first method of that name whose parameters the arguments fit, with an argument array rented from <paramref name="pool"/>.</summary>
    public static Outcome Invoke(SceneObject target, string method, object?[] args, NetworkMessageInfo info, BoundArgumentPool pool)
    {
        if (!IsRemoteCallName(method))
        {
            return Outcome.NoSuchMethod;
        }

        var found = false;
        var components = target.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            foreach (var candidate in Find(component.GetType(), method))
            {
                found = true;
                if (TryInvoke(component, candidate, args, info, pool))
                {
                    return Outcome.Invoked;
                }
            }
        }

        return found ? Outcome.ArgumentsDoNotFit : Outcome.NoSuchMethod;
    }

    /// <summary>
    /// <see cref="Invoke(SceneObject, string, object?[], NetworkMessageInfo, BoundArgumentPool)"/> for two arguments as
    /// they are: a method that takes exactly their types is called straight, with no array and no boxes; any other
    /// is tried as the arguments boxed would be. A failure inside the method comes out as from MethodInfo.Invoke.
    /// </summary>
    public static Outcome Invoke<T1, T2>(SceneObject target, string method, T1 first, T2 second, NetworkMessageInfo info, BoundArgumentPool pool)
    {
        if (!IsRemoteCallName(method))
        {
            return Outcome.NoSuchMethod;
        }

        object?[]? boxed = null;
        var found = false;
        var components = target.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            foreach (var candidate in Find(component.GetType(), method))
            {
                found = true;
                if (TypedInvoker<T1, T2>.For(candidate) is { } invoke)
                {
                    try
                    {
                        invoke(component, first, second, info);
                    }
                    catch (Exception e)
                    {
                        throw new TargetInvocationException(e);
                    }

                    return Outcome.Invoked;
                }

                // Not pooled: a method that takes one object array is handed this array itself.
                boxed ??= [first, second];
                if (TryInvoke(component, candidate, boxed, info, pool))
                {
                    return Outcome.Invoked;
                }
            }
        }

        return found ? Outcome.ArgumentsDoNotFit : Outcome.NoSuchMethod;
    }

    private static bool TryInvoke(Component component, MethodInfo candidate, object?[] args, NetworkMessageInfo info, BoundArgumentPool pool)
    {
        var parameters = parametersOf.GetOrAdd(candidate, static m => m.GetParameters());
        var bound = pool.Rent(parameters.Length);
        try
        {
            if (!TryBind(parameters, args, info, bound))
            {
                return false;
            }

            candidate.Invoke(component, bound);
            return true;
        }
        finally
        {
            pool.Return(bound);
        }
    }

    private static MethodInfo[] Find(Type type, string name) =>
        methods.GetOrAdd((type, name), static key =>
        {
            var list = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && !m.IsGenericMethodDefinition)
                    {
                        list.Add(m);
                    }
                }
            }

            return list.ToArray();
        });

    // Fills bound (as long as parameters) with the arguments fitted to the parameters, and the info last if it is wanted.
    private static bool TryBind(ParameterInfo[] parameters, object?[] args, NetworkMessageInfo info, object?[] bound)
    {
        var wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NetworkMessageInfo);
        var count = wantsInfo ? parameters.Length - 1 : parameters.Length;
        if (args.Length != count)
        {
            // One array argument passed through "params" arrives spread out; a method that takes one object array
            // (a player record) gets it back whole.
            if (count != 1 || parameters[0].ParameterType != typeof(object[]))
            {
                return false;
            }

            bound[0] = args;
            if (wantsInfo)
            {
                bound[^1] = info;
            }

            return true;
        }

        for (var i = 0; i < count; i++)
        {
            if (!TryConvert(args[i], parameters[i].ParameterType, out bound[i]))
            {
                return false;
            }
        }

        if (wantsInfo)
        {
            bound[^1] = info;
        }

        return true;
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = value;
        if (value is null)
        {
            return !type.IsValueType || Nullable.GetUnderlyingType(type) is not null;
        }

        if (type.IsInstanceOfType(value))
        {
            return true;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum && value is int or byte)
        {
            result = Enum.ToObject(target, value);
            return true;
        }

        if (target.IsArray && value is object?[] items)
        {
            var element = target.GetElementType()!;
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                if (!TryConvert(items[i], element, out var item))
                {
                    return false;
                }

                array.SetValue(item, i);
            }

            result = array;
            return true;
        }

        // Only numbers widen into numbers: a string never silently becomes one.
        if (IsNumber(value.GetType()) && IsNumber(target))
        {
            try
            {
                result = Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException)
            {
                return false;
            }
        }

        return false;
    }

    private static bool IsNumber(Type type) =>
        type == typeof(byte) || type == typeof(int) || type == typeof(float) || type == typeof(double) ||
        type == typeof(long) || type == typeof(short) || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint);

    // Open delegates to the methods whose parameters are exactly (T1, T2) or (T1, T2, NetworkMessageInfo) and that
    // return nothing; null for any other method. A memo of reflection results, like the ones above.
    private static class TypedInvoker<T1, T2>
    {
        private static readonly ConcurrentDictionary<MethodInfo, Action<Component, T1, T2, NetworkMessageInfo>?> made = new();

        public static Action<Component, T1, T2, NetworkMessageInfo>? For(MethodInfo method) => made.GetOrAdd(method, static m => Make(m));

        private static Action<Component, T1, T2, NetworkMessageInfo>? Make(MethodInfo method)
        {
            var parameters = parametersOf.GetOrAdd(method, static m => m.GetParameters());
            var wantsInfo = parameters.Length == 3 && parameters[2].ParameterType == typeof(NetworkMessageInfo);
            if (method.ReturnType != typeof(void) || method.DeclaringType is not { IsValueType: false } declaring
                || (parameters.Length != 2 && !wantsInfo)
                || parameters[0].ParameterType != typeof(T1) || parameters[1].ParameterType != typeof(T2))
            {
                return null;
            }

            var maker = typeof(TypedInvoker<T1, T2>).GetMethod(wantsInfo ? nameof(WithInfo) : nameof(WithoutInfo), BindingFlags.NonPublic | BindingFlags.Static)!;
            return (Action<Component, T1, T2, NetworkMessageInfo>)maker.MakeGenericMethod(declaring).Invoke(null, [method])!;
        }

        private static Action<Component, T1, T2, NetworkMessageInfo> WithInfo<TDeclaring>(MethodInfo method)
            where TDeclaring : class
        {
            var call = method.CreateDelegate<Action<TDeclaring, T1, T2, NetworkMessageInfo>>();
            return (component, first, second, info) => call((TDeclaring)(object)component, first, second, info);
        }

        private static Action<Component, T1, T2, NetworkMessageInfo> WithoutInfo<TDeclaring>(MethodInfo method)
            where TDeclaring : class
        {
            var call = method.CreateDelegate<Action<TDeclaring, T1, T2>>();
            return (component, first, second, _) => call((TDeclaring)(object)component, first, second);
        }
    }
}
