namespace Tessix.Rooms.Protocol;

/// <summary>
/// Custom types by one-byte code, with the encoder and decoder the game registered. Each client has its own;
/// the server's keeps unknown codes as opaque <see cref="CustomValue"/>s.
/// </summary>
public sealed class CustomTypeRegistry
{
    private readonly Entry?[] byCode = new Entry?[256];
    private readonly Dictionary<Type, Entry> byType = new();
    private readonly MemoryStream encodeStream = new();
    private readonly MemoryStream decodeStream = new();

    /// <param name="keepUnknown">Decode unregistered codes as <see cref="CustomValue"/> instead of failing the message.</param>
    public CustomTypeRegistry(bool keepUnknown = false)
    {
        KeepUnknown = keepUnknown;
    }

    public bool KeepUnknown { get; }

    /// <summary>Registers a type; false when the code or the type is already taken.</summary>
    public bool Register(Type type, byte code, CustomTypeSerializer serializer, CustomTypeDeserializer deserializer)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(deserializer);
        if (byCode[code] is not null || byType.ContainsKey(type))
        {
            return false;
        }

        var entry = new Entry(type, code, serializer, deserializer);
        byCode[code] = entry;
        byType[type] = entry;
        return true;
    }

    public bool Unregister(byte code)
    {
        var entry = byCode[code];
        if (entry is null)
        {
            return false;
        }

        byCode[code] = null;
        byType.Remove(entry.Type);
        return true;
    }

    public bool IsRegistered(Type type) => byType.ContainsKey(type);

    internal bool TryGetCode(Type type, out byte code)
    {
        if (byType.TryGetValue(type, out var entry))
        {
            code = entry.Code;
            return true;
        }

        code = 0;
        return false;
    }

    internal void Encode(PacketWriter writer, object value)
    {
        var entry = byType[value.GetType()];
        encodeStream.SetLength(0);
        var written = entry.Serializer(encodeStream, value);
        if (written != encodeStream.Length)
        {
            throw new InvalidOperationException(
                $"Custom type '{(char)entry.Code}' reported {written} bytes but wrote {encodeStream.Length}");
        }

        writer.WriteByte(entry.Code);
        writer.WriteUInt16((ushort)written);
        writer.WriteBytes(encodeStream.GetBuffer().AsSpan(0, written));
    }

    internal object Decode(byte code, ReadOnlySpan<byte> data)
    {
        var entry = byCode[code];
        if (entry is null)
        {
            if (KeepUnknown)
            {
                return new CustomValue(code, data.ToArray());
            }

            throw new ProtocolException($"unknown custom type code {code}");
        }

        decodeStream.SetLength(0);
        decodeStream.Write(data);
        decodeStream.Position = 0;
        try
        {
            return entry.Deserializer(decodeStream, (short)data.Length);
        }
        catch (Exception e) when (e is not ProtocolException)
        {
            throw new ProtocolException($"custom type '{(char)code}' failed to decode: {e.Message}");
        }
    }

    private sealed record Entry(Type Type, byte Code, CustomTypeSerializer Serializer, CustomTypeDeserializer Deserializer);
}
