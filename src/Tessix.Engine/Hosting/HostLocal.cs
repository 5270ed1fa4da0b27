namespace Tessix.Engine;

/// <summary>
/// A static slot whose value belongs to the current <see cref="EngineHost"/>. Declare one as
/// <c>static readonly HostLocal&lt;T&gt;</c> wherever a type needs a mutable static (a singleton instance,
/// a static event, a static list), so that several hosts in one process never see each other's values.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int index;
    private readonly Func<T>? initialValue;

    public HostLocal(Func<T>? initialValue = null)
    {
        index = HostLocalIndex.Next();
        this.initialValue = initialValue;
    }

    /// <summary>The value for <see cref="EngineHost.Current"/>.</summary>
    public T Value
    {
        get => Get(EngineHost.Current);
        set => Set(EngineHost.Current, value);
    }

    public T Get(EngineHost host)
    {
        ref var slot = ref host.Slot(index);
        if (slot is null)
        {
            if (initialValue is null)
                return default!;
            var created = initialValue();
            slot = new Box(created);
            return created;
        }
        return ((Box)slot).Value;
    }

    public void Set(EngineHost host, T value)
    {
        ref var slot = ref host.Slot(index);
        if (slot is Box box)
            box.Value = value;
        else
            slot = new Box(value);
    }

    // Boxing once per host keeps reads of value types allocation-free.
    private sealed class Box(T value)
    {
        public T Value = value;
    }
}

internal static class HostLocalIndex
{
    private static int next = -1;

    public static int Next() => Interlocked.Increment(ref next);
}
