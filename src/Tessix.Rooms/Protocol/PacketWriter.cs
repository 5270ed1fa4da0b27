using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tessix.Rooms.Protocol;

/// <summary>
/// Builds one message in a growable buffer that is reused from message to message, so sending allocates nothing
/// once the buffer has grown to the largest message. Numbers are little-endian.
/// </summary>
public sealed class PacketWriter
{
    private byte[] buffer;
    private int length;

    public PacketWriter(int capacity = 256)
    {
        buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length => length;

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    /// <summary>The backing array; valid from 0 to <see cref="Length"/>.</summary>
    public byte[] Buffer => buffer;

    public void Reset() => length = 0;

    /// <summary>Drops what was written after <paramref name="newLength"/> bytes, to take back a part that did not fit.</summary>
    public void Truncate(int newLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newLength);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(newLength, length);
        length = newLength;
    }

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    /// <summary>A non-negative number in 1 to 5 bytes, 7 bits each, low first; for the per-update fields of streamed state.</summary>
    public void WriteVarInt(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        WriteByte((byte)v);
    }

    public void WriteFloat(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>A length-prefixed (u16) byte block.</summary>
    public void WriteBlock(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException("block longer than 65535 bytes", nameof(bytes));
        }

        WriteUInt16((ushort)bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>A string field: u16 length in UTF-8 bytes, 0xFFFF for an absent string.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteUInt16(ushort.MaxValue);
            return;
        }

        var byteCount = Encoding.UTF8.GetByteCount(value);
        if (byteCount >= ushort.MaxValue)
        {
            throw new ArgumentException("string longer than 65534 UTF-8 bytes", nameof(value));
        }

        WriteUInt16((ushort)byteCount);
        Ensure(byteCount);
        Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
        length += byteCount;
    }

    public void WriteVector(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteRotation(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    /// <summary>Writes a tagged value. Types the wire does not know, and unregistered custom types, are the caller's error.</summary>
    public void WriteValue(object? value, CustomTypeRegistry? registry = null)
    {
        switch (value)
        {
            case null:
                WriteByte((byte)ValueTag.Null);
                break;
            case bool b:
                WriteTagged(b);
                break;
            case byte u8:
                WriteTagged(u8);
                break;
            case int i:
                WriteTagged(i);
                break;
            case float f:
                WriteTagged(f);
                break;
            case string s:
                WriteByte((byte)ValueTag.String);
                WriteString(s);
                break;
            case byte[] bytes:
                WriteByte((byte)ValueTag.ByteArray);
                WriteInt32(bytes.Length);
                WriteBytes(bytes);
                break;
            case object?[] array:
                WriteArrayHeader(array.Length);
                foreach (var item in array)
                {
                    WriteValue(item, registry);
                }

                break;
            case PropertyTable table:
                WriteByte((byte)ValueTag.PropertyTable);
                WriteTable(table, registry);
                break;
            case Vector3 v:
                WriteTagged(v);
                break;
            case Quaternion q:
                WriteTagged(q);
                break;
            case CustomValue custom:
                WriteByte((byte)ValueTag.Custom);
                WriteByte(custom.Code);
                WriteBlock(custom.Data);
                break;
            default:
                if (registry is null || !registry.IsRegistered(value.GetType()))
                {
                    throw new ArgumentException($"a value of type {value.GetType().Name} cannot be sent", nameof(value));
                }

                WriteByte((byte)ValueTag.Custom);
                registry.Encode(this, value);
                break;
        }
    }

    /// <summary>
    /// Writes <paramref name="value"/> as <see cref="WriteValue"/> does, byte for byte, without boxing a number, bool,
    /// vector or rotation: a remote call's typed arguments go out allocating nothing.
    /// </summary>
    public void WriteValueOf<T>(T value, CustomTypeRegistry? registry = null)
    {
        // Each test is a constant for the type the method is made for: only the matching branch is compiled.
        if (typeof(T) == typeof(float))
        {
            WriteTagged(Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            WriteTagged(Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            WriteTagged(Unsafe.As<T, bool>(ref value));
        }
        else if (typeof(T) == typeof(byte))
        {
            WriteTagged(Unsafe.As<T, byte>(ref value));
        }
        else if (typeof(T) == typeof(Vector3))
        {
            WriteTagged(Unsafe.As<T, Vector3>(ref value));
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            WriteTagged(Unsafe.As<T, Quaternion>(ref value));
        }
        else
        {
            WriteValue(value, registry);
        }
    }

    /// <summary>The tag and count of an object array, whose tagged items follow.</summary>
    public void WriteArrayHeader(int count)
    {
        WriteByte((byte)ValueTag.ObjectArray);
        WriteUInt16(checked((ushort)count));
    }

    private void WriteTagged(bool value) => WriteByte((byte)(value ? ValueTag.True : ValueTag.False));

    private void WriteTagged(byte value)
    {
        WriteByte((byte)ValueTag.Byte);
        WriteByte(value);
    }

    private void WriteTagged(int value)
    {
        WriteByte((byte)ValueTag.Int32);
        WriteInt32(value);
    }

    private void WriteTagged(float value)
    {
        WriteByte((byte)ValueTag.Float32);
        WriteFloat(value);
    }

    private void WriteTagged(Vector3 value)
    {
        WriteByte((byte)ValueTag.Vector);
        WriteVector(value);
    }

    private void WriteTagged(Quaternion value)
    {
        WriteByte((byte)ValueTag.Rotation);
        WriteRotation(value);
    }

    /// <summary>A property table without its tag: u16 count, then key string and tagged value per entry.</summary>
    public void WriteTable(PropertyTable table, CustomTypeRegistry? registry = null)
    {
        WriteUInt16(checked((ushort)table.Count));
        foreach (var (key, item) in table)
        {
            WriteString(key);
            WriteValue(item, registry);
        }
    }

    /// <summary>Overwrites two bytes already written, for counts known only at the end.</summary>
    public void PatchUInt16(int offset, ushort value) =>
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(offset), value);

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length)
        {
            return;
        }

        var size = buffer.Length;
        while (size < length + more)
        {
            size *= 2;
        }

        Array.Resize(ref buffer, size);
    }
}
