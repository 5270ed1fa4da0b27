namespace Tessix.Engine;

/// <summary>
/// Behaviours that get one kind of per-frame callback. Removal leaves a hole that is closed after the
/// pass, so callbacks may enable and disable behaviours while the list is being run.
/// </summary>
internal sealed class RunList(RunList.SlotAccessor slotOf)
{
    internal delegate ref int SlotAccessor(Behaviour behaviour);

    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private bool hasHoles;

    public int Count => count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        ref var slot = ref slotOf(behaviour);
        if (slot >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = behaviour;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref slotOf(behaviour);
        if (slot < 0)
            return;
        items[slot] = null;
        slot = -1;
        hasHoles = true;
    }

    /// <summary>Closes the holes left by removals, keeping order.</summary>
    public void Compact()
    {
        if (!hasHoles)
            return;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null)
                continue;
            slotOf(behaviour) = write;
            items[write++] = behaviour;
        }
        Array.Clear(items, write, count - write);
        count = write;
        hasHoles = false;
    }
}
