/*
 * Typed readers for two wire forms, a table read by key and an array read by index. Each returns
 * the value only if its runtime type matches exactly, and otherwise throws an ArgumentException
 * built by the two helpers at the end.
 */
using Tessix.Rooms.Protocol;

namespace TessixLobby;

/// <summary>
/// Reading the records' wire forms. Strings may be absent; any other field that is absent or of another type
/// fails the whole record, so a receiver never adopts half of one.
/// </summary>
internal static class RecordFields
{
    /// <summary>
    /// An absent key and a stored null both give null; a value of another type throws.
    /// </summary>
    public static string? String(PropertyTable table, string key) =>
        table.TryGetValue(key, out var value) ? value as string ?? (value is null ? null : throw Mistyped(key, value, "string")) : null;

    public static bool Bool(PropertyTable table, string key) =>
        table.TryGetValue(key, out var value) && value is bool b ? b : throw Missing(key, value, "boolean");

    /// <summary>
    /// Nothing is converted: a boxed long 5 under "k" throws "k holds a Int64, expected a 32-bit
    /// integer".
    /// </summary>
    public static int Int(PropertyTable table, string key) =>
        table.TryGetValue(key, out var value) && value is int i ? i : throw Missing(key, value, "32-bit integer");

    public static float Float(PropertyTable table, string key) =>
        table.TryGetValue(key, out var value) && value is float f ? f : throw Missing(key, value, "32-bit float");

    /// <summary>
    /// Only a null element counts as absent here; an index past the array's end throws
    /// IndexOutOfRangeException, unlike an absent key in a table.
    /// </summary>
    public static string? String(object?[] array, int index) =>
        array[index] switch
        {
            null => null,
            string s => s,
            var other => throw Mistyped($"element {index}", other, "string"),
        };

    public static bool Bool(object?[] array, int index) =>
        array[index] is bool b ? b : throw Missing($"element {index}", array[index], "boolean");

    public static int Int(object?[] array, int index) =>
        array[index] is int i ? i : throw Missing($"element {index}", array[index], "32-bit integer");

    public static float Float(object?[] array, int index) =>
        array[index] is float f ? f : throw Missing($"element {index}", array[index], "32-bit float");

    /// <summary>
    /// Null is reported as missing, and anything else goes on to the message naming the actual
    /// type.
    /// </summary>
    private static ArgumentException Missing(string key, object? value, string expected) =>
        value is null
            ? new ArgumentException($"{key} is missing (expected a {expected})")
            : Mistyped(key, value, expected);

    private static ArgumentException Mistyped(string key, object value, string expected) =>
        new($"{key} holds a {value.GetType().Name}, expected a {expected}");
}
