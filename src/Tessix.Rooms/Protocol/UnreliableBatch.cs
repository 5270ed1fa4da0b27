using System.Buffers.Binary;

namespace Tessix.Rooms.Protocol;

/// <summary>
/// A datagram of unreliable events that the server sends beside the transport's channels, as the transport's
/// unconnected message from the server's own address: one event after another, each after its length (u16, little
/// endian). What waited for one client when the datagram was made goes out together, so a room's streamed states
/// reach each member in one datagram.
/// </summary>
public static class UnreliableBatch
{
    /// <summary>Largest datagram payload: under the path MTU the internet reliably carries.</summary>
    public const int MaxBytes = 1200;

    public const int LengthBytes = 2;

    /// <summary>Largest event one batch carries.</summary>
    public const int MaxMessageBytes = MaxBytes - LengthBytes;

    /// <summary>Writes one event at <paramref name="into"/>; returns the bytes written.</summary>
    public static int Write(Span<byte> into, ReadOnlySpan<byte> message)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(into, (ushort)message.Length);
        message.CopyTo(into[LengthBytes..]);
        return LengthBytes + message.Length;
    }

    /// <summary>The bytes of the event written at the start of <paramref name="batch"/>, its length included.</summary>
    public static int FramedLength(ReadOnlySpan<byte> batch) =>
        LengthBytes + BinaryPrimitives.ReadUInt16LittleEndian(batch);

    /// <summary>The next event of a batch; false at its end. Throws when what is left is not a whole event.</summary>
    public static bool TryRead(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> message)
    {
        message = default;
        if (rest.IsEmpty)
        {
            return false;
        }

        if (rest.Length < LengthBytes)
        {
            throw new ProtocolException($"batch ends inside a length ({rest.Length} bytes left)");
        }

        int length = BinaryPrimitives.ReadUInt16LittleEndian(rest);
        if (length == 0 || length > rest.Length - LengthBytes)
        {
            throw new ProtocolException($"batched event of {length} bytes where {rest.Length - LengthBytes} are left");
        }

        message = rest.Slice(LengthBytes, length);
        rest = rest[(LengthBytes + length)..];
        return true;
    }
}
