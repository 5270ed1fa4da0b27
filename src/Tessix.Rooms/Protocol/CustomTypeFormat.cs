namespace Tessix.Rooms.Protocol;

/// <summary>
/// A custom type by its code and the exact number of bytes its value takes. A relay that cannot decode the game's
/// types still knows their size, so it accepts exactly the values a client decodes and refuses the rest.
/// </summary>
public readonly record struct CustomTypeFormat(byte Code, int Length)
{
    /// <summary>The two types the game registers: a colour ('Z', 16 bytes) and a 4x4 matrix ('Y', 64 bytes).</summary>
    public static IReadOnlyList<CustomTypeFormat> GameTypes { get; } = [new((byte)'Z', 16), new((byte)'Y', 64)];

    public override string ToString() => $"{(char)Code}:{Length}";
}
