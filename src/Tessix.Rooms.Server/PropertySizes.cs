using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Server;

/// <summary>
/// Bytes that properties take on the wire, measured by writing them, so a change can be checked against the byte
/// bounds from the changed keys alone.
/// </summary>
internal sealed class PropertySizes
{
    private readonly PacketWriter scratch = new(1024);
    private readonly CustomTypeRegistry registry;

    public PropertySizes(CustomTypeRegistry registry)
    {
        this.registry = registry;
    }

    /// <summary>A key and its value as a table entry.</summary>
    public int Entry(string key, object? value)
    {
        scratch.Reset();
        scratch.WriteString(key);
        scratch.WriteValue(value, registry);
        return scratch.Length;
    }

    /// <summary>A whole table, with its count.</summary>
    public int Table(PropertyTable table)
    {
        var bytes = 2;
        foreach (var (key, value) in table)
        {
            bytes += Entry(key, value);
        }

        return bytes;
    }

    /// <summary>A table's bytes once <paramref name="changes"/> is merged into it (a null value removes its key).</summary>
    public int AfterMerge(PropertyTable table, int tableBytes, PropertyTable changes)
    {
        var bytes = tableBytes;
        foreach (var (key, value) in changes)
        {
            if (table.TryGetValue(key, out var old))
            {
                bytes -= Entry(key, old);
            }

            if (value is not null)
            {
                bytes += Entry(key, value);
            }
        }

        return bytes;
    }

    /// <summary>The table of lobby-visible properties a room's list entry carries, after an optional change.</summary>
    public int Listed(PropertyTable properties, string[] lobbyKeys, PropertyTable? changes = null)
    {
        var bytes = 2;
        foreach (var key in lobbyKeys)
        {
            var value = changes is not null && changes.TryGetValue(key, out var changed) ? changed : properties.GetOrNull(key);
            if (value is not null)
            {
                bytes += Entry(key, value);
            }
        }

        return bytes;
    }

    /// <summary>A string field.</summary>
    public static int String(string? value) => 2 + (value is null ? 0 : System.Text.Encoding.UTF8.GetByteCount(value));
}
