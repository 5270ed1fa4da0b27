namespace Tessix.Rooms.Protocol;

/// <summary>The one-byte tag in front of every value on the wire.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int32 = 4,
    Float32 = 5,
    String = 6,
    ByteArray = 7,
    ObjectArray = 8,
    PropertyTable = 9,
    Vector = 10,
    Rotation = 11,
    Custom = 12,
}
