namespace Tessix.Rooms.Protocol;

/// <summary>Reads one value of a registered custom type; <paramref name="length"/> is the length the sender framed it with.</summary>
public delegate object CustomTypeDeserializer(Stream inStream, short length);
