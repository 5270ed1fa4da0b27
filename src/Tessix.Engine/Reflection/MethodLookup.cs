using System.Collections.Concurrent;
using System.Reflection;

namespace Tessix.Engine;

/// <summary>Finds parameterless methods by name for delayed calls and routines; results are cached per type.</summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // A memo of reflection results: what it holds depends only on the types, never on a host.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    /// <summary>The parameterless method <paramref name="name"/> on <paramref name="type"/> or a base type, if its return type fits.</summary>
    public static MethodInfo? Find(Type type, string name, Type? returnType = null)
    {
        var method = cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));
        if (method is null || (returnType is not null && !returnType.IsAssignableFrom(method.ReturnType)))
            return null;
        return method;
    }

    private static MethodInfo? Search(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags, Type.EmptyTypes);
            if (method is not null)
                return method;
        }
        return null;
    }
}
