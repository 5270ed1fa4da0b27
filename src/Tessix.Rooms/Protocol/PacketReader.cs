/*
 * Decodes the fields of one binary message from a span, with a single cursor that moves forward as
 * numbers, strings, tables and tagged values are read. Tagged values have two parallel walks: the
 * Read methods build objects, the Skip methods only validate, and both recurse with a depth count
 * through the same count and length checks. Callers read fields in the order they were written,
 * then call EnsureEnd to refuse leftovers. The cursor lives in a mutable struct, so hand the
 * reader on by ref; a copy would advance alone.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Unicode;

namespace Tessix.Rooms.Protocol;

/// <summary>
/// Strict reader over one received message. Every read checks the remaining length and the limits and throws
/// <see cref="ProtocolException"/> on a breach; the caller drops the message. Nothing is read past the message.
/// </summary>
public ref struct PacketReader
{
    /// <summary>
    /// Throws on malformed bytes where Encoding.UTF8 would substitute U+FFFD, so ReadString refuses
    /// the input that Utf8.IsValid refuses in the Skip methods.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> data;
    private readonly ProtocolLimits limits;
    /// <summary>
    /// May be null when no custom values are expected; a custom tag then fails the message.
    /// </summary>
    private readonly CustomTypeRegistry? registry;
    /// <summary>
    /// Stays between 0 and data.Length, because the reads call Need before they advance it.
    /// </summary>
    private int position;

    public PacketReader(ReadOnlySpan<byte> data, ProtocolLimits limits, CustomTypeRegistry? registry = null)
    {
        this.data = data;
        this.limits = limits;
        this.registry = registry;
        position = 0;
    }

    /// <summary>
    /// Save this before SkipValue or SkipTable and pass it to Slice to get the raw bytes just
    /// checked.
    /// </summary>
    public readonly int Position => position;

    public readonly int Remaining => data.Length - position;

    /// <summary>The bytes from <paramref name="start"/> to the current position, for relaying a value unchanged.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start) => data[start..position];

    /// <summary>Fails the message if anything is left after its last field.</summary>
    public readonly void EnsureEnd()
    {
        if (position != data.Length)
        {
            throw new ProtocolException($"{data.Length - position} trailing bytes");
        }
    }

    public byte ReadByte()
    {
        Need(1);
        return data[position++];
    }

    /// <summary>
    /// Only 0 and 1 are accepted, so a bool has a single encoding.
    /// </summary>
    public bool ReadBool()
    {
        var b = ReadByte();
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw new ProtocolException($"bad bool byte {b}"),
        };
    }

    public ushort ReadUInt16()
    {
        Need(2);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(data[position..]);
        position += 2;
        return v;
    }

    public int ReadInt32()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(data[position..]);
        position += 4;
        return v;
    }

    /// <summary>Reads what <see cref="PacketWriter.WriteVarInt"/> wrote; overlong or out-of-range forms fail.</summary>
    public int ReadVarInt()
    {
        // Collects 7 bits per byte, low group first. For example AC 02 gives 0x2C, then 2 shifted
        // left by 7: 44 + 256 = 300.
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            // The fifth byte may fill only bits 28 to 30, which caps the result at int.MaxValue
            // and keeps the cast below from going negative. A continuation bit here also exceeds
            // 0x07, so a sixth byte is never read.
            if (shift == 28 && b > 0x07)
            {
                throw new ProtocolException("variable-length number out of range");
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // A final zero byte after the first adds nothing: 80 00 would be a second spelling
                // of 0. The lone byte 00 passes because shift is still 0.
                if (b == 0 && shift > 0)
                {
                    throw new ProtocolException("overlong variable-length number");
                }

                return (int)value;
            }
        }

        throw new ProtocolException("variable-length number too long");
    }

    public long ReadInt64()
    {
        Need(8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(data[position..]);
        position += 8;
        return v;
    }

    public float ReadFloat()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(data[position..]);
        position += 4;
        return v;
    }

    /// <summary>
    /// Returns a view into the message, not a copy, so callers that keep the bytes must copy them.
    /// A count of zero gives an empty span.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        // Need only catches counts that are too large; a negative one would pass it and move the
        // cursor backwards.
        if (count < 0)
        {
            throw new ProtocolException("negative length");
        }

        Need(count);
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    /// <summary>A u16 length-prefixed block, at most <paramref name="maxLength"/> bytes.</summary>
    public ReadOnlySpan<byte> ReadBlock(int maxLength)
    {
        // Unlike in a string field, 0xFFFF has no special meaning here and is an ordinary length
        // of 65535.
        int count = ReadUInt16();
        if (count > maxLength)
        {
            throw new ProtocolException($"block of {count} bytes exceeds {maxLength}");
        }

        return ReadBytes(count);
    }

    /// <summary>
    /// Returns null for an absent string and an empty string for length zero; the two stay
    /// distinct.
    /// </summary>
    public string? ReadString()
    {
        var span = ReadStringBytes(out var absent);
        if (absent)
        {
            return null;
        }

        // The decoder's own exception is translated so that callers have one exception type to
        // handle for a bad message.
        try
        {
            return StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("string is not valid UTF-8");
        }
    }

    /// <summary>A string field that must be present.</summary>
    public string ReadRequiredString() => ReadString() ?? throw new ProtocolException("missing string");

    /// <summary>Checks a string field without building it.</summary>
    public void SkipString()
    {
        // An absent string passes, since its span is empty and empty input is valid UTF-8.
        var span = ReadStringBytes(out _);
        if (!Utf8.IsValid(span))
        {
            throw new ProtocolException("string is not valid UTF-8");
        }
    }

    /// <summary>
    /// C# evaluates arguments left to right, so this consumes X, Y, Z in the order
    /// PacketWriter.WriteVector writes them.
    /// </summary>
    public Vector3 ReadVector() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadRotation() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public object? ReadValue() => ReadValue(0);

    /// <summary>
    /// The table itself counts as depth 0 here, whereas a table met inside a value starts one level
    /// deeper than that value.
    /// </summary>
    public PropertyTable ReadTable() => ReadTable(0);

    /// <summary>Reads a value that must be an object array (or null), as remote-call arguments and instantiation data are.</summary>
    public object?[]? ReadArrayOrNull()
    {
        // A byte array has its own tag and is not an object array, so it fails here too.
        var value = ReadValue(0);
        return value switch
        {
            null => null,
            object?[] array => array,
            _ => throw new ProtocolException("expected an object array"),
        };
    }

    /// <summary>Walks one value and checks it against the format and limits without allocating.</summary>
    public void SkipValue() => SkipValue(0);

    /// <summary>Walks a property table and checks it without allocating.</summary>
    public void SkipTable() => SkipTable(0);

    private ReadOnlySpan<byte> ReadStringBytes(out bool absent)
    {
        int count = ReadUInt16();
        // Tested before the size limit, which would otherwise report the absent marker as a string
        // of 65535 bytes.
        if (count == ushort.MaxValue)
        {
            absent = true;
            return default;
        }

        if (count > limits.MaxStringBytes)
        {
            throw new ProtocolException($"string of {count} bytes exceeds {limits.MaxStringBytes}");
        }

        absent = false;
        return ReadBytes(count);
    }

    /// <summary>
    /// The depth grows by one for an array's elements and by two for the values of a nested table:
    /// one step into the table, one into its entries.
    /// </summary>
    private object? ReadValue(int depth)
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.False:
                return false;
            case ValueTag.True:
                return true;
            case ValueTag.Byte:
                return ReadByte();
            case ValueTag.Int32:
                return ReadInt32();
            case ValueTag.Float32:
                return ReadFloat();
            case ValueTag.String:
                // Null has its own tag, so a string tag followed by the absent marker is refused.
                return ReadString() ?? throw new ProtocolException("absent string inside a string value");
            case ValueTag.ByteArray:
                // Copied because the span points into the message buffer, while the returned value
                // may outlive it.
                return ReadByteArrayBody().ToArray();
            case ValueTag.ObjectArray:
            {
                // The count is checked against the limits and the remaining bytes before it sizes
                // the array below.
                var count = ReadArrayCount(depth);
                var array = new object?[count];
                for (var i = 0; i < count; i++)
                {
                    array[i] = ReadValue(depth + 1);
                }

                return array;
            }

            case ValueTag.PropertyTable:
                return ReadTable(depth + 1);
            case ValueTag.Vector:
                return ReadVector();
            case ValueTag.Rotation:
                return ReadRotation();
            case ValueTag.Custom:
            {
                var code = ReadByte();
                // The length prefix moves the cursor past the body before decoding, so the next
                // field's position does not depend on what the decoder does with it.
                var body = ReadBlock(limits.MaxByteArrayLength);
                if (registry is null)
                {
                    throw new ProtocolException($"custom type code {code} with no registry");
                }

                return registry.Decode(code, body);
            }

            default:
                throw new ProtocolException($"unknown value tag {(byte)tag}");
        }
    }

    private PropertyTable ReadTable(int depth)
    {
        var count = ReadTableCount(depth);

        var table = new PropertyTable(count);
        for (var i = 0; i < count; i++)
        {
            var key = ReadRequiredString();
            // The value is read before TryAdd runs, so a repeated key is reported only after its
            // value has been decoded.
            if (!table.TryAdd(key, ReadValue(depth + 1)))
            {
                throw new ProtocolException("duplicate key", "repeated table key");
            }
        }

        return table;
    }

    /// <summary>
    /// Has to consume the same bytes per tag as ReadValue, or the fields after a skipped value
    /// would be misread. A new tag needs a case in both.
    /// </summary>
    private void SkipValue(int depth)
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
            case ValueTag.False:
            case ValueTag.True:
                return;
            case ValueTag.Byte:
                // The payload's content is not examined, but ReadBytes still fails if the message
                // is too short for it.
                ReadBytes(1);
                return;
            case ValueTag.Int32:
            case ValueTag.Float32:
                ReadBytes(4);
                return;
            case ValueTag.String:
            {
                var span = ReadStringBytes(out var absent);
                if (absent || !Utf8.IsValid(span))
                {
                    throw new ProtocolException("bad string value");
                }

                return;
            }

            case ValueTag.ByteArray:
                ReadByteArrayBody();
                return;
            case ValueTag.ObjectArray:
            {
                var count = ReadArrayCount(depth);
                for (var i = 0; i < count; i++)
                {
                    SkipValue(depth + 1);
                }

                return;
            }

            case ValueTag.PropertyTable:
                SkipTable(depth + 1);
                return;
            case ValueTag.Vector:
                // Three 4-byte floats; a rotation below has four.
                ReadBytes(12);
                return;
            case ValueTag.Rotation:
                ReadBytes(16);
                return;
            case ValueTag.Custom:
            {
                var code = ReadByte();
                var body = ReadBlock(limits.MaxByteArrayLength);
                if (registry is null)
                {
                    throw new ProtocolException($"custom type code {code} with no registry");
                }

                registry.Check(code, body);
                return;
            }
            default:
                throw new ProtocolException($"unknown value tag {(byte)tag}");
        }
    }

    private void SkipTable(int depth)
    {
        var count = ReadTableCount(depth);

        // Where each key starts and how long it is, to refuse a repeated key as the decoder does. Comparing with
        // every earlier key costs at most the table's entries times the message's bytes.
        Span<int> keys = count <= 64 ? stackalloc int[count * 2] : new int[count * 2];
        // Entry i keeps its key's start at keys[i * 2] and its length at keys[i * 2 + 1]. Up to 64
        // entries this takes at most 512 bytes of stack, per nested table being walked.
        for (var i = 0; i < count; i++)
        {
            var key = ReadStringBytes(out var absent);
            if (absent || !Utf8.IsValid(key))
            {
                throw new ProtocolException("bad table key");
            }

            // The cursor is already past the key: a 3-byte key that ends at position 15 starts at
            // 12. This must be computed before SkipValue moves on.
            var start = position - key.Length;
            for (var j = 0; j < i; j++)
            {
                // Both keys are valid UTF-8, so equal bytes mean equal strings and nothing needs
                // decoding. The length test avoids most byte comparisons.
                if (keys[j * 2 + 1] == key.Length && data.Slice(keys[j * 2], key.Length).SequenceEqual(key))
                {
                    throw new ProtocolException("duplicate key", "repeated table key");
                }
            }

            keys[i * 2] = start;
            keys[i * 2 + 1] = key.Length;
            SkipValue(depth + 1);
        }
    }

    private int ReadTableCount(int depth)
    {
        // Uses > where ReadArrayCount uses >=, yet both allow the same nesting, because a nested
        // table arrives with its depth already raised by one. With MaxDepth 4, a value at depth 3
        // may be either container and one at depth 4 neither.
        if (depth > limits.MaxDepth)
        {
            throw new ProtocolException("values nested too deep");
        }

        int count = ReadUInt16();
        if (count > limits.MaxTableEntries)
        {
            throw new ProtocolException($"table of {count} entries exceeds {limits.MaxTableEntries}");
        }

        // A key's length and a value's tag take three bytes at least.
        if (count * 3 > Remaining)
        {
            // With 20 bytes left, a count of 7 needs at least 21 and fails here, before the caller
            // sizes anything by it.
            throw new ProtocolException("table count exceeds the message");
        }

        return count;
    }

    private int ReadArrayCount(int depth)
    {
        // Elements sit at depth + 1, so an array at the limit is refused even when it is empty.
        if (depth >= limits.MaxDepth)
        {
            throw new ProtocolException("values nested too deep");
        }

        int count = ReadUInt16();
        if (count > limits.MaxArrayLength)
        {
            throw new ProtocolException($"array of {count} elements exceeds {limits.MaxArrayLength}");
        }

        // Every element takes at least its tag byte, so a count larger than what is left is a lie.
        if (count > Remaining)
        {
            throw new ProtocolException("array count exceeds the message");
        }

        return count;
    }

    private ReadOnlySpan<byte> ReadByteArrayBody()
    {
        // This length is a signed 32-bit number, unlike the u16 of strings and blocks, so negative
        // values must be refused as well.
        var count = ReadInt32();
        if (count < 0 || count > limits.MaxByteArrayLength)
        {
            throw new ProtocolException($"byte array of {count} bytes is out of bounds");
        }

        return ReadBytes(count);
    }

    private readonly void Need(int count)
    {
        // Compares with the bytes left instead of adding count to position, a sum that could
        // overflow for a huge count and slip through.
        if (count > data.Length - position)
        {
            throw new ProtocolException("message truncated");
        }
    }
}
