namespace Tessix.Rooms.Protocol;

/// <summary>
/// A custom-type value whose type code has no decoder here. The server keeps such values as they came,
/// so it can store and relay types that only the game knows.
/// </summary>
public sealed class CustomValue : IEquatable<CustomValue>
{
    public CustomValue(byte code, byte[] data)
    {
        Code = code;
        Data = data;
    }

    public byte Code { get; }

    public byte[] Data { get; }

    public bool Equals(CustomValue? other) =>
        other is not null && other.Code == Code && other.Data.AsSpan().SequenceEqual(Data);

    public override bool Equals(object? obj) => Equals(obj as CustomValue);

    public override int GetHashCode() => HashCode.Combine(Code, Data.Length);
}
