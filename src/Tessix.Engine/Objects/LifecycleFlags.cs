using System.Collections.Concurrent;
using System.Reflection;

namespace Tessix.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame calls only those.</summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class LifecycleFlagsOf
{
    // A memo of reflection results per type; it holds nothing that belongs to a host.
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> cache = new();

    public static LifecycleFlags Get(Type type) => cache.GetOrAdd(type, Compute);

    private static LifecycleFlags Compute(Type type)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(type, "Update")) flags |= LifecycleFlags.Update;
        if (Overrides(type, "FixedUpdate")) flags |= LifecycleFlags.FixedUpdate;
        if (Overrides(type, "LateUpdate")) flags |= LifecycleFlags.LateUpdate;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
