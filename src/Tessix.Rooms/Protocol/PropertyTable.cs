namespace Tessix.Rooms.Protocol;

/// <summary>
/// The service's string-keyed table of values: room and player custom properties, and a value type in its own right.
/// A key set to null is removed when the table is merged into a room's properties.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal)
    {
    }

    public PropertyTable(int capacity) : base(capacity, StringComparer.Ordinal)
    {
    }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> entries) : base(StringComparer.Ordinal)
    {
        foreach (var entry in entries)
        {
            this[entry.Key] = entry.Value;
        }
    }

    /// <summary>The value under <paramref name="key"/>, or null when the key is absent.</summary>
    public object? GetOrNull(string key) => TryGetValue(key, out var value) ? value : null;
}
