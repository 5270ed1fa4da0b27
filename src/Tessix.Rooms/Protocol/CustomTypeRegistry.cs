namespace Tessix.Rooms.Protocol;

/// <summary>
/// Custom types by one-byte code, with the encoder and decoder the game registered. Each client has its own;
/// the server's knows only each type's size (<see cref="CustomTypeFormat"/>) and keeps such values as opaque
/// <see cref="CustomValue"/>s.
/// </summary>
public sealed class CustomTypeRegistry
{
    private readonly Entry?[] byCode = new Entry?[256];
    private readonly int[]? relayedLength;
    private readonly Dictionary<Type, Entry> byType = new();
    private readonly MemoryStream encodeStream = new();
    private readonly MemoryStream decodeStream = new();

    /// <summary>A client's registry: values decode through what <see cref="Register"/> was given; other codes fail their message.</summary>
    public CustomTypeRegistry()
    {
    }

    /// <summary>A relay's registry: values of these formats are kept as they came; any other code fails its message.</summary>
    public CustomTypeRegistry(IEnumerable<CustomTypeFormat> relayed)
    {
        ArgumentNullException.ThrowIfNull(relayed);
        relayedLength = new int[256];
        Array.Fill(relayedLength, -1);
        foreach (var format in relayed)
        {
            relayedLength[format.Code] = format.Length;
        }
    }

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
        if (relayedLength is not null)
        {
            CheckRelayed(code, data.Length);
            return new CustomValue(code, data.ToArray());
        }

        var entry = byCode[code];
        if (entry is null)
        {
            throw new ProtocolException($"unknown custom type code {code}", "unknown custom type");
        }

        decodeStream.SetLength(0);
        decodeStream.Write(data);
        decodeStream.Position = 0;
        object value;
        try
        {
            value = entry.Deserializer(decodeStream, (short)data.Length);
        }
        catch (Exception e) when (e is not ProtocolException)
        {
            throw new ProtocolException($"custom type '{(char)code}' failed to decode: {e.Message}");
        }

        // As with a message, bytes the decoder left unread mean the value is not what its type writes.
        if (decodeStream.Position != data.Length)
        {
            throw new ProtocolException($"custom type '{(char)code}' left {data.Length - decodeStream.Position} of {data.Length} bytes unread");
        }

        return value;
    }

    /// <summary>Checks a value without keeping it: the same rule as <see cref="Decode"/>, for the relay's walk.</summary>
    internal void Check(byte code, ReadOnlySpan<byte> data)
    {
        if (relayedLength is not null)
        {
            CheckRelayed(code, data.Length);
            return;
        }

        Decode(code, data);
    }

    private void CheckRelayed(byte code, int length)
    {
        var expected = relayedLength![code];
        if (expected < 0)
        {
            throw new ProtocolException($"unknown custom type code {code}", "unknown custom type");
        }

        if (length != expected)
        {
            throw new ProtocolException($"custom type '{(char)code}' of {length} bytes, not {expected}", "custom type of the wrong size");
        }
    }

    private sealed record Entry(Type Type, byte Code, CustomTypeSerializer Serializer, CustomTypeDeserializer Deserializer);
}
