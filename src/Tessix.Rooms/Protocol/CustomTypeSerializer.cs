namespace Tessix.Rooms.Protocol;

/// <summary>Writes one value of a registered custom type to the stream and returns the number of bytes written.</summary>
public delegate short CustomTypeSerializer(Stream outStream, object customObject);
